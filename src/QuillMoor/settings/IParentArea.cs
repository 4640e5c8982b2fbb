namespace QuillMoor.Settings;

/// <summary>What the settings ask of the parent view they lead to: open it behind its grown-up gate.</summary>
public interface IParentArea
{
    void OpenBehindGate();
}
