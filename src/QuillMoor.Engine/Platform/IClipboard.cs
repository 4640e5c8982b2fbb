namespace QuillMoor.Engine;

/// <summary>The system clipboard: text, and a PNG image.</summary>
public interface IClipboard
{
    bool SetText(string text);
    /// <summary>The clipboard's text, or "" when it holds none.</summary>
    string GetText();
    bool SetPng(byte[] png);
    /// <summary>The clipboard's PNG image, or null when it holds none.</summary>
    byte[]? GetPng();
}

/// <summary>A clipboard inside the process; for tests and headless runs.</summary>
public sealed class MemoryClipboard : IClipboard
{
    string text = "";
    byte[]? png;

    public bool SetText(string value) { text = value ?? ""; png = null; return true; }
    public string GetText() => text;
    public bool SetPng(byte[] value) { png = value.ToArray(); text = ""; return true; }
    public byte[]? GetPng() => png?.ToArray();
}
