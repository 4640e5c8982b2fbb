using System.Text;
using QuillMoor.Play;
using QuillMoor.Pictures;

namespace QuillMoor.ContentChecker;

/// <summary>A motif as laid out: where its drawing lies in the picture (fractions, y up) and the relation tree it belongs to.</summary>
public sealed record PlacedMotif(string Name, float Left, float Bottom, float Right, float Top, int Tree)
{
    /// <summary>The tree of motifs seen as part of the backdrop (through its window), which anything may cover.</summary>
    public const int Backdrop = -1;

    public float Area => MathF.Max(0, Right - Left) * MathF.Max(0, Top - Bottom);
}

/// <summary>A scene laid out: the file the game draws and where each motif went.</summary>
public sealed record ComposedScene(RewardScene Scene, IReadOnlyList<PlacedMotif> Placed);

/// <summary>
/// Lays a scene row out as a picture. Every motif gets the height of its thing's scale class, so a
/// rabbit stands taller than its ear and a castle over a lantern; the whole scene is then fitted
/// so that its largest thing reads well. Motifs without a relation stand side by side on the
/// backdrop's ground line, things that fly free spread over the sky above them, and a motif with
/// a relation is placed against its anchor: on its top, in it (the anchor covering its lower
/// part), under it, behind it (higher, smaller, drawn first), beside it, or held at a hand. Small
/// offsets come from the picture's name, so a rebuild places everything the same.
/// </summary>
public static class SceneComposer
{
    const float margin = 0.03f, rowGap = 0.025f, skyTop = 0.97f;

    sealed class Item
    {
        public required SceneMotif Motif;
        public required ScaleClass Class;
        public required ContentBox Box;
        public float Size;
        public Item? Parent;
        public string Relation = "";
        public readonly List<Item> Children = new();
        public float Foot, CentreX;
        public bool Flip;
        public int Tree;
        public readonly List<(float X, float Foot)> Copies = new();

        // Width and height of one copy's drawing as fractions of the picture's width and height.
        public float Width(float aspect) => Box.Width * Size * aspect;
        public float Height => Box.Height * Size;
    }

    /// <summary>The scene file of a row; aspect is the picture's height over its width.</summary>
    public static ComposedScene Compose(MotifCatalog catalog, string picture_name, SceneText scene, float aspect = RewardPictures.RewardAspect)
    {
        var random = new Random(seedOf(picture_name));
        var ground = RewardBackdrops.GroundLine(scene.Backdrop);
        var items = scene.Motifs.Select(m => new Item { Motif = m, Class = catalog.ClassOf(m.Name), Box = catalog.BoxOf(m.Name) }).ToList();
        foreach (var item in items)
        {
            item.Size = MotifCatalog.BaseSize(item.Class);
            if (item.Motif.Relation.Length == 0) continue;
            var anchor = items.First(i => i.Motif.Name == item.Motif.Anchor);
            if (anchor == item) continue;
            // The holder stands; what it holds goes to its hand. An umbrella or a cloud one stands under goes overhead.
            if (item.Motif.Relation == "holding" || item.Motif.Relation == "under" && anchor.Size < item.Size * 1.2f)
                attach(anchor, item, item.Motif.Relation == "holding" ? "held" : "over");
            else attach(item, anchor, item.Motif.Relation);
        }
        foreach (var held in items.Where(i => i.Relation == "held")) held.Size = MathF.Min(held.Size, MathF.Max(0.1f, held.Parent!.Size * 0.4f));

        var roots = items.Where(i => i.Parent == null).ToList();
        var sky = roots.Where(i => MotifCatalog.FliesFree(i.Class)).ToList();
        var standing = roots.Except(sky).ToList();
        for (var t = 0; t < roots.Count; t++) markTree(roots[t], t);

        // A scene of small things is drawn close up; one with a house stays far enough to show it.
        var largest = standing.Count > 0 ? standing.Max(treeHeight) : 0.3f;
        var zoom = MathF.Min(Math.Clamp(0.42f / largest, 0.75f, 2.6f), (skyTop - 0.04f - ground) / largest);
        foreach (var item in items.Where(i => !MotifCatalog.FliesFree(i.Class) || i.Parent != null)) item.Size *= zoom;
        // Many copies stand smaller, so a row of them fits.
        foreach (var item in items.Where(i => i.Motif.Count > 3)) item.Size *= 0.8f;

        layOutRow(standing, ground, aspect, random);
        foreach (var root in standing) placeChildren(root, aspect, random);
        // Indoors the sun, the moon and the clouds are seen through the window.
        var seen = windowOf(scene.Backdrop) is not null ? sky.Where(i => celestial.Contains(i.Motif.Name)).ToList() : [];
        if (seen.Count > 0) layOutInWindow(seen, windowOf(scene.Backdrop)!.Value, aspect);
        // The view through the window is part of the backdrop: what stands in front of it may cover it.
        foreach (var item in seen) item.Tree = PlacedMotif.Backdrop;
        layOutSky(sky.Except(seen).ToList(), standing, aspect, random);
        foreach (var root in sky) placeChildren(root, aspect, random);

        var result = new RewardScene { Background = scene.Backdrop };
        var placed = new List<PlacedMotif>();
        foreach (var root in sky.Concat(standing.OrderByDescending(r => r.Foot)))
            draw(root, aspect, result, placed);
        return new ComposedScene(result, placed);
    }

    static void attach(Item child, Item parent, string relation)
    {
        if (child.Parent != null || isAncestor(child, parent)) return;
        child.Parent = parent;
        child.Relation = relation;
        parent.Children.Add(child);
    }

    static bool isAncestor(Item item, Item of)
    {
        for (var p = of; p != null; p = p.Parent)
            if (p == item) return true;
        return false;
    }

    static void markTree(Item item, int tree)
    {
        item.Tree = tree;
        foreach (var child in item.Children) markTree(child, tree);
    }

    // How high a motif and what is placed against it reach above its foot (as placeChildren puts them).
    static float treeHeight(Item item)
    {
        var h = item.Height;
        var top = h;
        foreach (var child in item.Children)
        {
            var ch = treeHeight(child);
            top = MathF.Max(top, child.Relation switch
            {
                "on" => h * 0.85f + ch,
                "over" => h * 0.82f + ch,
                "in" when item.Class != ScaleClass.Huge => MathF.Max(h * 0.2f + ch, h + ch * 0.4f),
                "held" => h * 0.3f + ch,
                "behind" => 0.06f + ch,
                _ => ch,
            });
        }
        return top;
    }

    // How wide a standing group is: its copies side by side, with what stands beside it or is held.
    static float groupWidth(Item item, float aspect)
    {
        var width = item.Width(aspect) * (item.Motif.Count + (item.Motif.Count - 1) * 0.1f);
        foreach (var child in item.Children)
            if (child.Relation == "beside") width += groupWidth(child, aspect) + rowGap;
            else if (child.Relation == "held") width += child.Width(aspect) * 0.8f;
            else if (child.Relation == "behind") width += child.Width(aspect) * 0.4f;
        return width;
    }

    static void scaleTree(Item item, float factor)
    {
        item.Size *= factor;
        foreach (var child in item.Children) scaleTree(child, factor);
    }

    static void layOutRow(List<Item> row, float ground, float aspect, Random random)
    {
        if (row.Count == 0) return;
        var room = 1 - 2 * margin;
        var gaps = rowGap * (row.Count - 1);
        var total = row.Sum(i => groupWidth(i, aspect)) + gaps;
        if (total > room)
        {
            foreach (var item in row) scaleTree(item, (room - gaps) / (total - gaps));
            total = room;
        }
        // What is left spreads as space between the groups, a little at the edges.
        var spare = (room - total) / (row.Count + 1) * 0.8f;
        var left = 0.5f - (total + spare * (row.Count - 1)) / 2;
        foreach (var item in row)
        {
            var width = groupWidth(item, aspect);
            var behindRoom = item.Children.Where(c => c.Relation == "behind").Sum(c => c.Width(aspect) * 0.4f);
            item.Foot = ground + jitter(random, 0.012f) - (row.Count > 2 ? 0.01f * (row.IndexOf(item) % 2) : 0);
            // A holder faces its held thing, which goes on its right.
            item.Flip = random.Next(4) == 0 && !item.Children.Any(c => c.Relation == "held");
            var copyWidth = item.Width(aspect);
            var start = left + behindRoom;
            for (var c = 0; c < item.Motif.Count; c++)
                item.Copies.Add((start + copyWidth * (c * 1.1f + 0.5f), item.Foot + (c % 2 == 1 ? 0.015f : 0)));
            item.CentreX = start + copyWidth * (item.Motif.Count * 1.1f - 0.1f) / 2;
            // What stands beside or is held goes to the right of the copies.
            var right = start + copyWidth * (item.Motif.Count * 1.1f - 0.1f);
            foreach (var child in item.Children.Where(c => c.Relation == "beside"))
            {
                child.Foot = item.Foot;
                layOutRow([child], item.Foot, aspect, random);
                var w = groupWidth(child, aspect);
                shiftTree(child, right + rowGap + w / 2 - child.CentreX);
                right += rowGap + w;
            }
            left += width + rowGap + spare;
        }
    }

    static void shiftTree(Item item, float dx)
    {
        item.CentreX += dx;
        for (var c = 0; c < item.Copies.Count; c++) item.Copies[c] = (item.Copies[c].X + dx, item.Copies[c].Foot);
    }

    static void placeChildren(Item parent, float aspect, Random random)
    {
        var pw = parent.Width(aspect);
        var ph = parent.Height;
        var px = parent.Copies.Count > 0 ? parent.Copies[0].X : parent.CentreX;
        var pFoot = parent.Copies.Count > 0 ? parent.Copies[0].Foot : parent.Foot;
        var pRight = parent.Copies.Count > 0 ? parent.Copies[^1].X + pw / 2 : parent.CentreX + pw / 2;
        var pLeft = px - pw / 2;
        foreach (var child in parent.Children)
        {
            var cw = child.Width(aspect);
            var ch = child.Height;
            float foot, centre;
            var spread = pRight - pLeft;
            switch (child.Relation)
            {
                case "on":
                    foot = pFoot + ph * 0.85f;
                    centre = (pLeft + pRight) / 2;
                    break;
                case "in":
                    // Something tall stands at the door; a boat or a basket shows the upper part of what is in it.
                    if (parent.Class is ScaleClass.Huge) { foot = pFoot - 0.01f; centre = (pLeft + pRight) / 2 + pw * 0.15f; }
                    else { foot = MathF.Max(pFoot + ph * 0.2f, pFoot + ph - ch * 0.6f); centre = (pLeft + pRight) / 2; }
                    break;
                case "under":
                    foot = pFoot - 0.015f;
                    centre = (pLeft + pRight) / 2 + pw * 0.18f;
                    break;
                case "over":
                    foot = pFoot + ph * 0.82f;
                    centre = (pLeft + pRight) / 2 + pw * 0.1f;
                    break;
                case "behind":
                    child.Size *= 0.9f;
                    cw = child.Width(aspect);
                    foot = pFoot + 0.06f;
                    centre = pLeft - cw * 0.1f;
                    break;
                case "held":
                    foot = pFoot + ph * 0.3f;
                    centre = parent.Flip ? pLeft - cw * 0.25f : pRight + cw * 0.25f;
                    break;
                default:
                    placeChildren(child, aspect, random);
                    continue;
            }
            child.Foot = foot;
            child.CentreX = centre;
            child.Flip = parent.Flip && child.Relation == "held";
            var n = child.Motif.Count;
            var step = MathF.Min(cw * 1.05f, n > 1 ? MathF.Max(spread, cw) / n : cw);
            for (var c = 0; c < n; c++)
                child.Copies.Add((centre + (c - (n - 1) / 2f) * step + jitter(random, 0.004f), foot));
            placeChildren(child, aspect, random);
        }
    }

    static readonly HashSet<string> celestial = new(StringComparer.Ordinal) { "sun", "crescent-moon", "full-moon", "cloud", "star", "rainbow", "comet" };

    /// <summary>The glass of a backdrop's window (fractions, y up), as RewardBackdrops paints it; null where there is none.</summary>
    static (float Left, float Bottom, float Right, float Top)? windowOf(string backdrop) => backdrop switch
    {
        "room" => (0.7f, 0.52f, 0.91f, 0.86f),
        "kitchen" => (0.22f, 0.52f, 0.48f, 0.86f),
        _ => null,
    };

    static void layOutInWindow(List<Item> seen, (float Left, float Bottom, float Right, float Top) pane, float aspect)
    {
        var copies = seen.SelectMany(i => Enumerable.Repeat(i, i.Motif.Count)).ToList();
        var slot = (pane.Right - pane.Left) / copies.Count;
        foreach (var item in seen)
        {
            // Small enough that every copy fits its share of the glass.
            var fit = MathF.Min((pane.Top - pane.Bottom) * 0.55f / item.Box.Height, slot * 0.85f / (item.Box.Width * aspect));
            item.Size = MathF.Min(item.Size, fit);
        }
        for (var k = 0; k < copies.Count; k++)
        {
            var item = copies[k];
            var foot = pane.Bottom + (pane.Top - pane.Bottom - item.Height) * (k % 2 == 0 ? 0.65f : 0.35f);
            item.Copies.Add((pane.Left + slot * (k + 0.5f), foot));
        }
        foreach (var item in seen) item.Foot = item.Copies[0].Foot;
    }

    static void layOutSky(List<Item> sky, List<Item> standing, float aspect, Random random)
    {
        var copies = sky.SelectMany(i => Enumerable.Repeat(i, i.Motif.Count)).ToList();
        if (copies.Count == 0) return;
        if (copies.Count > 3) foreach (var item in sky) item.Size *= 0.75f;
        var tops = standing.SelectMany(i => allCopies(i, aspect)).ToList();
        for (var k = 0; k < copies.Count; k++)
        {
            var item = copies[k];
            var x = (k + 0.5f) / copies.Count * (1 - 2 * margin) + margin + jitter(random, copies.Count > 3 ? 0.01f : 0.04f);
            var w = item.Width(aspect);
            x = Math.Clamp(x, margin + w / 2, 1 - margin - w / 2);
            // Above whatever stands below, never past the top.
            var under = tops.Where(t => t.Right > x - w / 2 && t.Left < x + w / 2).Select(t => t.Top).DefaultIfEmpty(0.45f).Max();
            var h = item.Height;
            var foot = MathF.Max(under + 0.02f, copies.Count > 3 ? 0.62f + (k % 2) * 0.1f : 0.66f) + jitter(random, 0.02f);
            if (foot + h > skyTop) foot = MathF.Max(under + 0.01f, skyTop - h);
            item.Copies.Add((x, foot));
        }
        foreach (var item in sky) item.Foot = item.Copies[0].Foot;
    }

    static IEnumerable<(float Left, float Right, float Top)> allCopies(Item item, float aspect)
    {
        foreach (var (x, foot) in item.Copies) yield return (x - item.Width(aspect) / 2, x + item.Width(aspect) / 2, foot + item.Height);
        foreach (var child in item.Children)
            foreach (var c in allCopies(child, aspect)) yield return c;
    }

    // Children in or behind their anchor are drawn before it, the rest after.
    static void draw(Item item, float aspect, RewardScene scene, List<PlacedMotif> placed)
    {
        foreach (var child in item.Children.Where(c => c.Relation is "behind" || c.Relation == "in" && item.Class != ScaleClass.Huge))
            draw(child, aspect, scene, placed);
        var box = item.Box;
        foreach (var (x, foot) in item.Copies)
        {
            // The file gives the square's centre and foot; the drawing's own centre and foot go where they were laid out.
            var offset = ((box.Left + box.Right) / 2 - 0.5f) * item.Size * aspect;
            var fileX = x - (item.Flip ? -offset : offset);
            var fileY = foot - (1 - box.Bottom) * item.Size;
            scene.Motifs.Add(new RewardMotif { Svg = item.Motif.Name, X = round(fileX), Y = round(fileY), Size = round(item.Size), Flip = item.Flip });
            var w = item.Width(aspect);
            placed.Add(new PlacedMotif(item.Motif.Name, x - w / 2, foot, x + w / 2, foot + item.Height, item.Tree));
        }
        foreach (var child in item.Children.Where(c => !(c.Relation is "behind" || c.Relation == "in" && item.Class != ScaleClass.Huge)))
            draw(child, aspect, scene, placed);
    }

    static float round(float v) => MathF.Round(v, 3);

    static float jitter(Random random, float amount) => (float)(random.NextDouble() * 2 - 1) * amount;

    static int seedOf(string name)
    {
        var hash = 2166136261u;
        foreach (var b in Encoding.UTF8.GetBytes(name)) hash = (hash ^ b) * 16777619u;
        return (int)(hash & 0x7FFFFFFF);
    }
}
