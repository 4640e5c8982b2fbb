namespace QuillMoor.Engine;

/// <summary>Keys the game reacts to; hosts map their key codes onto these.</summary>
public enum Key { Escape, Enter, Backspace, Delete, Left, Right, Up, Down, Home, End, Tab, Space, Shift, P, H, E, F1, F2, Other }

/// <summary>Keyboard and text input of the current frame, fed by the host.</summary>
public sealed class KeyboardState
{
    readonly HashSet<Key> down = new();
    readonly HashSet<Key> pressedThisFrame = new();

    /// <summary>Committed text typed this frame (after IME conversion).</summary>
    public string TextInput { get; private set; } = "";
    /// <summary>The IME composition in progress ("" when none).</summary>
    public string Composition { get; private set; } = "";
    public int CompositionCursor { get; private set; }

    public bool IsDown(Key key) => down.Contains(key);
    public bool WasPressed(Key key) => pressedThisFrame.Contains(key);

    public void BeginFrame()
    {
        pressedThisFrame.Clear();
        TextInput = "";
    }

    public void KeyDown(Key key)
    {
        if (down.Add(key)) pressedThisFrame.Add(key);
    }

    public void KeyUp(Key key) => down.Remove(key);

    public void Text(string text)
    {
        TextInput += text;
        Composition = "";
        CompositionCursor = 0;
    }

    public void Compose(string text, int cursor)
    {
        Composition = text;
        CompositionCursor = cursor;
    }
}
