namespace QuillMoor.Ui;

/// <summary>Every on-screen counter of the total stars, refreshed together.</summary>
public sealed class TotalStarDisplayManager
{
    static TotalStarDisplayManager? instance;
    public static TotalStarDisplayManager Instance
    {
        get => instance ??= new TotalStarDisplayManager();
        set => instance = value;
    }

    readonly List<TotalStarDisplay> displays = new();

    public IReadOnlyList<TotalStarDisplay> Displays => displays;

    public void Register(TotalStarDisplay display)
    {
        if (!displays.Contains(display)) displays.Add(display);
    }

    public void Unregister(TotalStarDisplay display) => displays.Remove(display);

    /// <summary>Every counter shows the current total at once (a reload, the end of a course).</summary>
    public void UpdateDisplay()
    {
        foreach (var display in displays.ToArray()) display.UpdateDisplay();
    }

    /// <summary>Every counter hops to the current total (the daily bonus, buying a pen).</summary>
    public void UpdateDisplayWithAnimation()
    {
        foreach (var display in displays.ToArray()) display.Wiggle();
    }
}
