/*
 * Checks that a MotionSnapshot can take the place of a group's strips and give way to them again.
 * Each test builds the same scene with sheet, steps the host once, calls Hold with the strips and
 * a rectangle, and compares frames pixel by pixel. The renderer's LastDrawOrder shows whether the
 * strips drew themselves or were replaced by the picture.
 */
using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;

namespace QuillMoor.Tests.Engine.Rendering;

/// <summary>A group of strips drawn as one picture while it moves.</summary>
public class MotionSnapshotTests
{
    /// <summary>
    /// Six strips and the snapshot share one group, so moving the group moves both alike. The
    /// caller disposes the host.
    /// </summary>
    static (HeadlessHost Host, SceneObject Group, MotionSnapshot Snapshot, List<LineStrip> Strips) sheet()
    {
        var host = new HeadlessHost(320, 320);
        var group = host.Scene.Add(new SceneObject("Group"));
        // At 32 pixels per unit this offset is 4.16 by 8.64 pixels, so the group does not sit on
        // whole pixels.
        group.LocalPosition2 = new Vector2(0.13f, -0.27f);
        var strips = new List<LineStrip>();
        for (int i = 0; i < 6; i++)
        {
            var strip = group.AddChild(new LineStrip("Strip" + i)
            {
                Width = 0.25f, StartColor = new SKColor(0x30, 0x20, (byte)(40 * i)), EndColor = new SKColor(0xE0, 0x60, 0x20), Layer = 1, Order = i,
            });
            strip.SetPositions([new Vector2(-3 + i, -2), new Vector2(-2.5f + i, 0.5f), new Vector2(-1 + i * 0.8f, 2.5f)]);
            strips.Add(strip);
        }
        var snapshot = group.AddChild(new MotionSnapshot { Layer = 1 });
        return (host, group, snapshot, strips);
    }

    /// <summary>The frame's pixels, kept: the host reuses its frame image.</summary>
    static SKBitmap draw(HeadlessHost host) => SKBitmap.FromImage(host.Draw());

    /// <summary>
    /// Returns the largest difference found in one channel of one pixel, so a single wrong pixel is
    /// enough to show. Both bitmaps must have the same size.
    /// </summary>
    static int maxChannelDifference(SKBitmap pa, SKBitmap pb)
    {
        int worst = 0;
        for (int y = 0; y < pa.Height; y++)
            for (int x = 0; x < pa.Width; x++)
            {
                SKColor ca = pa.GetPixel(x, y), cb = pb.GetPixel(x, y);
                worst = Math.Max(worst, Math.Max(Math.Max(Math.Abs(ca.Red - cb.Red), Math.Abs(ca.Green - cb.Green)), Math.Max(Math.Abs(ca.Blue - cb.Blue), Math.Abs(ca.Alpha - cb.Alpha))));
            }
        return worst;
    }

    [Fact]
    public void Held_strips_are_one_picture_with_the_same_pixels_where_they_were_captured()
    {
        var (host, _, snapshot, strips) = sheet();
        using var _ = host;
        host.Step();
        using var live = draw(host);
        // The strips' points span -3 to 3 across and -2 to 2.5 up, so this rectangle holds them
        // with room for their width.
        snapshot.Hold(strips, new SKRect(-4, -3, 4, 3.5f));
        Assert.True(snapshot.IsHolding);
        using var held = draw(host);
        Assert.DoesNotContain(host.Renderer.LastDrawOrder, d => d is LineStrip);
        Assert.Equal(0, maxChannelDifference(live, held));
    }

    [Fact]
    public void A_moved_picture_follows_its_group_and_released_strips_draw_themselves_again()
    {
        var (host, group, snapshot, strips) = sheet();
        using var _ = host;
        host.Step();
        snapshot.Hold(strips, new SKRect(-4, -3, 4, 3.5f));
        group.LocalPosition2 += new Vector2(0.5f, 0.25f);
        group.SetUniformScale(0.6f);
        using var moved = draw(host);
        snapshot.Release();
        using var live = draw(host);
        Assert.Contains(host.Renderer.LastDrawOrder, d => d is LineStrip);
        // Resampled while moving, so close rather than equal: the picture sits where the strips are.
        Assert.True(maxChannelDifference(live, moved) < 140, "the moved picture is not where its strips are");
        var (lb, mb) = (live, moved);
        int inked = 0, both = 0;
        for (int y = 0; y < lb.Height; y++)
            for (int x = 0; x < lb.Width; x++)
            {
                // Red below 200 counts as ink. Strips blend from red 48 to 224, so roughly the
                // last seventh of each is too light to count.
                bool l = lb.GetPixel(x, y).Red < 200, m = mb.GetPixel(x, y).Red < 200;
                if (l) inked++;
                if (l && m) both++;
            }
        // Requiring 500 inked pixels keeps two empty frames from passing as a match.
        Assert.True(inked > 500 && both > inked * 0.95, $"{both} of {inked} inked pixels match");
    }
}
