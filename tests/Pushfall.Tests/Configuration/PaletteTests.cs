/*
 * Turns the colours of the shipped node table into numbers that can be held to a limit. For
 * neighbouring values, Tile, Linear and Lab lead to DeltaE2000, the perceived difference between
 * two colours; for captions, Linear and Luminance lead to Contrast. DeltaE2000 is itself tested
 * against known pairs, because the palette test is worth no more than its formula. The
 * configuration is shared between tests, so it is reset before and after each one here.
 */
using Pushfall.Board;
using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Configuration;

/// <summary>The authored look of the twelve values: each step reads as a new colour, each caption reads on its tile.</summary>
public sealed class PaletteTests : IDisposable
{
    /// <summary>
    /// An earlier test may have left its own configuration loaded; the reset makes the next use
    /// read afresh.
    /// </summary>
    public PaletteTests() => TestGame.ResetConfiguration();

    public void Dispose() => TestGame.ResetConfiguration();

    [Fact]
    public void Every_value_s_tile_is_clearly_another_colour_than_the_next_value_s()
    {
        var nodes = AssetsConfiguration.instance.NodesData;
        // Pins the length first, since the loop would pass without comparing anything on a list of
        // one.
        Assert.Equal(12, nodes.Count);
        for (var i = 1; i < nodes.Count; i++)
        {
            var (a, b) = (Tile(nodes[i - 1]), Tile(nodes[i]));
            var difference = DeltaE2000(Lab(a), Lab(b));
            Assert.True(difference >= 10, $"{nodes[i - 1].NodeText} {a.ToHex()} and {nodes[i].NodeText} {b.ToHex()}: ΔE00 {difference:F1}");
        }
    }

    [Fact]
    public void Every_caption_contrasts_with_its_tile_by_at_least_4_5_to_1()
    {
        foreach (var node in AssetsConfiguration.instance.NodesData)
        {
            // 4.5 to 1 is the minimum the WCAG guidelines set at level AA for text of normal size.
            var ratio = Contrast(Tile(node), node.FontColor);
            Assert.True(ratio >= 4.5, $"{node.NodeText}: caption {node.FontColor.ToHex()} on {Tile(node).ToHex()} is {ratio:F2}:1");
        }
    }

    // Pairs from Sharma, Wu and Dalal's CIEDE2000 test data, so the formula the palette is held to is the real one.
    [Theory]
    [InlineData(50, 2.6772, -79.7751, 50, 0, -82.7485, 2.0425)]
    [InlineData(50, 0, 0, 50, -1, 2, 2.3669)]
    [InlineData(50, 2.5, 0, 73, 25, -18, 27.1492)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    public void The_colour_difference_matches_the_published_test_data(double l1, double a1, double b1, double l2, double a2, double b2, double expected) =>
        Assert.Equal(expected, DeltaE2000((l1, a1, b1), (l2, a2, b2)), 4);

    private static Color Tile(NodeData node) => node.NodeMeshMaterial!.Color;

    /// <summary>
    /// Undoes the sRGB encoding, which is a straight line near black and a power curve above it. A
    /// channel of 0.5 becomes about 0.21, so averaging or weighting the raw values would be wrong.
    /// </summary>
    private static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    /// <summary>
    /// Green weighs most because the eye is most sensitive to it. The weights add up to 1, so white
    /// has luminance 1.
    /// </summary>
    private static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static double Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        // Lighter over darker, so the order of the arguments does not matter. Black and white give
        // 1.05 / 0.05 = 21, equal colours 1.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static (double L, double A, double B) Lab(Color c)
    {
        var (r, g, b) = (Linear(c.R), Linear(c.G), Linear(c.B));
        // Linear RGB to XYZ, with x and z divided by the D65 white point; y needs no division
        // because its white is 1. White thus ends at L 100 with A and B near 0.
        var x = (0.4124564 * r + 0.3575761 * g + 0.1804375 * b) / 0.95047;
        var y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        var z = (0.0193339 * r + 0.1191920 * g + 0.9503041 * b) / 1.08883;
        // The cube root is too steep near zero, so small values follow a straight line that meets
        // it at 216/24389. Black gives 16/116, which makes L exactly 0.
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    private static double DeltaE2000((double L, double A, double B) p, (double L, double A, double B) q)
    {
        static double Rad(double d) => d * Math.PI / 180;
        static double Deg(double r) => r * 180 / Math.PI;
        static double Pow7(double v) => Math.Pow(v, 7);
        var cBar = (Math.Sqrt(p.A * p.A + p.B * p.B) + Math.Sqrt(q.A * q.A + q.B * q.B)) / 2;
        // Stretches the A axis for dull colours: g is 0.5 for pure greys and approaches 0 as the
        // chroma grows far beyond 25.
        var g = 0.5 * (1 - Math.Sqrt(Pow7(cBar) / (Pow7(cBar) + Pow7(25))));
        var (a1, a2) = ((1 + g) * p.A, (1 + g) * q.A);
        var (c1, c2) = (Math.Sqrt(a1 * a1 + p.B * p.B), Math.Sqrt(a2 * a2 + q.B * q.B));
        // Atan2 returns -180 to 180 degrees; adding 360 and taking the remainder brings the hue
        // into 0 to 360, so -90 becomes 270.
        var h1 = (Deg(Math.Atan2(p.B, a1)) + 360) % 360;
        var h2 = (Deg(Math.Atan2(q.B, a2)) + 360) % 360;
        // Takes the shorter way round the hue circle: from 350 to 10 the plain difference is -340,
        // which becomes 20. A grey has no hue, so the difference is then 0.
        var dh = c1 * c2 == 0 ? 0 : h2 - h1 > 180 ? h2 - h1 - 360 : h2 - h1 < -180 ? h2 - h1 + 360 : h2 - h1;
        var dL = q.L - p.L;
        var dC = c2 - c1;
        var dH = 2 * Math.Sqrt(c1 * c2) * Math.Sin(Rad(dh / 2));
        var lBar = (p.L + q.L) / 2;
        var cBarP = (c1 + c2) / 2;
        // The mean has to lie on the shorter arc as well: 350 and 10 average to 0, not 180. If one
        // colour is grey its hue is 0, and the sum is simply the other's hue.
        var hBar = c1 * c2 == 0 ? h1 + h2 : Math.Abs(h1 - h2) <= 180 ? (h1 + h2) / 2 : h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;
        var t = 1 - 0.17 * Math.Cos(Rad(hBar - 30)) + 0.24 * Math.Cos(Rad(2 * hBar)) + 0.32 * Math.Cos(Rad(3 * hBar + 6)) - 0.20 * Math.Cos(Rad(4 * hBar - 63));
        // Peaks at 30 for a mean hue of 275, in the blues, and fades quickly to either side, so
        // the rt term below matters only there.
        var rotation = 30 * Math.Exp(-Math.Pow((hBar - 275) / 25, 2));
        var rc = 2 * Math.Sqrt(Pow7(cBarP) / (Pow7(cBarP) + Pow7(25)));
        // Lightness steps count fully around L 50 and less towards black and white: sl is 1 at 50
        // and about 1.75 at 100.
        var sl = 1 + 0.015 * (lBar - 50) * (lBar - 50) / Math.Sqrt(20 + (lBar - 50) * (lBar - 50));
        var sc = 1 + 0.045 * cBarP;
        var sh = 1 + 0.015 * cBarP * t;
        var rt = -Math.Sin(Rad(2 * rotation)) * rc;
        return Math.Sqrt(Math.Pow(dL / sl, 2) + Math.Pow(dC / sc, 2) + Math.Pow(dH / sh, 2) + rt * (dC / sc) * (dH / sh));
    }
}
