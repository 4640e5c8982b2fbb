using System.Text;
using System.Text.Json.Nodes;

namespace QuillMoor.Fuzz;

/// <summary>
/// Makes broken variants of a JSON resource: a value swapped for a hostile one (null, numbers out
/// of range or not finite, huge or odd texts, wrong kinds, deep nesting), list entries copied many
/// times, keys dropped or renamed, and raw byte damage (flips, cuts, insertions, invalid UTF-8).
/// </summary>
public sealed class JsonMutator(string seed, int randomSeed) : IMutator
{
    readonly Random random = new(randomSeed);

    static readonly string[] hostileValues =
    [
        "null", "0", "-1", "1e39", "-1e39", "1e400", "-1e400", "3.4028236e38", "1e-39", "NaN", "\"NaN\"", "\"Infinity\"",
        "2147483648", "-2147483649", "99999999999999999999", "\"\"", "\" \"", "true", "[]", "{}", "[null]", "{\"x\":null}",
        "\"💥\"", "\"\\u0000\"", "\"../../../../etc/passwd\"", "\"<NAME><NAME>\"", "\"(((\"", "\")\"",
    ];

    /// <summary>A broken variant of the seed, as the bytes a file would hold.</summary>
    public byte[] Mutate()
    {
        var choice = random.Next(10);
        if (choice < 6 && TryMutateTree(seed, out var mutated)) return Encoding.UTF8.GetBytes(mutated);
        return ByteDamage.Apply(random, Encoding.UTF8.GetBytes(seed), hostileValues);
    }

    bool TryMutateTree(string text, out string mutated)
    {
        mutated = text;
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: new System.Text.Json.JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
        if (root == null) return false;
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        // Values are swapped through a marker so that raw literals JSON nodes cannot hold (1e400, NaN) reach the text.
        var marker = $"\u0001MARK{random.Next()}\u0001";
        string? raw = null;
        var target = nodes[random.Next(nodes.Count)];
        switch (random.Next(5))
        {
            case 0 or 1:
                raw = hostileValues[random.Next(hostileValues.Length)];
                if (!Replace(root, target, JsonValue.Create(marker))) return false;
                break;
            case 2:
                raw = random.Next(3) switch
                {
                    0 => "\"" + new string('字', random.Next(1000, 300_000)) + "\"",
                    1 => new string('[', 5000) + new string(']', 5000),
                    _ => random.Next(-1_000_000, 1_000_000).ToString(System.Globalization.CultureInfo.InvariantCulture),
                };
                if (!Replace(root, target, JsonValue.Create(marker))) return false;
                break;
            case 3:
                if (target.Parent is not JsonArray list || list.Count == 0) return false;
                var copies = random.Next(2) == 0 ? random.Next(2, 20) : random.Next(1000, 20_000);
                var element = list[random.Next(list.Count)];
                for (int i = 0; i < copies; i++) list.Add(element?.DeepClone());
                break;
            default:
                if (target.Parent is not JsonObject owner) return false;
                var name = target.GetPropertyName();
                owner.Remove(name);
                if (random.Next(2) == 0) owner[random.Next(2) == 0 ? name.ToLowerInvariant() : name + "_"] = target;
                break;
        }
        mutated = root.ToJsonString();
        if (raw != null) mutated = mutated.Replace(System.Text.Json.JsonSerializer.Serialize(marker), raw, StringComparison.Ordinal);
        return true;
    }

    static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, child) in o) if (child != null) Collect(child, into);
                break;
            case JsonArray a:
                foreach (var child in a) if (child != null) Collect(child, into);
                break;
        }
    }

    static bool Replace(JsonNode root, JsonNode target, JsonNode replacement)
    {
        if (ReferenceEquals(root, target)) return false;
        switch (target.Parent)
        {
            case JsonObject o:
                o[target.GetPropertyName()] = replacement;
                return true;
            case JsonArray a:
                a[target.GetElementIndex()] = replacement;
                return true;
            default:
                return false;
        }
    }
}
