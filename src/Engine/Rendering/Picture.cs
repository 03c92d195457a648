namespace Ironvale.Engine.Rendering;

/// <summary>
/// A CPU-side RGBA image. Pixels are row-major with the top row first and straight alpha.
/// The renderer re-uploads the texture whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Picture
{
    public Picture(string name, int width, int height)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Name = name;
        Width = width;
        Height = height;
        Pixels = new Color32[width * height];
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public Color32[] Pixels { get; }

    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public Color32 GetPixel(int x, int y)
    {
        CheckBounds(x, y);
        return Pixels[(y * Width) + x];
    }

    public void SetPixel(int x, int y, Color32 color)
    {
        CheckBounds(x, y);
        Pixels[(y * Width) + x] = color;
        MarkChanged();
    }

    private void CheckBounds(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Name} ({Width}x{Height}).");
        }
    }
}
