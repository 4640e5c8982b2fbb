using QuillMoor.Engine;
using QuillMoor.Fuzz;
using QuillMoor.Tests.Progress;

namespace QuillMoor.Tests.Fuzz;

/// <summary>The fuzz command on a small budget: every format the game reads is broken and read, and none crashes, hangs or is wrongly accepted.</summary>
[Collection(SingletonCollection.Name)]
public class FuzzCommandTests
{
    [Fact]
    public void Every_format_is_broken_and_read_without_a_crash_a_hang_or_a_wrong_success()
    {
        const int inputs = 12;
        var output = new StringWriter();
        var exit = QuillMoor.Fuzz.Program.Run(inputs, seed: 5, only: null, output);
        var table = output.ToString();
        Assert.True(exit == 0, table);
        var formats = FuzzFormat.All(ResourceLoader.Default);
        foreach (var kind in Enum.GetValues<SeedKind>()) Assert.Contains(formats, f => f.Kind == kind);
        foreach (var format in formats)
        {
            var row = table.Split('\n').Single(l => l.StartsWith(format.Name + " ", StringComparison.Ordinal));
            Assert.Equal($"{inputs} 0 0 0", string.Join(' ', row[format.Name.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)[..4]));
        }
        Assert.Contains($"fuzz: {inputs * formats.Count} inputs over {formats.Count} formats", table);
    }
}
