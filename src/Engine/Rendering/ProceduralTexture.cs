/*
 * Turns a surface kind, a size and a seed into opaque RGBA pixels using arithmetic alone, with no
 * image files and no state kept between calls. Each painter first builds a Field, which checks the
 * size and carries the seed, then works out whole-number feature counts and hands Paint a function
 * that colours one pixel. Paint runs that function over the image and converts the result to
 * bytes. Randomness comes from hashing coordinates, seed and a channel number, so pixels do not
 * depend on the order they are visited. Channels keep noise layers unrelated, so a new layer needs
 * its own number.
 */
namespace Ironvale.Engine.Rendering;

/// <summary>The tiling surfaces <see cref="ProceduralTexture"/> can paint.</summary>
public enum ProceduralSurface
{
    Concrete,
    MetalPlates,
    WoodPlanks,
    Brick,
    Sand,
    Grass,
    Snow,
    Water,
    Camo,
}

/// <summary>
/// Paints tiling RGBA8 textures (rows top to bottom) from a seed. All noise is periodic over the
/// image, and panel seams, mortar and plank gaps sit away from the borders, so the texture
/// repeats without visible edges. Same arguments always give the same bytes.
/// </summary>
public static class ProceduralTexture
{
    /// <summary>
    /// A new enum member needs its own arm here, or it ends in the exception. The size is not
    /// checked here; the painter's Field does that.
    /// </summary>
    public static (int Width, int Height, byte[] Rgba) Generate(ProceduralSurface surface, int width = 256, int height = 256, int seed = 0) =>
        surface switch
        {
            ProceduralSurface.Concrete => Concrete(width, height, seed),
            ProceduralSurface.MetalPlates => MetalPlates(width, height, seed),
            ProceduralSurface.WoodPlanks => WoodPlanks(width, height, seed),
            ProceduralSurface.Brick => Brick(width, height, seed),
            ProceduralSurface.Sand => Sand(width, height, seed),
            ProceduralSurface.Grass => Grass(width, height, seed),
            ProceduralSurface.Snow => Snow(width, height, seed),
            ProceduralSurface.Water => Water(width, height, seed),
            ProceduralSurface.Camo => Camo(width, height, seed),
            _ => throw new ArgumentOutOfRangeException(nameof(surface), surface, "Unknown surface."),
        };

    public static (int Width, int Height, byte[] Rgba) Concrete(int width = 256, int height = 256, int seed = 0)
    {
        var f = new Field(width, height, seed);
        return Paint(f, (x, y) =>
        {
            // Noise lies in 0 to 1, so subtracting a half lets this layer lighten as well as
            // darken without shifting the average brightness.
            var body = f.Fbm(x, y, 64f, 5, 1) - 0.5f;
            var stain = f.Fbm(x, y, 128f, 3, 2);
            var grain = f.Hash01(x, y, 3) - 0.5f;
            // The hash is evenly spread, so about 1.5% of pixels become dark pits.
            var pit = f.Hash01(x, y, 4) > 0.985f ? -0.12f : 0f;
            // Stains only darken, and only above 0.55: a stain of 0.75 takes off 0.1, one of 0.5
            // nothing.
            var v = 0.56f + (body * 0.22f) - (MathF.Max(0f, stain - 0.55f) * 0.5f) + (grain * 0.06f) + pit;
            return (v, v * 0.99f, v * 0.96f);
        });
    }

    public static (int Width, int Height, byte[] Rgba) MetalPlates(int width = 256, int height = 256, int seed = 0)
    {
        var f = new Field(width, height, seed);
        // Panel counts are whole, so the size stretches to fit: a width of 300 gives 2 panels of
        // 150 pixels rather than 128.
        var panelsX = Cells(width, 128f);
        var panelsY = Cells(height, 128f);
        var panelW = (float)width / panelsX;
        var panelH = (float)height / panelsY;
        var inset = MathF.Min(panelW, panelH) * 0.09f;
        var rivetR = MathF.Max(1.5f, MathF.Min(panelW, panelH) * 0.03f);
        return Paint(f, (x, y) =>
        {
            // Panel-local coordinates, shifted half a panel so seams never land on the border.
            var lx = Mod(x + 0.5f + (panelW * 0.5f), panelW);
            var ly = Mod(y + 0.5f + (panelH * 0.5f), panelH);
            // The modulo gives the two halves of a panel cut by the border the same number, hence
            // the same tone. At width 256, x = 255 gives (255.5 + 64) / 128 = 2.49, cell 2, which
            // wraps to 0, the panel at the left edge.
            var panel = ((int)MathF.Floor((x + 0.5f + (panelW * 0.5f)) / panelW) % panelsX)
                + (31 * ((int)MathF.Floor((y + 0.5f + (panelH * 0.5f)) / panelH) % panelsY));
            var tone = (Hash01(panel, 0, seed, 5) - 0.5f) * 0.06f;
            // Two cells across and 48 down stretch the noise into horizontal streaks, like brushed
            // metal.
            var brushed = (f.Noise(x, y, 2, 48, 6) - 0.5f) * 0.08f;
            var wear = f.Fbm(x, y, 96f, 4, 7);
            var v = 0.46f + tone + brushed + ((wear - 0.5f) * 0.1f);

            // Distance to the nearest seam. Below 1.5 on both sides makes a dark groove about 3
            // pixels wide; the next 2 pixels are the bevel, bright when the top or left seam is
            // near and dark otherwise.
            var edge = MathF.Min(MathF.Min(lx, panelW - lx), MathF.Min(ly, panelH - ly));
            if (edge < 1.5f)
            {
                v = 0.16f;
            }
            else if (edge < 3.5f)
            {
                // Bevel: lit from the top-left.
                v += (lx < ly ? lx : ly) < 3.5f ? 0.14f : -0.1f;
            }

            // Rivets near each panel corner, shaded as small domes.
            var rx = MathF.Min(MathF.Abs(lx - inset), MathF.Abs(panelW - inset - lx));
            // Taking the smaller distance to either inset on each axis folds the four corners into
            // one, so a single circle test draws all four rivets.
            var ry = MathF.Min(MathF.Abs(ly - inset), MathF.Abs(panelH - inset - ly));
            var d = MathF.Sqrt((rx * rx) + (ry * ry));
            if (d < rivetR)
            {
                var dome = 1f - (d / rivetR);
                // Replaces the plate shade rather than adding to it, from 0.38 at the rim to 0.73
                // at the centre. Running after the seam code, a rivet wins where the two overlap
                // on small panels.
                v = 0.38f + (dome * 0.35f);
            }
            else if (d < rivetR + 1f)
            {
                // A one-pixel dark ring that separates the rivet from the plate.
                v -= 0.12f;
            }
            return (v * 0.95f, v, v * 1.06f);
        });
    }

    public static (int Width, int Height, byte[] Rgba) WoodPlanks(int width = 256, int height = 256, int seed = 0)
    {
        var f = new Field(width, height, seed);
        var rows = Cells(height, 32f);
        var plankH = (float)height / rows;
        return Paint(f, (x, y) =>
        {
            var shifted = y + 0.5f + (plankH * 0.5f);
            // Wrapped so the plank split by the top and bottom borders keeps one shade and one
            // joint.
            var plank = (int)MathF.Floor(shifted / plankH) % rows;
            var ly = Mod(shifted, plankH);
            var shade = (Hash01(plank, 0, seed, 11) - 0.5f) * 0.16f;
            // One butt joint per plank, between 15% and 85% of the width so it stays off the side
            // borders.
            var jointX = (0.15f + (0.7f * Hash01(plank, 1, seed, 12))) * width;

            // Grain runs along the plank: long in x, tight in y, bent by low-frequency noise.
            var warp = f.Fbm(x, y, 96f, 3, 13);
            // Seven rings per plank make a whole number of cycles over the height (56 for 8
            // planks), so the sine meets itself at the border. The warp is added as up to 6 extra
            // turns, and being periodic it does not break that.
            var rings = 0.5f + (0.5f * MathF.Sin((((y + 0.5f) / height * rows * 7f) + (warp * 6f)) * MathF.Tau));
            var fibre = f.Noise(x, y, Cells(width, 64f), Cells(height, 2f), 14);
            var v = 0.62f + shade - (rings * 0.12f) + ((fibre - 0.5f) * 0.1f);
            // Dark gap along the plank's top edge, or the joint about 2 pixels wide. The next
            // branch softens the gap with a shadow below it.
            if (ly < 1.5f || MathF.Abs(x + 0.5f - jointX) < 1f)
            {
                v = 0.18f;
            }
            else if (ly < 3f)
            {
                v -= 0.1f;
            }
            return (v * 0.78f, v * 0.55f, v * 0.32f);
        });
    }

    public static (int Width, int Height, byte[] Rgba) Brick(int width = 256, int height = 256, int seed = 0)
    {
        var f = new Field(width, height, seed);
        var rows = 2 * Cells(height, 64f); // even, so the running bond repeats vertically
        var rowH = (float)height / rows;
        var perRow = Cells(width, 64f);
        var brickW = (float)width / perRow;
        var mortar = MathF.Max(1f, rowH * 0.09f);
        return Paint(f, (x, y) =>
        {
            var sy = y + 0.5f + (rowH * 0.5f);
            var row = (int)MathF.Floor(sy / rowH) % rows;
            var ly = Mod(sy, rowH);
            // Even rows shift by a quarter brick and odd rows by three quarters. With 64-pixel
            // bricks that is 16 and 48, so upright joints fall at 48 and 16 and never on the side
            // border, which a plain 0 and one half would cause.
            var sx = x + 0.5f + (brickW * 0.25f) + ((row & 1) == 1 ? brickW * 0.5f : 0f);
            var col = (int)MathF.Floor(sx / brickW) % perRow;
            var lx = Mod(sx, brickW);
            var grain = f.Hash01(x, y, 21) - 0.5f;
            // Mortar takes the top and left strip of each cell only; the neighbouring cells supply
            // the other two sides.
            if (ly < mortar || lx < mortar)
            {
                var m = 0.66f + (grain * 0.08f) + ((f.Fbm(x, y, 32f, 2, 22) - 0.5f) * 0.1f);
                return (m, m * 0.97f, m * 0.9f);
            }
            // Hashed by row and column, not by pixel, so a whole brick shares one tone.
            var tone = Hash01(row, col, seed, 23) - 0.5f;
            var surface = f.Fbm(x, y, 24f, 3, 24) - 0.5f;
            var v = 0.55f + (tone * 0.16f) + (surface * 0.18f) + (grain * 0.05f);
            return (v * 1.1f, v * 0.5f, v * 0.36f);
        });
    }

    public static (int Width, int Height, byte[] Rgba) Sand(int width = 256, int height = 256, int seed = 0)
    {
        var f = new Field(width, height, seed);
        var waves = Cells(height, 24f);
        // Whole turns across the width tilt the ripples while keeping them periodic. A height of
        // 256 gives 11 waves and a slant of 2.
        var slant = Math.Max(1, waves / 4);
        return Paint(f, (x, y) =>
        {
            var u = (x + 0.5f) / width;
            var w = (y + 0.5f) / height;
            var warp = f.Fbm(x, y, 96f, 3, 31);
            var ripple = MathF.Sin(((slant * u) + (waves * w) + (warp * 1.5f)) * MathF.Tau);
            var dunes = f.Fbm(x, y, 128f, 3, 32) - 0.5f;
            var grain = f.Hash01(x, y, 33) - 0.5f;
            var v = 0.78f + (ripple * 0.05f) + (dunes * 0.14f) + (grain * 0.08f);
            return (v, v * 0.85f, v * 0.6f);
        });
    }

    public static (int Width, int Height, byte[] Rgba) Grass(int width = 256, int height = 256, int seed = 0)
    {
        var f = new Field(width, height, seed);
        return Paint(f, (x, y) =>
        {
            var patches = f.Fbm(x, y, 96f, 4, 41);
            // Cells about 3 pixels wide and 12 tall stretch the noise into upright blades.
            var blades = f.Noise(x, y, Cells(width, 3f), Cells(height, 12f), 42);
            var fine = f.Hash01(x, y, 43) - 0.5f;
            // Patches above 0.55 turn yellowish by raising red most: at 0.75, dry is 0.24 and the
            // red factor goes from 0.45 to 0.69.
            var dry = MathF.Max(0f, patches - 0.55f) * 1.2f;
            var v = 0.38f + ((blades - 0.5f) * 0.3f) + (fine * 0.08f) + ((patches - 0.5f) * 0.15f);
            return (v * (0.45f + dry), v * 1.05f, v * (0.28f + (dry * 0.2f)));
        });
    }

    public static (int Width, int Height, byte[] Rgba) Snow(int width = 256, int height = 256, int seed = 0)
    {
        var f = new Field(width, height, seed);
        return Paint(f, (x, y) =>
        {
            var drift = f.Fbm(x, y, 128f, 4, 51);
            var crust = f.Fbm(x, y, 16f, 2, 52) - 0.5f;
            var sparkle = f.Hash01(x, y, 53) > 0.993f ? 0.08f : 0f;
            var grain = f.Hash01(x, y, 54) - 0.5f;
            var shadow = MathF.Max(0f, 0.55f - drift) * 0.35f;
            var v = 0.93f - shadow + (crust * 0.08f) + (grain * 0.03f) + sparkle;
            // Red loses most in shadow and blue gains a little, so hollows look bluish. Bright
            // pixels can pass 1 here and rely on the clamp in ToByte.
            return (v - (shadow * 0.5f), v - (shadow * 0.2f), v + 0.03f);
        });
    }

    public static (int Width, int Height, byte[] Rgba) Water(int width = 256, int height = 256, int seed = 0)
    {
        var f = new Field(width, height, seed);
        var k = Cells(Math.Max(width, height), 40f);
        // Whole-number wave vectors keep every wave periodic over the tile.
        (int A, int B, float Amp)[] waves = [(k, k / 2, 0.5f), (-(k / 2) - 1, k + 1, 0.35f), (k + 2, -k, 0.25f)];
        return Paint(f, (x, y) =>
        {
            var u = (x + 0.5f) / width;
            var w = (y + 0.5f) / height;
            var warp = f.Fbm(x, y, 64f, 3, 61) * 2f;
            var sum = 0f;
            foreach (var (a, b, amp) in waves)
            {
                sum += amp * MathF.Sin(((a * u) + (b * w) + warp) * MathF.Tau);
            }
            var depth = f.Fbm(x, y, 128f, 3, 62) - 0.5f;
            // Dividing by 1.1 brings the highest possible sum to 1, and the cube leaves only sharp
            // peaks: full height adds 0.45, half height about 0.06. Troughs are cut to zero so
            // they are not darkened.
            var crest = MathF.Pow(MathF.Max(0f, sum / 1.1f), 3f) * 0.45f;
            var v = 0.5f + (sum * 0.08f) + (depth * 0.12f);
            return ((v * 0.18f) + crest, (v * 0.5f) + crest, (v * 0.78f) + crest);
        });
    }

    public static (int Width, int Height, byte[] Rgba) Camo(int width = 256, int height = 256, int seed = 0)
    {
        var f = new Field(width, height, seed);
        (float R, float G, float B)[] palette = [(0.1f, 0.1f, 0.08f), (0.42f, 0.33f, 0.2f), (0.24f, 0.33f, 0.16f), (0.5f, 0.52f, 0.34f)];
        return Paint(f, (x, y) =>
        {
            var a = f.Fbm(x, y, 48f, 4, 71);
            var b = f.Fbm(x, y, 40f, 4, 72);
            // The first noise decides alone at its extremes; the second only splits the middle
            // band. So a = 0.5 with b = 0.6 picks colour 2, while a = 0.7 picks 0 whatever b is.
            var index = a > 0.62f ? 0 : a < 0.4f ? 1 : b > 0.5f ? 2 : 3;
            var (r, g, bl) = palette[index];
            var cloth = (f.Hash01(x, y, 73) - 0.5f) * 0.04f;
            return (r + cloth, g + cloth, bl + cloth);
        });
    }

    /// <summary>
    /// The shade function gets whole pixel coordinates and may return values outside 0 to 1, since
    /// ToByte limits them.
    /// </summary>
    private static (int Width, int Height, byte[] Rgba) Paint(Field f, Func<int, int, (float R, float G, float B)> shade)
    {
        var rgba = new byte[f.Width * f.Height * 4];
        for (var y = 0; y < f.Height; y++)
        {
            for (var x = 0; x < f.Width; x++)
            {
                var (r, g, b) = shade(x, y);
                var i = ((y * f.Width) + x) * 4;
                rgba[i] = ToByte(r);
                rgba[i + 1] = ToByte(g);
                rgba[i + 2] = ToByte(b);
                rgba[i + 3] = 255;
            }
        }
        return (f.Width, f.Height, rgba);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // How many repeats of a feature about `featurePixels` wide fit the size, at least one.
    private static int Cells(int size, float featurePixels) => Math.Max(1, (int)MathF.Round(size / featurePixels));

    /// <summary>
    /// Floors instead of truncating, so a negative input still lands in the range: Mod(-1, 128) is
    /// 127, where % would give -1.
    /// </summary>
    private static float Mod(float a, float m) => a - (m * MathF.Floor(a / m));

    private static float Hash01(int x, int y, int seed, int channel)
    {
        // The mixing depends on multiplications wrapping at 32 bits, even in a build that checks
        // for overflow.
        unchecked
        {
            var h = (uint)x * 0x8DA6B343u;
            h ^= (uint)y * 0xD8163841u;
            h ^= (uint)seed * 0xCB1AB31Fu;
            h ^= (uint)channel * 0x9E3779B9u;
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            h *= 0x846CA68Bu;
            h ^= h >> 16;
            // Keeps the top 24 bits, which a float holds exactly, so the result stays below 1.
            // Converting all 32 bits could round up to 1.
            return (h >> 8) * (1f / 16777216f);
        }
    }

    // Periodic value noise over one image: lattice coordinates wrap at whole numbers of cells,
    // so the value at the right edge continues into the left.
    private readonly struct Field(int width, int height, int seed)
    {
        /// <summary>
        /// Painters build the Field before anything else, so a bad size throws here, before it is
        /// used in a division or to size the buffer.
        /// </summary>
        public int Width { get; } = width > 0 ? width : throw new ArgumentOutOfRangeException(nameof(width), width, "Width must be positive.");

        public int Height { get; } = height > 0 ? height : throw new ArgumentOutOfRangeException(nameof(height), height, "Height must be positive.");

        /// <summary>
        /// One independent value per pixel, for grain and specks. It needs no wrapping because
        /// neighbouring pixels are unrelated anyway.
        /// </summary>
        public float Hash01(int x, int y, int channel) => ProceduralTexture.Hash01(x, y, seed, channel);

        // Value noise with cellsX by cellsY lattice cells across the image.
        public float Noise(int px, int py, int cellsX, int cellsY, int channel)
        {
            // Samples at the pixel centre. At width 256 with 4 cells, pixel 255 gives 3.99: it
            // blends lattice column 3 with column 4, which wraps to 0, the column where the left
            // edge begins.
            var fx = (px + 0.5f) / Width * cellsX;
            var fy = (py + 0.5f) / Height * cellsY;
            var x0 = (int)MathF.Floor(fx);
            var y0 = (int)MathF.Floor(fy);
            var tx = Fade(fx - x0);
            var ty = Fade(fy - y0);
            var xa = Wrap(x0, cellsX);
            var xb = Wrap(x0 + 1, cellsX);
            var ya = Wrap(y0, cellsY);
            var yb = Wrap(y0 + 1, cellsY);
            var top = Lerp(ProceduralTexture.Hash01(xa, ya, seed, channel), ProceduralTexture.Hash01(xb, ya, seed, channel), tx);
            var bottom = Lerp(ProceduralTexture.Hash01(xa, yb, seed, channel), ProceduralTexture.Hash01(xb, yb, seed, channel), tx);
            return Lerp(top, bottom, ty);
        }

        // Fractal sum whose largest feature is about `featurePixels` wide; each octave doubles the cell count.
        public float Fbm(int px, int py, float featurePixels, int octaves, int channel)
        {
            var cx = Cells(Width, featurePixels);
            var cy = Cells(Height, featurePixels);
            var sum = 0f;
            var amp = 0.5f;
            var total = 0f;
            for (var o = 0; o < octaves; o++)
            {
                // Shifting keeps counts whole, so every octave tiles: 4 cells become 8, then 16.
                // The step of 101 gives each octave its own channel; base channels must stay
                // distinct and no higher than 101 to avoid meeting another layer's octaves.
                sum += amp * Noise(px, py, cx << o, cy << o, channel + (o * 101));
                total += amp;
                amp *= 0.5f;
            }
            // Dividing by the summed weights (0.875 for three octaves) keeps the range at 0 to 1
            // for any octave count. At least one octave is needed, as none would give 0 / 0.
            return sum / total;
        }

        private static int Wrap(int i, int n) => ((i % n) + n) % n;

        /// <summary>
        /// Eases from 0 to 1 with a flat slope at both ends (0.25 gives about 0.10), which hides
        /// creases along the lattice lines.
        /// </summary>
        private static float Fade(float t) => t * t * t * ((t * ((t * 6f) - 15f)) + 10f);

        private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
    }
}
