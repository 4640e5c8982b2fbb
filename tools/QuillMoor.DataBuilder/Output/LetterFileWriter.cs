/*
 * Turns a built letter into JSON on disk: one file for each stroke entry, then one letter file
 * that refers to those strokes by name. The letter's entries, names, contours and relations are
 * read as parallel lists, so index i must mean the same stroke in all four. The methods that
 * describe the JSON do no file work. They hand their steps to one shared helper that owns the
 * stream and the writer, which gives both kinds of file the same encoding and final newline.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using QuillMoor.DataBuilder.Letters;

namespace QuillMoor.DataBuilder.Output;

/// <summary>
/// Writes a letter file and its stroke shape files. Coordinates are whole letter units, keys are in
/// a fixed order and the text is compact, so a rebuild gives the same bytes.
/// </summary>
public static class LetterFileWriter
{
    public const string LetterFolder = "LetterPaths";
    public const string StrokeFolder = "LetterPaths/Strokes";

    public static void Write(BuiltLetter letter, string resourcesRoot)
    {
        var strokeDir = Path.Combine(resourcesRoot, StrokeFolder);
        // The stroke folder lies inside the letter folder, so this one call also creates the
        // folder that the letter file needs below.
        Directory.CreateDirectory(strokeDir);
        for (int i = 0; i < letter.Entries.Count; i++)
            File.WriteAllBytes(Path.Combine(strokeDir, letter.Names[i]), StrokeJson(letter.Entries[i].Center, letter.Contours[i]));
        File.WriteAllBytes(Path.Combine(resourcesRoot, LetterFolder, letter.Letter), LetterJson(letter));
    }

    public static byte[] StrokeJson(IReadOnlyList<Vector2> center, IReadOnlyList<Vector2> contour) => json(w =>
    {
        w.WriteStartObject();
        w.WriteNumber("CurrentGateIndex", 0);
        writePoints(w, "Center", center);
        writePoints(w, "Contour", contour);
        w.WriteEndObject();
    });

    public static byte[] LetterJson(BuiltLetter letter) => json(w =>
    {
        w.WriteStartObject();
        w.WriteString("Name", letter.Letter);
        writeVector(w, "Corner", letter.Corner);
        w.WriteStartArray("StrokeEntries");
        for (int i = 0; i < letter.Entries.Count; i++)
        {
            var entry = letter.Entries[i];
            var rel = letter.Relations[i];
            w.WriteStartObject();
            // The same name the stroke file was saved under: it is the link from the letter to its
            // points.
            w.WriteString("Name", letter.Names[i]);
            // The points are already in letter units, so each entry is placed without shift, scale
            // or rotation.
            writeVector(w, "Offset", Vector2.Zero);
            writeVector(w, "Scale", Vector2.One);
            w.WriteNumber("Rotation", 0);
            w.WriteStartArray("AlignTo");
            foreach (var a in rel.AlignTo)
            {
                w.WriteStartObject();
                w.WriteNumber("StrokeOffset", a.StrokeOffset);
                w.WriteBoolean("Start", a.Start);
                w.WriteBoolean("Middle", a.Middle);
                w.WriteBoolean("End", a.End);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            writeRefs(w, "LenRef", rel.LenRef);
            writeRefs(w, "StartBorder", rel.StartBorder);
            writeRefs(w, "EndBorder", rel.EndBorder);
            w.WriteBoolean("IsConnectedToPrev", entry.IsConnectedToPrev);
            w.WriteBoolean("CanBeConnectedToPrev", false);
            w.WriteBoolean("IsSkippable", false);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    });

    static void writeRefs(Utf8JsonWriter w, string key, IReadOnlyList<RefEnd> refs)
    {
        w.WriteStartArray(key);
        foreach (var r in refs)
        {
            w.WriteStartObject();
            w.WriteNumber("StrokeOffset", r.StrokeOffset);
            w.WriteString("Type", r.Type);
            w.WriteString("Ref", r.Ref);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    static void writePoints(Utf8JsonWriter w, string key, IReadOnlyList<Vector2> points)
    {
        w.WriteStartArray(key);
        foreach (var p in points) writeVector(w, null, p);
        w.WriteEndArray();
    }

    /// <summary>
    /// A null key writes a bare object, as an array element needs; inside an object the key is
    /// required. Halves round to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    static void writeVector(Utf8JsonWriter w, string? key, Vector2 v)
    {
        if (key == null) w.WriteStartObject(); else w.WriteStartObject(key);
        w.WriteNumber("x", (int)MathF.Round(v.X));
        w.WriteNumber("y", (int)MathF.Round(v.Y));
        w.WriteEndObject();
    }

    static byte[] json(Action<Utf8JsonWriter> write)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            write(w);
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }
}
