/*
 * Builds short synthesised sounds and saves them as WAV files. Each recipe method creates a Synth
 * of a given length, adds tones or noise to it and returns it without writing anything. The table
 * All ties a clip name to a recipe and a peak, and WriteAll goes through it in order, running the
 * recipe and passing the peak to ToWav. Recipes share only the constant tables and pitches, so
 * they can run in any order.
 */
namespace QuillMoor.AssetGen;

/// <summary>
/// The sound effect clips, one per effect name: soft wooden clicks, a gentle miss that does not
/// scold, bright chimes for correct strokes and letters, pencil scratches for drawing.
/// </summary>
public static class SoundEffectClips
{
    /// <summary>
    /// These tables are shared between recipes: Bell serves Twinkle and the Correct clips, Marimba
    /// serves Selected, Switched and the clicks, and Soft serves Missed. Editing one changes every
    /// clip that uses it.
    /// </summary>
    static readonly (float, float)[] Bell = [(1f, 1f), (2.76f, 0.28f), (5.4f, 0.08f)];
    static readonly (float, float)[] Marimba = [(1f, 1f), (3.93f, 0.22f), (9.9f, 0.04f)];
    static readonly (float, float)[] Soft = [(1f, 1f), (2f, 0.12f)];

    // Equal-tempered pitches of the notes used (hertz).
    const float E4 = 329.63f, G4 = 392.00f, C5 = 523.25f, E5 = 659.25f, G5 = 783.99f, A5 = 880.00f,
        C6 = 1046.50f, D6 = 1174.66f, E6 = 1318.51f, G6 = 1567.98f, C7 = 2093.00f;

    /// <summary>
    /// Names must stay unique, since each becomes a file name and a later duplicate would overwrite
    /// the earlier clip. The entries hold functions, so nothing is synthesised until WriteAll calls
    /// them. The lambdas fix the arguments that set the variants of Click and Scratch apart.
    /// </summary>
    public static IReadOnlyList<(string Name, Func<Synth> Make, float Peak)> All { get; } =
    [
        ("Selected", Selected, 0.5f),
        ("Switched", Switched, 0.4f),
        ("Swoosh", Swoosh, 0.45f),
        ("Missed", Missed, 0.4f),
        ("Twinkle", Twinkle, 0.45f),
        ("Correct", Correct, 0.6f),
        ("CorrectShort", CorrectShort, 0.5f),
        ("CorrectMiddle", CorrectMiddle, 0.55f),
        ("Click1", () => Click(C6), 0.35f),
        ("Click2", () => Click(D6), 0.35f),
        ("Click3", () => Click(E6), 0.35f),
        ("Click4", () => Click(G5), 0.35f),
        ("Click5", () => Click(A5), 0.35f),
        ("Draw1", () => Scratch(2600f, 4200f), 0.25f),
        ("Draw2", () => Scratch(3400f, 2400f), 0.25f),
    ];

    /// <summary>Writes every clip as NAME.wav into the folder; returns the files written.</summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var files = new List<string>();
        foreach (var (name, make, peak) in All)
        {
            var path = Path.Combine(folder, name + ".wav");
            File.WriteAllBytes(path, make().ToWav(peak));
            files.Add(path);
        }
        return files;
    }

    static Synth Selected()
    {
        var s = new Synth(0.35f);
        s.Tone(0f, 0.3f, E5, 0.8f, 14f, Marimba);
        // Starts before the first note has ended, so the two overlap; 0.06 + 0.29 comes to the
        // full 0.35 of the clip.
        s.Tone(0.06f, 0.29f, C6, 1f, 12f, Marimba);
        return s;
    }

    static Synth Switched()
    {
        var s = new Synth(0.2f);
        s.Tone(0f, 0.12f, G5, 1f, 30f, Marimba);
        s.Tone(0.07f, 0.13f, D6, 0.7f, 30f, Marimba);
        return s;
    }

    static Synth Swoosh()
    {
        var s = new Synth(0.45f);
        s.Noise(0f, 0.45f, 1f, 500f, 3500f, 0.15f, 5f);
        return s;
    }

    // Two soft, low notes stepping down a little: "oops", not a buzzer.
    static Synth Missed()
    {
        var s = new Synth(0.5f);
        s.Tone(0f, 0.22f, G4, 1f, 9f, Soft);
        // The glide target is 3 percent below E4, about 319.7 hertz.
        s.Tone(0.16f, 0.34f, E4, 0.9f, 8f, Soft, glideTo: E4 * 0.97f);
        return s;
    }

    static Synth Twinkle()
    {
        var s = new Synth(0.9f);
        float[] notes = [C6, E6, G6, C7, G6, C7];
        // Start and length always add up to 0.9, so every note lasts to the end of the clip: the
        // sixth starts at 0.35 and runs for 0.55.
        for (int i = 0; i < notes.Length; i++) s.Tone(i * 0.07f, 0.9f - i * 0.07f, notes[i], 0.6f, 6f, Bell);
        return s;
    }

    // A bright rising arpeggio that rings into a chord.
    static Synth Correct()
    {
        var s = new Synth(1.4f);
        s.Tone(0f, 1.4f, C5, 0.7f, 3f, Bell);
        s.Tone(0.08f, 1.32f, E5, 0.7f, 3f, Bell);
        s.Tone(0.16f, 1.24f, G5, 0.7f, 3f, Bell);
        s.Tone(0.24f, 1.16f, C6, 0.9f, 3f, Bell);
        return s;
    }

    static Synth CorrectShort()
    {
        var s = new Synth(0.45f);
        s.Tone(0f, 0.45f, E6, 1f, 9f, Bell);
        s.Tone(0.03f, 0.42f, G6, 0.5f, 10f, Bell);
        return s;
    }

    static Synth CorrectMiddle()
    {
        var s = new Synth(0.8f);
        s.Tone(0f, 0.8f, G5, 0.8f, 5f, Bell);
        s.Tone(0.1f, 0.7f, C6, 0.9f, 5f, Bell);
        s.Tone(0.2f, 0.6f, E6, 0.7f, 5f, Bell);
        return s;
    }

    static Synth Click(float pitch)
    {
        var s = new Synth(0.12f);
        s.Tone(0f, 0.12f, pitch, 1f, 45f, Marimba, attack: 0.001f);
        // The noise covers just the first 0.02 of the 0.12 clip, under the start of the tone.
        s.Noise(0f, 0.02f, 0.3f, 4000f, 2000f, 0.001f, 150f);
        return s;
    }

    static Synth Scratch(float from, float to)
    {
        var s = new Synth(0.25f);
        // Draw1 passes a rising pair, 2600 to 4200, and Draw2 a falling one, 3400 to 2400, which
        // keeps the two scratches distinct.
        s.Noise(0f, 0.25f, 1f, from, to, 0.03f, 9f);
        return s;
    }
}
