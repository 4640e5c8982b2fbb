using System.Text.Json.Nodes;

namespace QuillMoor.Cloud;

/// <summary>A JSON tree kept as leaves under slash-separated paths, the way the realtime database addresses it.</summary>
public static class JsonTree
{
    /// <summary>Keys may not hold these; the database protocol reserves them.</summary>
    static readonly char[] forbidden = ['.', '#', '$', '[', ']', '\0'];

    /// <summary>The path's segments, or null when a segment is empty-but-inner, reserved or a control character.</summary>
    public static string[]? Split(string path)
    {
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        foreach (var s in segments)
            if (s.IndexOfAny(forbidden) >= 0 || s.Any(char.IsControl) || s.Length > 768) return null;
        return segments;
    }

    public static string Join(string path, string child)
    {
        var tail = string.Join('/', child.Split('/', StringSplitOptions.RemoveEmptyEntries));
        return path.Length == 0 ? tail : tail.Length == 0 ? path : path + "/" + tail;
    }

    /// <summary>Every proper prefix of path, the user's node ("") included.</summary>
    public static IEnumerable<string> Ancestors(string path)
    {
        if (path.Length == 0) yield break;
        yield return "";
        for (var i = path.IndexOf('/'); i >= 0; i = path.IndexOf('/', i + 1)) yield return path[..i];
    }

    /// <summary>Whether every key in the value is a legal key.</summary>
    public static bool HasValidKeys(JsonNode? value) => value switch
    {
        JsonObject o => o.All(p => p.Key.Length > 0 && Split(p.Key) is { Length: > 0 } && HasValidKeys(p.Value)),
        JsonArray a => a.All(HasValidKeys),
        _ => true,
    };

    public static IEnumerable<(string Path, string Json)> Leaves(string path, JsonNode? value)
    {
        switch (value)
        {
            case null:
                yield break;
            case JsonObject o:
                foreach (var (key, child) in o)
                    foreach (var leaf in Leaves(Join(path, key), child)) yield return leaf;
                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                    foreach (var leaf in Leaves(Join(path, i.ToString(System.Globalization.CultureInfo.InvariantCulture)), a[i])) yield return leaf;
                break;
            default:
                yield return (path, value.ToJsonString());
                break;
        }
    }

    /// <summary>The node at path rebuilt from its leaves; null when there are none.</summary>
    public static JsonNode? Assemble(string path, IEnumerable<(string Path, string Json)> rows)
    {
        JsonObject? root = null;
        foreach (var (leafPath, json) in rows)
        {
            var value = JsonNode.Parse(json);
            if (leafPath == path) return value;
            var relative = path.Length == 0 ? leafPath : leafPath[(path.Length + 1)..];
            root ??= new JsonObject();
            var node = root;
            var segments = relative.Split('/');
            for (var i = 0; i < segments.Length - 1; i++)
            {
                if (node[segments[i]] is not JsonObject next)
                {
                    next = new JsonObject();
                    node[segments[i]] = next;
                }
                node = next;
            }
            node[segments[^1]] = value;
        }
        return root;
    }
}
