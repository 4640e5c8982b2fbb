namespace QuillMoor;

/// <summary>The collected kanji cards.</summary>
public sealed class CardViewerPanel() : Panel("CardViewerPanel")
{
    protected override void init()
    {
        AddBackdrop(ShellLooks.Paper);
        AddHeader("COLLECTION");
    }
}
