namespace Ironvale.Engine.Rendering;

public sealed class Picture
{
    public Picture(string name, int width, int height)
    {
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
    public Color32 GetPixel(int x, int y) => Pixels[(y * Width) + x];
}
