using System.Numerics;

namespace QuillMoor.Engine;

public enum ListOrientation { Vertical, Horizontal }

/// <summary>Insets of a list's cells from its edges, canvas units.</summary>
public readonly record struct ListPadding(float Left, float Right, float Top, float Bottom);

/// <summary>
/// A recycling list: only the cells that overlap the viewport have views, and views that leave it
/// go back to a pool per template for reuse. Scrolls by drag (with inertia after release) and by
/// wheel, and jumps to a cell at once or with an eased animation. Vertical lists start at the top,
/// horizontal ones at the left; the scroll position is the distance scrolled from that start.
/// </summary>
public sealed class UiListView : UiRect
{
    /// <summary>Canvas units one wheel notch scrolls.</summary>
    public const float WheelStep = 60f;

    readonly Dictionary<object, Stack<UiRect>> pools = new();
    readonly Dictionary<UiRect, object> poolOf = new();
    readonly SortedDictionary<int, UiRect> active = new();
    float[] sizes = [];
    float[] offsets = [];
    float scrollPosition;
    bool dragging;
    float dragScrollStart;
    Vector2 dragPressPosition;
    float lastFrameScroll;
    Tween? tween;

    public UiListView(string name = "ListView") : base(name)
    {
        BlocksPointer = true;
        ClipsChildren = true;
        Content = AddChild(new UiRect("Content"));
        Content.StretchToParent();
    }

    /// <summary>The rectangle the cell views live in.</summary>
    public UiRect Content { get; }
    public IListViewDataSource? DataSource { get; set; }
    public ListOrientation Orientation { get; set; } = ListOrientation.Vertical;
    public float Spacing { get; set; }
    public ListPadding Padding { get; set; }
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public int NumberOfCells => sizes.Length;
    /// <summary>Speed of the scroll position, canvas units per second (positive: towards the end).</summary>
    public float Velocity { get; private set; }
    public bool IsDragging => dragging;
    public bool IsTweening => tween != null;

    public float ViewportSize => Orientation == ListOrientation.Vertical ? Size.Y : Size.X;

    public float ContentSize
    {
        get
        {
            if (sizes.Length == 0) return StartPadding + EndPadding;
            return offsets[^1] + sizes[^1] + EndPadding;
        }
    }

    /// <summary>The largest scroll position.</summary>
    public float ScrollSize => MathF.Max(0, ContentSize - ViewportSize);

    public float ScrollPosition
    {
        get => scrollPosition;
        set
        {
            scrollPosition = Math.Clamp(value, 0, ScrollSize);
            Layout();
        }
    }

    float StartPadding => Orientation == ListOrientation.Vertical ? Padding.Top : Padding.Left;
    float EndPadding => Orientation == ListOrientation.Vertical ? Padding.Bottom : Padding.Right;

    /// <summary>The cells that have views now, by data index.</summary>
    public IReadOnlyDictionary<int, UiRect> VisibleCells => active;

    public UiRect? CellViewAt(int dataIndex) => active.GetValueOrDefault(dataIndex);

    /// <summary>Where a cell starts along the scroll axis, from the content's start.</summary>
    public float CellOffset(int dataIndex) => offsets[dataIndex];
    public float CellSize(int dataIndex) => sizes[dataIndex];

    /// <summary>A view made from the template, reused from the pool when one is free.</summary>
    public T GetCellView<T>(Template<T> template) where T : UiRect
    {
        if (pools.TryGetValue(template, out var pool))
        {
            while (pool.Count > 0)
            {
                var view = (T)pool.Pop();
                if (view.IsDestroyed) { poolOf.Remove(view); continue; }
                view.SetActive(true);
                return view;
            }
        }
        var made = template.Instantiate(Content);
        poolOf[made] = template;
        return made;
    }

    /// <summary>Asks the data source again for the count and sizes and rebuilds the views at a position (0: start, 1: end).</summary>
    public void ReloadData(float scrollPositionFactor = 0)
    {
        RecycleAll();
        var count = Math.Max(0, DataSource?.GetNumberOfCells(this) ?? 0);
        sizes = new float[count];
        offsets = new float[count];
        var position = StartPadding;
        for (int i = 0; i < count; i++)
        {
            var size = DataSource!.GetCellViewSize(this, i);
            sizes[i] = float.IsFinite(size) ? MathF.Max(0, size) : 0;
            offsets[i] = position;
            position += sizes[i] + Spacing;
        }
        StopMotion();
        ScrollPosition = ScrollSize * Math.Clamp(scrollPositionFactor, 0, 1);
    }

    /// <summary>Asks the data source again for the views of the visible cells.</summary>
    public void RefreshActiveCellViews()
    {
        RecycleAll();
        Layout();
    }

    /// <summary>
    /// Scrolls so that the cell's point at cellOffset (0: its start, 1: its end) sits at
    /// viewportOffset of the viewport (0: its start, 1: its end); at once when time ≤ 0.
    /// </summary>
    public void JumpToDataIndex(int dataIndex, float viewportOffset = 0, float cellOffset = 0, Ease ease = Ease.Linear, float time = 0, Action? done = null)
    {
        if (sizes.Length == 0) { done?.Invoke(); return; }
        dataIndex = Math.Clamp(dataIndex, 0, sizes.Length - 1);
        var target = offsets[dataIndex] + cellOffset * sizes[dataIndex] - viewportOffset * ViewportSize;
        ScrollTo(target, ease, time, done);
    }

    /// <summary>Scrolls to a position, at once when time ≤ 0 or eased over time seconds.</summary>
    public void ScrollTo(float position, Ease ease = Ease.Linear, float time = 0, Action? done = null)
    {
        StopMotion();
        var target = Math.Clamp(position, 0, ScrollSize);
        if (time <= 0)
        {
            ScrollPosition = target;
            done?.Invoke();
            return;
        }
        tween = new Tween(scrollPosition, target, time, ease, done);
    }

    void StopMotion()
    {
        tween = null;
        Velocity = 0;
    }

    protected override void OnUpdate()
    {
        var dt = Scene?.Time.UnscaledDeltaTime ?? 0;
        if (tween is { } t)
        {
            t.Elapsed += dt;
            var k = Easing.Apply(t.Ease, t.Elapsed / t.Duration);
            ScrollPosition = t.From + (t.To - t.From) * k;
            if (t.Elapsed >= t.Duration)
            {
                tween = null;
                t.Done?.Invoke();
            }
        }
        else if (dragging)
        {
            if (dt > 0) Velocity = (Velocity + (scrollPosition - lastFrameScroll) / dt) * 0.5f;
        }
        else if (Velocity != 0)
        {
            ScrollPosition = scrollPosition + Velocity * dt;
            Velocity *= MathF.Pow(DecelerationRate, dt);
            if (MathF.Abs(Velocity) < 1f || scrollPosition <= 0 || scrollPosition >= ScrollSize) Velocity = 0;
        }
        else Layout();
        lastFrameScroll = scrollPosition;
    }

    protected internal override bool TakesOverDrags => true;

    protected internal override void OnPointerDown(PointerEvent e) => BeginDrag(e.PressPosition);
    protected internal override void OnDragTakenOver(PointerEvent e) => BeginDrag(e.PressPosition);

    void BeginDrag(Vector2 pressPosition)
    {
        StopMotion();
        dragging = true;
        dragPressPosition = pressPosition;
        dragScrollStart = scrollPosition;
        lastFrameScroll = scrollPosition;
    }

    protected internal override void OnPointerDrag(PointerEvent e)
    {
        if (!dragging) return;
        var moved = (e.Position - dragPressPosition) / MathF.Max(PixelsPerUnit, 1e-6f);
        // A finger moving up (pixels run y down) or left brings later cells into view.
        var along = Orientation == ListOrientation.Vertical ? -moved.Y : -moved.X;
        ScrollPosition = dragScrollStart + along;
    }

    protected internal override void OnPointerUp(PointerEvent e)
    {
        OnPointerDrag(e);
        dragging = false;
        if (!Inertia) Velocity = 0;
    }

    protected internal override void OnPointerCancel() => dragging = false;

    protected internal override bool OnWheel(PointerEvent e)
    {
        if (ScrollSize <= 0) return false;
        StopMotion();
        ScrollPosition = scrollPosition - e.WheelDelta * WheelStep;
        return true;
    }

    /// <summary>Gives views to the cells that overlap the viewport, recycles the rest and places them.</summary>
    void Layout()
    {
        // The viewport may have grown since the position was set.
        scrollPosition = Math.Clamp(scrollPosition, 0, ScrollSize);
        var start = scrollPosition;
        var end = scrollPosition + ViewportSize;
        foreach (var index in active.Keys.ToArray())
        {
            if (index < sizes.Length && Overlaps(index, start, end)) continue;
            Recycle(active[index]);
            active.Remove(index);
        }
        if (DataSource == null) return;
        var first = FirstOverlapping(start);
        for (int i = first; i < sizes.Length && offsets[i] < end; i++)
        {
            if (!Overlaps(i, start, end) || active.ContainsKey(i)) continue;
            var view = DataSource.GetCellView(this, i, i);
            if (view.Parent != Content) view.SetParent(Content, keepWorldPlacement: false);
            active[i] = view;
        }
        foreach (var (index, view) in active) Place(view, index);
    }

    bool Overlaps(int i, float start, float end) => offsets[i] + sizes[i] > start && offsets[i] < end;

    int FirstOverlapping(float start)
    {
        int lo = 0, hi = sizes.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (offsets[mid] + sizes[mid] <= start) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    void Place(UiRect view, int index)
    {
        var p = Padding;
        var along = offsets[index] - scrollPosition;
        if (Orientation == ListOrientation.Vertical)
        {
            view.AnchorMin = new Vector2(0, 1);
            view.AnchorMax = new Vector2(1, 1);
            view.Pivot = new Vector2(0.5f, 1);
            view.SizeDelta = new Vector2(-p.Left - p.Right, sizes[index]);
            view.AnchoredPosition = new Vector2((p.Left - p.Right) / 2, -along);
        }
        else
        {
            view.AnchorMin = new Vector2(0, 0);
            view.AnchorMax = new Vector2(0, 1);
            view.Pivot = new Vector2(0, 0.5f);
            view.SizeDelta = new Vector2(sizes[index], -p.Top - p.Bottom);
            view.AnchoredPosition = new Vector2(along, (p.Bottom - p.Top) / 2);
        }
    }

    void RecycleAll()
    {
        foreach (var view in active.Values) Recycle(view);
        active.Clear();
    }

    void Recycle(UiRect view)
    {
        if (view.IsDestroyed) return;
        if (poolOf.TryGetValue(view, out var key))
        {
            view.SetActive(false);
            if (!pools.TryGetValue(key, out var pool)) pools[key] = pool = new Stack<UiRect>();
            pool.Push(view);
        }
        else view.Destroy();
    }

    sealed class Tween(float from, float to, float duration, Ease ease, Action? done)
    {
        public float From { get; } = from;
        public float To { get; } = to;
        public float Duration { get; } = duration;
        public Ease Ease { get; } = ease;
        public Action? Done { get; } = done;
        public float Elapsed { get; set; }
    }
}
