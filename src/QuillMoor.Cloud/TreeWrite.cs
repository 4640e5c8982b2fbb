using System.Text;
using System.Text.Json.Nodes;

namespace QuillMoor.Cloud;

/// <summary>
/// A write to a user's tree worked out before the store is touched: the nodes it replaces (each
/// with everything below it) and the leaves it puts in their place, or why it cannot be taken.
/// </summary>
public sealed class TreeWrite
{
    /// <summary>Paths relative to users/&lt;uid&gt;, "" being the user's node itself.</summary>
    public IReadOnlyList<string> Replaced { get; }
    public IReadOnlyList<(string Path, string Json)> Leaves { get; }
    /// <summary>The UTF-8 size of the leaves' paths and values, as the store counts it.</summary>
    public long Bytes { get; }
    /// <summary>Why the write cannot be taken; null when it can.</summary>
    public string? Problem { get; }

    TreeWrite(IReadOnlyList<(string Path, JsonNode? Value)> nodes, JsonNode? body)
    {
        Replaced = nodes.Select(n => n.Path).ToArray();
        if (!JsonTree.HasValidKeys(body))
        {
            Leaves = [];
            Problem = "Invalid data; keys may not contain . # $ [ ] or control characters";
            return;
        }
        Leaves = nodes.SelectMany(n => JsonTree.Leaves(n.Path, n.Value)).ToArray();
        Bytes = Leaves.Sum(l => (long)Encoding.UTF8.GetByteCount(l.Path) + Encoding.UTF8.GetByteCount(l.Json));
        // Two names for one place ("x" and "x/"), or a node and one inside it, would leave the tree depending on which came first.
        if (firstOverlap(Replaced) is { } path) Problem = $"Invalid data; the update names {describe(path)} twice, or it and a child of it";
        else if (firstOverlap(Leaves.Select(l => l.Path)) is { } leaf) Problem = $"Invalid data; two values are given for {describe(leaf)}";
    }

    /// <summary>The node at path replaced by value (null deletes it).</summary>
    public static TreeWrite Put(string path, JsonNode? value) => new([(path, value)], value);

    /// <summary>Each named child of the node at path replaced; children set to null deleted.</summary>
    public static TreeWrite Update(string path, JsonObject children) =>
        new(children.Select(p => (JsonTree.Join(path, p.Key), p.Value)).ToList(), children);

    static string describe(string path) => path.Length == 0 ? "the user's node" : $"\"{path}\"";

    /// <summary>A path given twice, or one that another lies under; null when there is none.</summary>
    static string? firstOverlap(IEnumerable<string> paths)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var all = paths.ToList();
        foreach (var path in all)
            if (!seen.Add(path)) return path;
        foreach (var path in all)
            foreach (var ancestor in JsonTree.Ancestors(path))
                if (seen.Contains(ancestor)) return ancestor;
        return null;
    }
}
