using System.Globalization;

namespace Ironvale.Engine.Rendering;

/// <summary>An 8-bit RGBA colour with straight (non-premultiplied) alpha.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static Color32 White { get; } = new(255, 255, 255);
    public static Color32 Black { get; } = new(0, 0, 0);
    public static Color32 Clear { get; } = new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the leading '#' is optional).</summary>
    public static Color32 FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var digits = hex.StartsWith('#') ? hex.AsSpan(1) : hex.AsSpan();
        if (digits.Length is not (6 or 8)
            || !uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            throw new FormatException($"'{hex}' is not a #RRGGBB or #RRGGBBAA colour.");
        }

        if (digits.Length == 6)
        {
            value = (value << 8) | 0xFF;
        }

        return new Color32((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
    }

    /// <summary>Linear blend of every channel; t is clamped to [0, 1].</summary>
    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color32(Mix(a.R, b.R, t), Mix(a.G, b.G, t), Mix(a.B, b.B, t), Mix(a.A, b.A, t));
    }

    public Color32 WithAlpha(byte alpha) => this with { A = alpha };

    /// <summary>Scales the alpha by a factor in [0, 1]; handy for translucent variants of a palette colour.</summary>
    public Color32 Fade(float factor) => this with { A = ToByte(A * Math.Clamp(factor, 0f, 1f)) };

    /// <summary>Blends towards white by amount in [0, 1], keeping alpha.</summary>
    public Color32 Lighten(float amount) => Lerp(this, White with { A = A }, amount);

    /// <summary>Blends towards black by amount in [0, 1], keeping alpha.</summary>
    public Color32 Darken(float amount) => Lerp(this, Black with { A = A }, amount);

    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";

    private static byte Mix(byte a, byte b, float t) => ToByte(a + ((b - a) * t));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}
