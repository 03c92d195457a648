/*
 * Checks the procedural surface textures through the RGBA bytes they return: repeatability,
 * opacity, contrast, tiling, size handling and dominant colour. Theory data built from the enum
 * feeds the surface-wide tests. For tiling, SeamStats measures colour jumps at the wrap and inside
 * the image, and Continues compares the two. A separate test runs that pair on images built not to
 * tile, so the check itself is proven able to fail.
 */
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.Tests.Rendering;

public sealed class MeshTextureTests
{
    /// <summary>
    /// Read from the enum at run time, so a newly added surface joins these tests without an edit
    /// here.
    /// </summary>
    public static TheoryData<ProceduralSurface> Surfaces => [.. Enum.GetValues<ProceduralSurface>()];

    public static TheoryData<ProceduralSurface, int, int> SurfacesAndSizes
    {
        get
        {
            var data = new TheoryData<ProceduralSurface, int, int>();
            foreach (var s in Enum.GetValues<ProceduralSurface>())
            {
                data.Add(s, 128, 128);
                // The sides differ and neither is a power of two, so a swapped width and height
                // cannot hide behind a square image.
                data.Add(s, 200, 96);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void SameSeed_GivesSameBytes_OtherSeedDiffers(ProceduralSurface surface)
    {
        var a = ProceduralTexture.Generate(surface, 64, 48, 5);
        var b = ProceduralTexture.Generate(surface, 64, 48, 5);
        var c = ProceduralTexture.Generate(surface, 64, 48, 6);

        Assert.Equal((64, 48), (a.Width, a.Height));
        Assert.Equal(64 * 48 * 4, a.Rgba.Length);
        Assert.Equal(a.Rgba, b.Rgba);
        // Compares bytes by position. Of 64 * 48 * 4 = 12288 bytes, more than 1228 must change
        // with the seed.
        var differing = a.Rgba.Zip(c.Rgba).Count(p => p.First != p.Second);
        Assert.True(differing > a.Rgba.Length / 10, $"{surface}: only {differing} bytes change with the seed");
    }

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void Texture_IsOpaque_AndNotAFlatColour(ProceduralSurface surface)
    {
        var (w, h, rgba) = ProceduralTexture.Generate(surface, 128, 128, 1);
        var luminance = new double[w * h];
        var colours = new HashSet<uint>();
        for (var i = 0; i < w * h; i++)
        {
            Assert.Equal(255, rgba[(i * 4) + 3]);
            // The weights add up to 1, so the deviation stays on the 0 to 255 scale and the 3.0
            // below means three byte levels.
            luminance[i] = (0.3 * rgba[i * 4]) + (0.59 * rgba[(i * 4) + 1]) + (0.11 * rgba[(i * 4) + 2]);
            // Packs a pixel's four bytes into one key. Alpha was just asserted to be 255, so
            // distinct keys are distinct RGB colours.
            colours.Add(BitConverter.ToUInt32(rgba, i * 4));
        }
        var mean = luminance.Average();
        var deviation = Math.Sqrt(luminance.Average(l => (l - mean) * (l - mean)));
        Assert.True(deviation > 3.0, $"{surface}: luminance deviation {deviation:F2}");
        Assert.True(colours.Count > 32, $"{surface}: only {colours.Count} colours");
    }

    [Theory]
    [MemberData(nameof(SurfacesAndSizes))]
    public void Texture_TilesSeamlessly(ProceduralSurface surface, int width, int height)
    {
        var (w, h, rgba) = ProceduralTexture.Generate(surface, width, height, 3);
        var (edgeX, interiorX) = SeamStats(rgba, w, h, horizontal: true);
        var (edgeY, interiorY) = SeamStats(rgba, w, h, horizontal: false);

        // The limit is twice the interior mean plus 2, so an interior of 4 accepts an edge up to
        // 10. The added 2 keeps a nearly flat surface from failing over a tiny difference.
        Assert.True(Continues(edgeX, interiorX), $"{surface}: left/right seam {edgeX:F2} vs interior {interiorX:F2}");
        Assert.True(Continues(edgeY, interiorY), $"{surface}: top/bottom seam {edgeY:F2} vs interior {interiorY:F2}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SeamCheck_CatchesAnImageThatDoesNotTile(bool wave)
    {
        // A ramp, or a wave of 2.25 periods: both continue smoothly inside but jump at the wrap.
        const int w = 64;
        const int h = 48;
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = ((y * w) + x) * 4;
                // The ramp peaks at 63 * 4 = 252, so the byte cast does not wrap; its edge jumps
                // by 252 against a limit of 10. The wave stops a quarter period out of step: red
                // is about 227 in the last column and 139 in the first, a jump of 88 against a
                // limit near 30.
                rgba[i] = wave ? (byte)(128 + (100 * Math.Sin(2 * Math.PI * 2.25 * (x + 0.5) / w))) : (byte)(x * 4);
                rgba[i + 1] = wave ? (byte)(128 + (100 * Math.Sin(2 * Math.PI * 2.25 * (y + 0.5) / h))) : (byte)(y * 5);
                rgba[i + 3] = 255;
            }
        }
        var (edgeX, interiorX) = SeamStats(rgba, w, h, horizontal: true);
        var (edgeY, interiorY) = SeamStats(rgba, w, h, horizontal: false);
        Assert.False(Continues(edgeX, interiorX), $"{edgeX:F2} vs {interiorX:F2}");
        Assert.False(Continues(edgeY, interiorY), $"{edgeY:F2} vs {interiorY:F2}");
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 17)]
    public void TinySizes_StillWork(int width, int height)
    {
        foreach (var surface in Enum.GetValues<ProceduralSurface>())
        {
            var (w, h, rgba) = ProceduralTexture.Generate(surface, width, height, 9);
            Assert.Equal(width * height * 4, rgba.Length);
            Assert.Equal((width, height), (w, h));
        }
    }

    [Theory]
    [InlineData(0, 16)]
    [InlineData(16, -1)]
    public void NonPositiveSize_Throws(int width, int height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => ProceduralTexture.Concrete(width, height));
    }

    // Mean channel values (R, G, B) must be ordered as the material's colour suggests.
    [Theory]
    [InlineData(ProceduralSurface.Grass, 1, 0)]
    [InlineData(ProceduralSurface.Grass, 1, 2)]
    [InlineData(ProceduralSurface.Water, 2, 0)]
    [InlineData(ProceduralSurface.Sand, 0, 2)]
    [InlineData(ProceduralSurface.Brick, 0, 1)]
    [InlineData(ProceduralSurface.WoodPlanks, 0, 2)]
    [InlineData(ProceduralSurface.Snow, 2, 0)]
    public void Texture_HasItsMaterialsColour(ProceduralSurface surface, int strongerChannel, int weakerChannel)
    {
        var (w, h, rgba) = ProceduralTexture.Generate(surface, 64, 64, 2);
        double Mean(int channel) => Enumerable.Range(0, w * h).Average(i => rgba[(i * 4) + channel]);
        Assert.True(Mean(strongerChannel) > Mean(weakerChannel) + 5);
        if (surface == ProceduralSurface.Snow)
        {
            // Blue above red would also accept a dark blue image, so snow must be bright in its
            // weaker channel too.
            Assert.True(Mean(0) > 200);
        }
    }

    [Fact]
    public void NamedFactories_MatchGenerate()
    {
        Assert.Equal(ProceduralTexture.Generate(ProceduralSurface.Brick, 32, 32, 4).Rgba, ProceduralTexture.Brick(32, 32, 4).Rgba);
        Assert.Equal(ProceduralTexture.Generate(ProceduralSurface.Camo, 32, 32, 4).Rgba, ProceduralTexture.Camo(32, 32, 4).Rgba);
        Assert.NotEqual(ProceduralTexture.Sand(32, 32, 4).Rgba, ProceduralTexture.Snow(32, 32, 4).Rgba);
    }

    // Periodic noise makes the wrap an ordinary neighbour pair; a seam stands far above the mean.
    private static bool Continues(double edge, double interior) => edge <= (2.0 * interior) + 2.0;

    // Mean RGB difference across the wrap (last column/row against the first) and between
    // neighbouring columns/rows inside the image.
    private static (double Edge, double Interior) SeamStats(byte[] rgba, int w, int h, bool horizontal)
    {
        // Sums the absolute R, G and B differences, 0 to 765, and leaves alpha out. Bytes widen to
        // int before the subtraction, so negative results reach Abs intact.
        int Diff(int x0, int y0, int x1, int y1)
        {
            var a = ((y0 * w) + x0) * 4;
            var b = ((y1 * w) + x1) * 4;
            return Math.Abs(rgba[a] - rgba[b]) + Math.Abs(rgba[a + 1] - rgba[b + 1]) + Math.Abs(rgba[a + 2] - rgba[b + 2]);
        }

        double edge = 0;
        double interior = 0;
        if (horizontal)
        {
            for (var y = 0; y < h; y++)
            {
                edge += Diff(w - 1, y, 0, y);
                for (var x = 0; x + 1 < w; x++)
                {
                    interior += Diff(x, y, x + 1, y);
                }
            }
            // Each row has one wrap pair and w - 1 inner pairs, so both results are means per
            // pair. A width of 1 would give 0 / 0, which is NaN and fails Continues.
            return (edge / h, interior / (h * (w - 1)));
        }
        for (var x = 0; x < w; x++)
        {
            edge += Diff(x, h - 1, x, 0);
            for (var y = 0; y + 1 < h; y++)
            {
                interior += Diff(x, y, x, y + 1);
            }
        }
        return (edge / w, interior / (w * (h - 1)));
    }
}
