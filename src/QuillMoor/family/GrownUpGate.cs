using System.Globalization;
using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Ui;

namespace QuillMoor.Family;

/// <summary>
/// The way into the parent view: hold a button for a few seconds, then pick the sum of two
/// two-digit numbers from six answers. Letting go early starts the hold again; a wrong answer
/// closes the gate. Random taps never hold long enough, and a child who holds still has to add.
/// </summary>
public sealed class GrownUpGate : Dialog
{
    public const float HoldSeconds = 3;
    public const int Choices = 6;
    /// <summary>Logged with the sum and the answers in their places, as the screen shows them.</summary>
    public const string AskedMessage = "Grown-up gate asks ";
    public const string PassedMessage = "Grown-up gate passed";

    public readonly HoldButton Hold;
    public readonly List<PushButton> Answers = new();
    readonly UiLabel message;
    readonly Random random;
    public Action? OnPassedHandler;

    /// <summary>The sum asked just now, for the tests that play the parent.</summary>
    internal int Sum { get; private set; }

    public GrownUpGate(Random? random = null) : base("GrownUpGate", new Vector2(ShellLooks.DialogCardWidth, 640))
    {
        this.random = random ?? new Random();
        message = AddMessage(bottomInset: 380, fontSize: 36);
        Hold = Card.AddChild(new HoldButton(HoldSeconds) { SizeDelta = new Vector2(420, 120), AnchoredPosition = new Vector2(0, -110) });
        Hold.OnHeldHandler = askSum;
        for (int i = 0; i < Choices; i++)
        {
            var answer = Card.AddChild(PushButton.Create("Answer" + i, "", ShellLooks.PlainFace, new Vector2(170, 96), is3d: true, fontSize: 40));
            answer.AnchoredPosition = new Vector2((i % 3 - 1) * 186, -60 - i / 3 * 112);
            int index = i;
            answer.OnClickedHandler = () => choose(index);
            Answers.Add(answer);
        }
    }

    public override void Open()
    {
        showHold();
        base.Open();
    }

    void showHold()
    {
        message.Text = Menu.GetString("GATE_HOLD");
        Hold.SetActive(true);
        Hold.ResetHold();
        foreach (var a in Answers) a.SetActive(false);
    }

    void askSum()
    {
        int a = random.Next(12, 60), b = random.Next(12, 40);
        Sum = a + b;
        message.Text = Menu.GetString("GATE_SUM").Replace("{0}", $"{a} + {b}", StringComparison.Ordinal);
        Hold.SetActive(false);
        // The right answer among near misses, in a random place.
        var offered = new List<int> { Sum };
        while (offered.Count < Choices)
        {
            var near = Sum + random.Next(-12, 13);
            if (near > 0 && !offered.Contains(near)) offered.Add(near);
        }
        offered = offered.OrderBy(_ => random.Next()).ToList();
        Log.Info($"{AskedMessage}{a} + {b}; answers {string.Join(", ", offered)}");
        for (int i = 0; i < Choices; i++)
        {
            Answers[i].SetActive(true);
            Answers[i].Caption!.Text = offered[i].ToString(CultureInfo.InvariantCulture);
            Answers[i].Name = "Answer" + offered[i].ToString(CultureInfo.InvariantCulture);
        }
    }

    void choose(int index)
    {
        bool right = Answers[index].Caption!.Text == Sum.ToString(CultureInfo.InvariantCulture);
        Log.Info(right ? PassedMessage : "Grown-up gate: wrong sum");
        Close();
        if (right) OnPassedHandler?.Invoke();
    }

    /// <summary>A button that fills while pressed and fires once it has been held long enough; letting go empties it.</summary>
    public sealed class HoldButton : PushButton
    {
        readonly float seconds;
        readonly UiRect fill;
        float held;
        bool pressed;
        public Action? OnHeldHandler;

        public HoldButton(float seconds) : base("HoldButton")
        {
            this.seconds = seconds;
            AddChild(new UiPanel("HoldFace") { Color = ShellLooks.NoFace, CornerRadius = 24 });
            var bar = AddChild(new UiRect("HoldFillArea"));
            bar.StretchToParent();
            fill = bar.AddChild(new UiRect("HoldFill"));
            fill.AddChild(new UiPanel("HoldFillFace") { Color = ShellLooks.YesFace, CornerRadius = 24 });
            fill.AnchorMin = Vector2.Zero;
            fill.AnchorMax = new Vector2(0, 1);
            fill.Pivot = new Vector2(0, 0.5f);
            var captionArea = AddChild(new UiRect("CaptionArea"));
            captionArea.StretchToParent();
            Caption = captionArea.AddChild(new UiLabel("Caption") { FontSize = 36, Color = ShellLooks.Ink, Bold = true });
            Caption.AddChild(TextTranslator.For(Caption, "GATE_HOLD_BUTTON"));
            TakesKeyboardFocus = false;
        }

        public float HeldShare => Math.Clamp(held / seconds, 0, 1);

        public void ResetHold()
        {
            held = 0;
            pressed = false;
            fill.SizeDelta = Vector2.Zero;
        }

        public override void OnPointerDown(PointerEvent e)
        {
            base.OnPointerDown(e);
            pressed = true;
        }

        public override void OnPointerUp(PointerEvent e)
        {
            base.OnPointerUp(e);
            ResetHold();
        }

        protected override void OnUpdate()
        {
            if (!pressed || Scene is not { } scene) return;
            if (!scene.Pointer.IsPressed)
            {
                ResetHold();
                return;
            }
            held += scene.Time.UnscaledDeltaTime;
            fill.SizeDelta = new Vector2(Size.X * HeldShare, 0);
            if (held < seconds) return;
            ResetHold();
            OnHeldHandler?.Invoke();
        }
    }
}
