using System.Text;

namespace QuillMoor.ContentChecker;

/// <summary>
/// Lays a scene row out as a picture: flying things (sun, moon, stars, birds, notes ...) spread
/// over the sky band, the rest stand in a row on the backdrop's ground line, the first motif
/// largest. Small offsets come from the picture's name, so a rebuild places everything the same.
/// </summary>
public static class SceneComposer
{
    static readonly HashSet<string> flying = new(StringComparer.Ordinal)
    {
        "sun", "sunrise", "star", "glowing-star", "shooting-star", "crescent-moon", "full-moon", "cloud", "high-voltage",
        "rainbow", "cyclone", "wind-face", "fireworks", "airplane", "bird", "dove", "eagle", "butterfly", "kite", "balloon",
        "thought-balloon", "speech-balloon", "musical-notes", "musical-note", "red-heart", "sparkles", "snowflake", "rocket",
        "helicopter", "honeybee", "cloud-with-rain", "sun-behind-cloud", "ringed-planet", "light-bulb", "red-question-mark",
        "check-mark-button", "crown", "comet", "milky-way",
    };

    const int maxStanding = 12;
    const int maxFlying = 10;

    public static bool IsFlying(string motif) => flying.Contains(motif);

    public static RewardScene Compose(string picture_name, SceneText scene)
    {
        var random = new Random(seedOf(picture_name));
        var ground = RewardBackdrops.GroundLine(scene.Backdrop);
        var result = new RewardScene { Background = scene.Backdrop };

        var standing = scene.Motifs.Where(m => !IsFlying(m.Name)).ToList();
        var sky = scene.Motifs.Where(m => IsFlying(m.Name)).ToList();

        // Sky: each flying motif's copies spread over the band above the standing row.
        var skyItems = sky.SelectMany(m => Enumerable.Repeat(m, m.Count)).Take(maxFlying).ToList();
        for (var i = 0; i < skyItems.Count; i++)
        {
            var many = skyItems.Count > 3;
            var x = (i + 0.5f) / skyItems.Count * 0.84f + 0.08f + jitter(random, many ? 0.02f : 0.05f);
            var y = (many ? 0.68f + (i % 2) * 0.1f : 0.74f) + jitter(random, 0.03f);
            var size = many ? 0.13f : skyItems[i].Name is "rainbow" or "sunrise" ? 0.3f : 0.2f;
            if (standing.Count == 0) y -= 0.2f;
            result.Motifs.Add(motif(skyItems[i].Name, x, y, size, false));
        }

        // Ground: the subject first and largest, the others smaller, copies side by side.
        var slots = new List<(string Name, float Size, bool Flip)>();
        for (var m = 0; m < standing.Count; m++)
        {
            var copies = Math.Min(standing[m].Count, maxStanding - slots.Count);
            var size = m == 0 ? (standing.Count == 1 && copies == 1 ? 0.44f : 0.38f) : 0.28f;
            if (copies > 1) size *= MathF.Max(0.45f, 1.1f - copies * 0.12f);
            // Whole figures are narrow in their square; drawn taller they read as big as a face.
            if (standing[m].Name.StartsWith("person-", StringComparison.Ordinal)) size *= 1.3f;
            for (var c = 0; c < copies; c++) slots.Add((standing[m].Name, size, c % 2 == 1));
        }
        // A long row is split: the back half stands higher and smaller, behind the front half.
        var rowsOfSlots = slots.Count > 6 ? new[] { slots.Where((_, i) => i % 2 == 1).ToList(), slots.Where((_, i) => i % 2 == 0).ToList() } : new[] { slots };
        var placed = new List<RewardMotif>();
        for (var r = 0; r < rowsOfSlots.Length; r++)
        {
            var back = rowsOfSlots.Length == 2 && r == 0;
            var line = rowsOfSlots[r];
            var rowScale = back ? 0.8f : 1f;
            var width = line.Sum(s => s.Size * 0.9f * rowScale);
            var scale = width > 0.86f ? 0.86f / width : 1f;
            var left = 0.5f - width * scale / 2;
            foreach (var (name, size, flip) in line)
            {
                var span = size * 0.9f * rowScale * scale;
                var y = ground + (back ? 0.12f : 0) + jitter(random, 0.025f);
                placed.Add(motif(name, left + span / 2 + jitter(random, 0.01f), y, size * rowScale * scale, flip));
                left += span;
            }
        }
        // Nearer (lower) motifs are drawn last, over those behind them.
        result.Motifs.AddRange(placed.OrderByDescending(p => p.Y));
        return result;
    }

    static RewardMotif motif(string name, float x, float y, float size, bool flip) =>
        new() { Svg = name, X = round(x), Y = round(y), Size = round(size), Flip = flip };

    static float round(float v) => MathF.Round(v, 3);

    static float jitter(Random random, float amount) => (float)(random.NextDouble() * 2 - 1) * amount;

    static int seedOf(string name)
    {
        var hash = 2166136261u;
        foreach (var b in Encoding.UTF8.GetBytes(name)) hash = (hash ^ b) * 16777619u;
        return (int)(hash & 0x7FFFFFFF);
    }
}
