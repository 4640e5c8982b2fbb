/*
 * Drives a text field and a slider with scripted keys, IME compositions and pointer moves, and
 * checks their values and callbacks. MakeField puts a recording text input service into the static
 * PlatformServices before it builds the field, so a test can see when text input starts and stops.
 * Input given to the scene's keyboard is followed by a Step before the field is checked; the
 * pointer helpers of UiTestScene step by themselves.
 */
using QuillMoor.Engine;
using QuillMoor.Tests.Engine.Platform;

namespace QuillMoor.Tests.Engine.Ui;

/// <summary>
/// The tests replace a static service, so they join a collection: xUnit runs the classes of one
/// collection one after another.
/// </summary>
[Collection(PlatformServicesCollection.Name)]
public class UiTextFieldAndSliderTests
{
    static (UiTestScene Ui, UiTextField Field, RecordingTextInputService Ime) MakeField(int maxLength = 0)
    {
        var ime = new RecordingTextInputService();
        PlatformServices.TextInput = ime;
        var ui = new UiTestScene();
        var field = ui.Canvas.AddChild(UiTestScene.Place(new UiTextField { MaxLength = maxLength }, 100, 100, 400, 80));
        return (ui, field, ime);
    }

    [Fact]
    public void ClickFocusesAndCompositionCommitsAtTheCaret()
    {
        var (ui, field, ime) = MakeField();
        var changes = new List<string>();
        field.ValueChangedHandler = changes.Add;
        field.Text = "山";
        // The click lands right of the single character, so the caret goes behind it and the
        // commit gives 山川.
        ui.Click(300, 140);
        Assert.True(field.IsFocused);
        Assert.True(ime.IsActive);

        ui.Scene.Keyboard.Compose("かわ", 2);
        ui.Step();
        Assert.Equal("かわ", field.Composition);
        Assert.Equal("山", field.Text); // a composition is not text yet
        Assert.True(ime.ImeRect.Left > 100 && ime.ImeRect.Width > 1, "the IME rectangle covers the composition at the caret");

        ui.Scene.Keyboard.Text("川");
        ui.Step();
        Assert.Equal("山川", field.Text);
        Assert.Equal("", field.Composition);
        // Only the commit is reported: neither the assignment of Text nor the composition calls
        // the handler.
        Assert.Equal(["山川"], changes);

        // Clicking elsewhere ends the edit and stops text input.
        string? ended = null;
        field.EndEditHandler = t => ended = t;
        ui.Click(600, 900);
        Assert.False(field.IsFocused);
        Assert.False(ime.IsActive);
        Assert.Equal("山川", ended);
    }

    [Fact]
    public void EditingKeysMoveTheCaretAndDeleteWholeCharacters()
    {
        var (ui, field, _) = MakeField();
        field.Text = "a𠮷b"; // a character outside the basic plane takes two UTF-16 units
        field.Focus();
        // The step between down and up gives the field a frame in which to handle the key.
        void Press(Key key) { ui.Scene.Keyboard.KeyDown(key); ui.Step(); ui.Scene.Keyboard.KeyUp(key); }

        Press(Key.Left);      // a𠮷|b
        // One Backspace must take both UTF-16 units; taking one would leave half a character.
        Press(Key.Backspace); // a|b
        Assert.Equal("ab", field.Text);
        Press(Key.Home);
        Press(Key.Delete);    // |b
        Assert.Equal("b", field.Text);
        Press(Key.End);
        ui.Scene.Keyboard.Text("c");
        ui.Step();
        Assert.Equal("bc", field.Text);
        Assert.Equal(2, field.Caret);

        // Keys pressed while the IME composes belong to the IME.
        ui.Scene.Keyboard.Compose("ね", 1);
        Press(Key.Backspace);
        Assert.Equal("bc", field.Text);
    }

    [Fact]
    public void MaxLengthDropsTheOverflowAndEnterSubmits()
    {
        var (ui, field, _) = MakeField(maxLength: 8);
        string? submitted = null;
        field.SubmitHandler = t => submitted = t;
        field.Focus();
        ui.Scene.Keyboard.Text("ながいなまえですよね");
        ui.Step();
        // Ten characters arrive and the first eight stay.
        Assert.Equal("ながいなまえです", field.Text);

        // The Enter that commits a conversion does not submit; a later Enter does.
        ui.Scene.Keyboard.Compose("x", 1);
        ui.Scene.Keyboard.KeyDown(Key.Enter);
        // Enter and the commit fall in the same frame, which marks that Enter as the IME's. The
        // field is full, so the x is dropped too.
        ui.Scene.Keyboard.Text("x");
        ui.Step();
        ui.Scene.Keyboard.KeyUp(Key.Enter);
        Assert.Null(submitted);
        Assert.True(field.IsFocused);
        ui.Scene.Keyboard.KeyDown(Key.Enter);
        ui.Step();
        Assert.Equal("ながいなまえです", submitted);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void SliderFollowsTheKnobClampsAndReportsChanges()
    {
        var ui = new UiTestScene();
        // 440 wide, 40 tall: the knob centre travels from x = 120 to x = 520.
        var slider = ui.Canvas.AddChild(UiTestScene.Place(new UiSlider(), 100, 100, 440, 40));
        var values = new List<float>();
        slider.ValueChangedHandler = values.Add;

        ui.Press(220, 120);
        // The knob travels 400 units, so x = 220 gives (220 - 120) / 400 = 0.25.
        Assert.Equal(0.25f, slider.Value, 3);
        ui.Move(420, 120);
        Assert.Equal(0.75f, slider.Value, 3);
        ui.Move(2000, 400); // far past the end, and off the slider: it keeps the drag
        Assert.Equal(1f, slider.Value);
        ui.Move(-500, 120);
        Assert.Equal(0f, slider.Value);
        ui.Release(-500, 120);
        Assert.Equal([0.25f, 0.75f, 1f, 0f], values.Select(v => MathF.Round(v, 3)));

        slider.Value = 3f;
        Assert.Equal(1f, slider.Value);
        slider.SetValueWithoutNotify(-1f);
        Assert.Equal(0f, slider.Value);
        // Four changes from the drag plus the assignment of 3; the silent setter clamps but adds
        // nothing.
        Assert.Equal(5, values.Count);
    }
}
