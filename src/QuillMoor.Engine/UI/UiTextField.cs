using System.Globalization;
using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>
/// A single-line text field. A click gives it the keyboard; typed text (after IME conversion)
/// goes in at the caret, the composition in progress is shown underlined at the caret (with the
/// caret at the IME's cursor inside it), and
/// Backspace, Delete, Left, Right, Home, End and Enter edit and submit. Text beyond the maximum
/// length is dropped. Losing the keyboard or Enter ends the edit.
/// </summary>
public sealed class UiTextField : UiRect
{
    readonly UiTextFieldView view;
    string text = "";
    SKRect lastImeRect;

    public UiTextField(string name = "TextField") : base(name)
    {
        BlocksPointer = true;
        view = AddChild(new UiTextFieldView(this));
    }

    public string Text
    {
        get => text;
        set
        {
            text = Limit(value ?? "");
            Caret = Math.Min(Caret, text.Length);
        }
    }

    /// <summary>Caret position as an index into the text.</summary>
    public int Caret { get; private set; }
    /// <summary>Maximum number of characters (0: no limit).</summary>
    public int MaxLength { get; set; }
    public string Placeholder { get; set; } = "";
    public float FontSize { get; set; } = 36;
    public SKColor TextColor { get; set; } = SKColors.Black;
    /// <summary>The field's box, drawn under the text (transparent: none).</summary>
    public SKColor BackgroundColor { get; set; } = SKColors.White;
    public SKColor OutlineColor { get; set; } = new(150, 150, 150);
    /// <summary>Corner radius and outline width of the box, canvas units.</summary>
    public float CornerRadius { get; set; } = 12;
    public float OutlineWidth { get; set; } = 3;
    public bool IsFocused { get; private set; }

    /// <summary>The composition shown at the caret, while focused.</summary>
    public string Composition => IsFocused && Scene is { } s ? s.Keyboard.Composition : "";

    public Action<string>? ValueChangedHandler { get; set; }
    public Action<string>? SubmitHandler { get; set; }
    /// <summary>Runs when editing ends: Enter, or the keyboard went elsewhere.</summary>
    public Action<string>? EndEditHandler { get; set; }

    internal float CaretBlinkStart { get; private set; }

    public void Focus() => Scene?.Ui.Focus(this);

    protected internal override void OnPointerUp(PointerEvent e)
    {
        if (!e.IsInside) return;
        Focus();
        Caret = view.IndexAt(e.Position);
    }

    internal void OnFocusChanged(bool focused)
    {
        IsFocused = focused;
        if (focused)
        {
            PlatformServices.TextInput.Start();
            lastImeRect = SKRect.Empty;
            Caret = text.Length;
            ResetBlink();
        }
        else
        {
            PlatformServices.TextInput.Stop();
            EndEditHandler?.Invoke(text);
        }
    }

    protected override void OnUpdate()
    {
        if (!IsFocused || Scene is not { } scene) return;
        var keys = scene.Keyboard;
        var before = text;
        if (keys.TextInput.Length > 0) Insert(keys.TextInput.Replace("\r", "").Replace("\n", ""));
        if (keys.Composition.Length == 0) HandleKeys(keys);
        if (text != before) ValueChangedHandler?.Invoke(text);
        if (IsFocused) TellImeWhereTheCaretIs();
        // Enter that commits an IME conversion arrives with the committed text; it does not submit.
        if (IsFocused && keys.WasPressed(Key.Enter) && keys.Composition.Length == 0 && keys.TextInput.Length == 0)
        {
            SubmitHandler?.Invoke(text);
            scene.Ui.Focus(null);
        }
    }

    void TellImeWhereTheCaretIs()
    {
        var rect = view.CaretScreenRect();
        if (rect == lastImeRect) return;
        lastImeRect = rect;
        PlatformServices.TextInput.SetImeRect(rect, Caret);
    }

    void HandleKeys(KeyboardState keys)
    {
        var caretBefore = Caret;
        if (keys.WasPressed(Key.Backspace) && Caret > 0)
        {
            var start = PreviousBoundary(Caret);
            text = text.Remove(start, Caret - start);
            Caret = start;
        }
        if (keys.WasPressed(Key.Delete) && Caret < text.Length)
            text = text.Remove(Caret, NextBoundary(Caret) - Caret);
        if (keys.WasPressed(Key.Left)) Caret = PreviousBoundary(Caret);
        if (keys.WasPressed(Key.Right)) Caret = NextBoundary(Caret);
        if (keys.WasPressed(Key.Home)) Caret = 0;
        if (keys.WasPressed(Key.End)) Caret = text.Length;
        if (Caret != caretBefore) ResetBlink();
    }

    void Insert(string typed)
    {
        if (MaxLength > 0)
        {
            var room = MaxLength - TextElements(text);
            typed = room <= 0 ? "" : FirstElements(typed, room);
        }
        if (typed.Length == 0) return;
        text = text.Insert(Caret, typed);
        Caret += typed.Length;
        ResetBlink();
    }

    void ResetBlink() => CaretBlinkStart = (float)(Scene?.Time.UnscaledTime ?? 0);

    string Limit(string value) => MaxLength > 0 && TextElements(value) > MaxLength ? FirstElements(value, MaxLength) : value;

    static int TextElements(string s) => new StringInfo(s).LengthInTextElements;

    static string FirstElements(string s, int count)
    {
        var info = new StringInfo(s);
        return count >= info.LengthInTextElements ? s : info.SubstringByTextElements(0, count);
    }

    int PreviousBoundary(int index)
    {
        int last = 0;
        foreach (var start in Boundaries())
        {
            if (start >= index) break;
            last = start;
        }
        return last;
    }

    int NextBoundary(int index)
    {
        foreach (var start in Boundaries())
            if (start > index) return start;
        return text.Length;
    }

    IEnumerable<int> Boundaries()
    {
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext()) yield return e.ElementIndex;
        yield return text.Length;
    }
}
