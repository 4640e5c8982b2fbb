/*
 * Checks the shipped pen table against the looks defined in code and the resource files, so that a
 * pen added in one place but not the others fails here.
 */
using QuillMoor.Engine;
using QuillMoor.Ink;
using QuillMoor.Looks;

namespace QuillMoor.Tests.Ink;

public class PenResourceTests
{
    [Fact]
    public void EveryListedPenHasALookWhoseTexturesShip()
    {
        var table = ResourceLoader.Default.LoadJson<PenTypeTable>("Common/pen_types");
        Assert.NotNull(table);
        var looks = PenLooks.All.ToDictionary(l => l.Type, l => l.Template);
        Assert.Equal(33, table.PenTypeEntries.Count);
        // Compared in order: the table and PenLooks.All must list the same pens in the same
        // sequence.
        Assert.Equal(looks.Keys, table.PenTypeEntries.Select(e => e.Type));
        foreach (var entry in table.PenTypeEntries)
        {
            Assert.True(ResourceLoader.Default.Exists("PenIcons/" + entry.Type), $"{entry.Type} has no icon");
            var pen = looks[entry.Type].Instantiate();
            // OfType also drops nulls, so a look may leave a texture unset.
            var textures = pen.StripMaterials.Concat(pen.Sprites).Append(pen.StripMaterialForHarai).OfType<string>();
            foreach (var texture in textures)
                Assert.True(ResourceLoader.Default.Exists(texture), $"{entry.Type} uses {texture}, which is not in resources");
        }
    }

    [Fact]
    public void PricesRiseFromFreeStarterPensToALongGoal()
    {
        var prices = ResourceLoader.Default.LoadJson<PenTypeTable>("Common/pen_types")!.PenTypeEntries.Select(e => e.Price).ToList();
        Assert.Equal(0, prices[0]);
        Assert.True(prices.Count(p => p == 0) >= 2, "a child starts with a choice of pens");
        // Equal neighbours pass, so several pens may share a price; only a drop fails.
        Assert.Equal(prices.Order(), prices);
        Assert.True(prices[^1] >= 1000, "the last pen stays a long goal");
    }
}
