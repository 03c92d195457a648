/*
 * Checks the pixel store and the colour type that painting builds on. The picture tests fix the
 * row-major layout, the bounds checks and the version counter that reports changes. The colour
 * tests compare parsing, blending and shading with worked channel values.
 */
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.Tests.Rendering;

public class PictureTests
{
    [Theory]
    [InlineData("", 4, 4)]
    [InlineData("x", 0, 4)]
    [InlineData("x", 4, -1)]
    public void Constructor_InvalidArguments_Throws(string name, int width, int height)
    {
        // ThrowsAny also accepts subclasses, so the checks may throw different kinds of
        // ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => new Picture(name, width, height));
    }

    [Fact]
    public void Constructor_AllocatesTransparentRowMajorPixels()
    {
        var picture = new Picture("p", 3, 2);

        Assert.Equal(6, picture.Pixels.Length);
        Assert.All(picture.Pixels, p => Assert.Equal(Color32.Clear, p));
    }

    [Fact]
    public void GetPixel_ReadsRowMajorTopRowFirst()
    {
        var picture = new Picture("p", 3, 2);
        // Index 1 * 3 + 2 = 5 is column 2 of the second row. The top row staying clear rules out a
        // vertical flip.
        picture.Pixels[(1 * 3) + 2] = Color32.White;

        Assert.Equal(Color32.White, picture.GetPixel(2, 1));
        Assert.Equal(Color32.Clear, picture.GetPixel(2, 0));
    }

    /// <summary>
    /// For (3, 0) the array index would be 3, a valid slot that belongs to (0, 1). An array bounds
    /// check would miss it, so x and y must be checked separately.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(3, 0)]
    [InlineData(0, 2)]
    [InlineData(0, -1)]
    public void GetPixel_OutsidePicture_Throws(int x, int y)
    {
        var picture = new Picture("p", 3, 2);

        Assert.Throws<ArgumentOutOfRangeException>(() => picture.GetPixel(x, y));
    }

    [Fact]
    public void MarkChanged_BumpsVersion()
    {
        var picture = new Picture("p", 2, 2);
        var before = picture.Version;

        picture.MarkChanged();
        picture.SetPixel(0, 0, Color32.Black);

        // MarkChanged and SetPixel each add exactly one.
        Assert.Equal(before + 2, picture.Version);
    }
}

public class PictureColorTests
{
    /// <summary>
    /// The leading # is optional, case does not matter, and a fourth pair sets alpha: 40 is 64.
    /// Without it alpha is 255.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#ff800040", 255, 128, 0, 64)]
    [InlineData("0a0b0c", 10, 11, 12, 255)]
    [InlineData("#00000000", 0, 0, 0, 0)]
    public void FromHex_ValidText_ParsesChannels(string hex, int r, int g, int b, int a)
    {
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), Color32.FromHex(hex));
    }

    /// <summary>
    /// The text "#-12345" has six characters after the #, so a length check alone passes it; the
    /// sign must be refused too.
    /// </summary>
    [Theory]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("#1234567")]
    [InlineData("")]
    [InlineData("#-12345")]
    public void FromHex_MalformedText_Throws(string hex)
    {
        Assert.Throws<FormatException>(() => Color32.FromHex(hex));
    }

    /// <summary>
    /// Values of t outside 0 to 1 act like the nearer end. Alpha blends like the colours: halfway
    /// from 200 to 0 is 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 200)]
    [InlineData(1f, 100, 0)]
    [InlineData(0.5f, 50, 100)]
    [InlineData(-3f, 0, 200)]
    [InlineData(7f, 100, 0)]
    public void Lerp_BlendsAndClamps(float t, int red, int alpha)
    {
        var result = Color32.Lerp(new Color32(0, 10, 20, 200), new Color32(100, 10, 20, 0), t);

        Assert.Equal(new Color32((byte)red, 10, 20, (byte)alpha), result);
    }

    [Fact]
    public void WithAlpha_ChangesOnlyAlpha()
    {
        Assert.Equal(new Color32(1, 2, 3, 9), new Color32(1, 2, 3).WithAlpha(9));
    }

    [Fact]
    public void DarkenAndLighten_KeepAlphaAndMoveTowardsEnds()
    {
        var c = new Color32(100, 100, 100, 80);

        Assert.Equal(new Color32(50, 50, 50, 80), c.Darken(0.5f));
        // Lighten covers half the distance to 255: 100 + 77.5 = 177.5, rounded to 178.
        Assert.Equal(new Color32(178, 178, 178, 80), c.Lighten(0.5f));
    }
}
