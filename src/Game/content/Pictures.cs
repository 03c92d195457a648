using System.Numerics;
using Ironvale.Engine.Rendering;

namespace Ironvale.Game.Content;

/// <summary>
/// Every 2D picture of the menus, painted by code the first time it is asked for and cached after.
/// </summary>
public static partial class Pictures
{
    public const int FlagWidth = 96;
    public const int FlagHeight = 64;
    public const int PlayerIconSize = 128;
    public const int EnvironmentWidth = 320;
    public const int EnvironmentHeight = 180;
    public const int BackdropWidth = 1280;
    public const int BackdropHeight = 720;
    public const int IconSize = 64;
    public const int WeaponWidth = 256;
    public const int WeaponHeight = 96;

    private static readonly Lazy<IReadOnlyList<Picture>> playerIcons = new(DrawPlayerIcons);
    private static readonly Lazy<IReadOnlyList<Picture>> environments = new(DrawEnvironments);
    private static readonly Lazy<Picture> menuBackdrop = new(DrawMenuBackdrop);
    private static readonly Lazy<IReadOnlyList<Picture>> weaponSilhouettes = new(DrawWeaponSilhouettes);
    private static readonly Lazy<Picture> panelFrame = new(DrawPanelFrame);
    private static readonly Lazy<IReadOnlyDictionary<string, Picture>> icons = new(DrawIcons);

    public static IReadOnlyList<(string Country, Picture Flag)> CountryFlags => countryFlags.Value;

    public static IReadOnlyList<(string LanguageName, Picture Flag)> LanguageFlags => languageFlags.Value;

    /// <summary>Soldier portraits for profiles, 128x128, each on its own badge colour.</summary>
    public static IReadOnlyList<Picture> PlayerIcons => playerIcons.Value;

    public static IReadOnlyList<string> EnvironmentNames { get; } =
    [
        "Dust Outpost",
        "Frost Ridge",
        "Harbor Yard",
        "Jungle Ruins",
        "Night City",
        "Red Canyon",
        "Old Factory",
    ];

    public static IReadOnlyList<string> EnvironmentDescriptions { get; } =
    [
        "A sun-baked outpost held by a hostile squad. Clear it building by building.",
        "Wind-scoured peaks and frozen pines. Push through the snow to the ridge bunker.",
        "Stacked containers and idle cranes by the water. Sweep the yard before the ship sails.",
        "Crumbling temples under a thick green canopy. Watch the vines and the shadows.",
        "A sleepless skyline of lit windows and dark alleys. Take the rooftops block by block.",
        "Towering red arches over a dry riverbed. Hold the high ground or lose the canyon.",
        "Cold brick halls and silent chimneys. Flush the squad out of the old works.",
    ];

    /// <summary>Map thumbnails, 320x180, in the order of <see cref="EnvironmentNames"/>.</summary>
    public static IReadOnlyList<Picture> Environments => environments.Value;

    /// <summary>Main menu backdrop, 1280x720; kept dark so light text reads on it.</summary>
    public static Picture MenuBackdrop => menuBackdrop.Value;

    public static IReadOnlyList<string> WeaponNames { get; } =
    [
        "Pistol",
        "Carbine",
        "Assault Rifle",
        "SMG",
        "Double Pistols",
        "PDR SMG",
        "Pump Shotgun",
        "Heavy Machine Gun",
        "Sniper Rifle",
        "Rocket Launcher",
    ];

    /// <summary>Side views, 256x96, white on transparent, in the order of <see cref="WeaponNames"/>.</summary>
    public static IReadOnlyList<Picture> WeaponSilhouettes => weaponSilhouettes.Value;

    /// <summary>
    /// A 96x96 rounded panel frame for 9-slice drawing: corners stay within <see cref="PanelFrameBorder"/> pixels.
    /// </summary>
    public static Picture PanelFrame => panelFrame.Value;

    public static int PanelFrameBorder => 24;

    public static IReadOnlyList<string> IconNames { get; } =
    [
        "Lock", "Check", "CheckEmpty", "Coin", "Star", "Gear", "Home", "Back", "Trophy", "Profile", "Power",
        "Play", "Gift", "Weapon", "Globe", "Music", "Speaker", "Crosshair", "Solo", "Team", "FreeForAll", "Close",
    ];

    /// <summary>The 64x64 icons in the order of <see cref="IconNames"/>; all white on transparent except the coin.</summary>
    public static IReadOnlyList<Picture> Icons => IconNames.Select(n => icons.Value[n]).ToArray();

    public static Picture Lock => icons.Value["Lock"];

    public static Picture Check => icons.Value["Check"];

    public static Picture CheckEmpty => icons.Value["CheckEmpty"];

    public static Picture Coin => icons.Value["Coin"];

    public static Picture Star => icons.Value["Star"];

    public static Picture Gear => icons.Value["Gear"];

    public static Picture Home => icons.Value["Home"];

    public static Picture Back => icons.Value["Back"];

    public static Picture Trophy => icons.Value["Trophy"];

    public static Picture Profile => icons.Value["Profile"];

    public static Picture Power => icons.Value["Power"];

    public static Picture Play => icons.Value["Play"];

    public static Picture Gift => icons.Value["Gift"];

    public static Picture Weapon => icons.Value["Weapon"];

    public static Picture Globe => icons.Value["Globe"];

    public static Picture Music => icons.Value["Music"];

    public static Picture Speaker => icons.Value["Speaker"];

    public static Picture Crosshair => icons.Value["Crosshair"];

    public static Picture Solo => icons.Value["Solo"];

    public static Picture Team => icons.Value["Team"];

    public static Picture FreeForAll => icons.Value["FreeForAll"];

    public static Picture Close => icons.Value["Close"];

    /// <summary>
    /// Draws every group on the thread pool at once, so a loading screen can await one task instead of
    /// paying for each group on first use.
    /// </summary>
    public static Task PreloadAsync()
    {
        Func<object>[] groups =
        [
            () => CountryFlags, () => LanguageFlags, () => PlayerIcons, () => Environments, () => MenuBackdrop,
            () => icons.Value, () => WeaponSilhouettes, () => PanelFrame,
        ];
        return Task.WhenAll(groups.Select(Task.Run));
    }

    /// <summary>Every picture, drawing whatever has not been drawn yet.</summary>
    public static IEnumerable<Picture> All()
    {
        foreach (var (_, flag) in CountryFlags)
        {
            yield return flag;
        }

        foreach (var (_, flag) in LanguageFlags)
        {
            yield return flag;
        }

        foreach (var picture in PlayerIcons.Concat(Environments).Append(MenuBackdrop).Concat(Icons).Concat(WeaponSilhouettes).Append(PanelFrame))
        {
            yield return picture;
        }
    }

    private static Vector2 V(float x, float y) => new(x, y);

    private static Color32 Hex(string hex) => Color32.FromHex(hex);

    private static GradientStop Stop(float offset, Color32 color) => new(offset, color);

    /// <summary>
    /// Paints on a scratch layer of the same size and transform, keeps only what falls inside the
    /// mask contours, then blends the layer down.
    /// </summary>
    private static void Masked(PicturePainter target, Action<PicturePainter> draw, IReadOnlyList<IReadOnlyList<Vector2>> mask, float opacity = 1f)
    {
        var picture = target.Target;
        var layer = new Picture(picture.Name + ".layer", picture.Width, picture.Height);
        var painter = new PicturePainter(layer) { Transform = target.Transform };
        draw(painter);
        painter.Mode = PaintMode.Erase;
        var outside = new List<IReadOnlyList<Vector2>>(mask.Count + 1);
        var inverse = Matrix3x2.Invert(target.Transform, out var inv) ? inv : Matrix3x2.Identity;
        outside.Add(Outline.Rect(0, 0, picture.Width, picture.Height).Select(v => Vector2.Transform(v, inverse)).ToArray());
        outside.AddRange(mask);
        painter.FillPath(outside, Color32.White, FillRule.EvenOdd);
        target.DrawPicture(layer, 0, 0, opacity);
    }

    private static Picture DrawPanelFrame()
    {
        var picture = new Picture("PanelFrame", 96, 96);
        var p = new PicturePainter(picture);
        var frame = Outline.RoundedRect(0, 0, 96, 96, 14);
        var inside = Outline.RoundedRect(2, 2, 92, 92, 12);
        p.FillPath([frame, inside], Brush.Linear(V(0, 0), V(0, 96), Hex("#8A9A86F2"), Hex("#4A5A52F2")), FillRule.EvenOdd);
        p.FillPolygon(inside, Brush.Linear(V(0, 2), V(0, 94), Hex("#1C272BE0"), Hex("#10171AE0")));
        p.FillRoundedRect(3, 3, 90, 10, 10, Color32.White.WithAlpha(10));
        // Amber ticks on the top corners, kept inside the 9-slice border.
        p.Line(V(16, 1), V(32, 1), 2, Hex("#D9A441"), false);
        p.Line(V(64, 1), V(80, 1), 2, Hex("#D9A441"), false);
        return picture;
    }
}
