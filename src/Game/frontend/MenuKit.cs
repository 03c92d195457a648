/*
 * Builds the menus' controls in code from one palette and one set of anchors. Node creates the
 * scene object under a parent; Panel, Label, Picture and Button add a single control to such a
 * node, and the larger pieces (title, loading screen, coin pill, dialog) are put together from
 * those. The class keeps no state besides its constant colours: callers get the new control back
 * to place it, fill it or show it. Text goes through Label, which also ties it to the chosen
 * language.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;

namespace Ironvale.Game.Frontend;

/// <summary>
/// Secondary has no case of its own in Style and gets the default steel look; a new value does too
/// until a case is added.
/// </summary>
public enum ButtonStyle { Primary, Secondary, Ghost, Danger, Tile }

/// <summary>The menus' look and the small factories that build their controls.</summary>
public static class MenuKit
{
    /// <summary>A label whose text is a text of the table follows the chosen language.</summary>
    public static Text Localized(this Text text)
    {
        // Reads the text it is given, so call it once the value is set, as Label does.
        LocalizedText.Follow(text);
        return text;
    }

    public static readonly Color32 Ink = new(236, 240, 244);
    public static readonly Color32 Muted = new(160, 174, 188);
    public static readonly Color32 Amber = new(232, 163, 60);
    public static readonly Color32 AmberDark = new(176, 112, 30);
    /// <summary>
    /// The fourth number is the opacity out of 255, so 235 is about 92% and lets a little of the
    /// backdrop through; colours with three numbers do not set it.
    /// </summary>
    public static readonly Color32 Steel = new(44, 58, 74, 235);
    public static readonly Color32 SteelLight = new(66, 86, 108, 245);
    public static readonly Color32 Night = new(14, 18, 24, 235);
    public static readonly Color32 Card = new(22, 29, 38, 230);
    /// <summary>
    /// White at 40 of 255, about 16%, which gives a faint edge on dark cards.
    /// </summary>
    public static readonly Color32 Line = new(255, 255, 255, 40);
    public static readonly Color32 Danger = new(192, 57, 43);
    public static readonly Color32 Good = new(92, 184, 92);

    /// <summary>
    /// Anchors are fractions of the parent with y growing downwards: (0, 0) is the top left and (0,
    /// 1) the bottom left.
    /// </summary>
    public static Vector2 TopLeft => new(0, 0);
    public static Vector2 TopCenter => new(0.5f, 0);
    public static Vector2 TopRight => new(1, 0);
    public static Vector2 Center => new(0.5f, 0.5f);
    public static Vector2 BottomLeft => new(0, 1);
    public static Vector2 BottomCenter => new(0.5f, 1);
    public static Vector2 BottomRight => new(1, 1);
    public static Vector2 MiddleLeft => new(0, 0.5f);
    public static Vector2 MiddleRight => new(1, 0.5f);

    /// <summary>
    /// The new object joins the parent's world, so a parent from the right scene is all a factory
    /// needs.
    /// </summary>
    public static SceneObject Node(SceneObject parent, string name, bool active = true) => parent.World.CreateObject(name, parent, active);

    public static Panel Panel(SceneObject parent, string name, Color32 color, float radius = 0, bool active = true)
    {
        var obj = Node(parent, name, active);
        return obj.Add<Panel>(p =>
        {
            p.Color = color;
            p.CornerRadius = radius;
        });
    }

    /// <summary>A rounded card with a faint border, the base of most menu boxes.</summary>
    public static Panel CardPanel(SceneObject parent, string name, bool active = true)
    {
        // The radius of 14 and the 1.5 border match ButtonStyle.Tile, so cards and tile buttons
        // look alike; change them together.
        var p = Panel(parent, name, Card, 14, active);
        p.BorderColor = Line;
        p.BorderWidth = 1.5f;
        return p;
    }

    /// <summary>
    /// A null colour means Ink: a static readonly colour is no compile-time constant and cannot be
    /// a default argument.
    /// </summary>
    public static Text Label(SceneObject parent, string name, string value, float size, Color32? color = null,
        TextAlign align = TextAlign.Left, bool shadow = false)
    {
        var obj = Node(parent, name);
        return obj.Add<Text>(t =>
        {
            t.Value = value;
            t.FontSize = size;
            t.Color = color ?? Ink;
            t.Align = align;
            t.Shadow = shadow;
        }).Localized();
    }

    /// <summary>
    /// The picture may be null, as for the loading bar, which is then given a FallbackColor. A null
    /// tint means white.
    /// </summary>
    public static Image Picture(SceneObject parent, string name, Picture? picture, Color32? tint = null, bool active = true)
    {
        var obj = Node(parent, name, active);
        return obj.Add<Image>(i =>
        {
            i.Picture = picture;
            i.Tint = tint ?? Color32.White;
        });
    }

    /// <summary>A button with a label (and an optional icon left of it) that runs <paramref name="onClick"/>.</summary>
    public static Button Button(SceneObject parent, string name, string label, ButtonStyle style, Action? onClick,
        Picture? icon = null, float fontSize = 22)
    {
        var obj = Node(parent, name);
        var b = obj.Add<Button>();
        Style(b, style);
        // A null onClick leaves the button without a listener, so the caller can attach one later.
        if (onClick is not null)
            b.AddListener(onClick);
        // The amber of Primary is bright and takes near-black text; the other styles are dark and
        // take Ink. The icon gets the same tint as the label.
        var textColor = style == ButtonStyle.Primary ? new Color32(24, 20, 14) : Ink;
        if (icon is not null)
        {
            var img = Picture(obj, name + "Icon", icon, textColor);
            // The icon is a square of 1.4 font sizes, 30.8 at the default 22, set 16 in from the
            // left when a label follows.
            img.Place(MiddleLeft, new Vector2(string.IsNullOrEmpty(label) ? 0 : 16, 0), new Vector2(fontSize * 1.4f, fontSize * 1.4f), new Vector2(0, 0.5f));
            // With no label the icon is the whole button, so it fills it up to a margin of 10;
            // this comes after Place in order to override it.
            if (string.IsNullOrEmpty(label))
                img.Stretch(10, 10, 10, 10);
        }
        if (!string.IsNullOrEmpty(label))
        {
            var text = Label(obj, name + "Label", label, fontSize, textColor, TextAlign.Center);
            // An icon moves the left edge of the label's area from 8 to 1.8 font sizes, 39.6 at
            // size 22, so the centred text shifts right.
            text.Stretch(icon is null ? 8 : fontSize * 1.8f, 0, 8, 0);
        }
        return b;
    }

    /// <summary>
    /// Each style sets just the properties it lists, so restyling a Ghost button as Primary keeps
    /// the border it had.
    /// </summary>
    public static void Style(Button b, ButtonStyle style)
    {
        switch (style)
        {
            case ButtonStyle.Primary:
                b.Color = Amber;
                b.HoverColor = new Color32(248, 186, 84);
                b.PressedColor = AmberDark;
                break;
            case ButtonStyle.Danger:
                b.Color = Danger;
                b.HoverColor = new Color32(220, 80, 64);
                b.PressedColor = new Color32(140, 40, 30);
                break;
            case ButtonStyle.Ghost:
                // White at low opacity: 14 at rest, 40 under the pointer and 8 when pressed, so
                // whatever lies behind stays visible.
                b.Color = new Color32(255, 255, 255, 14);
                b.HoverColor = new Color32(255, 255, 255, 40);
                b.PressedColor = new Color32(255, 255, 255, 8);
                b.BorderColor = new Color32(255, 255, 255, 70);
                b.BorderWidth = 1.5f;
                break;
            case ButtonStyle.Tile:
                b.Color = Card;
                b.HoverColor = new Color32(34, 46, 60, 240);
                b.PressedColor = new Color32(16, 22, 30, 250);
                b.BorderColor = Line;
                b.BorderWidth = 1.5f;
                b.CornerRadius = 14;
                break;
            default:
                b.Color = Steel;
                b.HoverColor = SteelLight;
                b.PressedColor = new Color32(30, 40, 52, 255);
                break;
        }
    }

    /// <summary>A panel's big title with an amber rule under it.</summary>
    public static Text Title(SceneObject panel, string value, float y = 104)
    {
        // The rule hangs 56 below the title's top: at the default y of 104 the title's box ends at
        // 156 and the rule starts at 160.
        var t = Label(panel, "Title", value, 40, Ink, TextAlign.Left, shadow: true);
        t.Place(TopLeft, new Vector2(64, y), new Vector2(900, 52));
        var rule = Panel(panel, "TitleRule", Amber, 2);
        rule.BlocksPointer = false;
        rule.Place(TopLeft, new Vector2(64, y + 56), new Vector2(72, 4));
        return t;
    }

    /// <summary>A full-window panel of the menu's screen array (hidden until shown).</summary>
    public static SceneObject Screen(SceneObject canvas, string name, bool active = false)
    {
        var obj = Node(canvas, name, active);
        var p = obj.Add<Panel>();
        p.Color = Color32.Clear;
        // The panel is clear but covers the window, so without this it would catch clicks meant
        // for controls behind it.
        p.BlocksPointer = false;
        p.Stretch();
        return obj;
    }

    /// <summary>The hidden full-window loading screen: the backdrop, a title and an empty bar that fills as the scene loads.</summary>
    public static (SceneObject Screen, Image Bar) LoadingScreen(SceneObject canvas, string title)
    {
        // Fully opaque, so the menu cannot show through. It starts inactive, and whoever starts
        // the load must activate it, as MMHandler.LoadLevel does with the object it is given.
        var loading = Panel(canvas, "LoadingScreen", new Color32(8, 10, 14, 255), 0, active: false);
        loading.Stretch();
        var backdrop = Picture(loading.Owner, "LoadingBackdrop", Pictures.MenuBackdrop, new Color32(120, 120, 130));
        // Lets the picture distort to cover the whole window instead of leaving bands at the
        // sides.
        backdrop.PreserveAspect = false;
        backdrop.Stretch();
        var heading = Label(loading.Owner, "LoadingTitle", title, 44, Ink, TextAlign.Center, shadow: true);
        heading.Place(Center, new Vector2(0, -40), new Vector2(800, 60));
        var track = Panel(loading.Owner, "LoadingTrack", new Color32(255, 255, 255, 40), 6);
        track.Place(Center, new Vector2(0, 40), new Vector2(640, 12));
        var bar = Picture(track.Owner, "LoadingBar", null);
        // The bar has no picture, so this colour is what is seen of it. It spans the 640-wide
        // track, and FillAmount sets how much shows: 0.5 covers 320.
        bar.FallbackColor = Amber;
        bar.FillAmount = 0;
        bar.Stretch();
        return (loading.Owner, bar);
    }

    /// <summary>
    /// The header's rounded coin read-out, its right edge <paramref name="right"/> from the header's right and
    /// <paramref name="width"/> wide; returns the count, whose right edge sits <paramref name="countRight"/> in.
    /// </summary>
    public static Text CoinPill(SceneObject header, float right, float width, float countRight)
    {
        // A radius of 22 on a height of 46 is almost half, which rounds the ends fully; adjust
        // both together.
        var coinPill = Panel(header, "CoinPill", new Color32(0, 0, 0, 120), 22);
        coinPill.BorderColor = new Color32(232, 163, 60, 120);
        coinPill.BorderWidth = 1.5f;
        coinPill.Place(MiddleRight, new Vector2(right, 0), new Vector2(width, 46), new Vector2(1, 0.5f));
        var coinIcon = Picture(coinPill.Owner, "CoinIcon", Pictures.Coin);
        coinIcon.Place(MiddleLeft, new Vector2(8, 0), new Vector2(34, 34), new Vector2(0, 0.5f));
        // The count takes what the icon leaves.
        var coins = Label(coinPill.Owner, "Coins", "0", 24, Amber, TextAlign.Right);
        // The icon ends at 42 from the left and the count gets the width less 60, so a pill 160
        // wide leaves 100 for the digits.
        coins.Place(MiddleRight, new Vector2(countRight, 0), new Vector2(width - 60, 40), new Vector2(1, 0.5f));
        return coins;
    }

    /// <summary>
    /// The hidden "NOT ENOUGH COINS" dialog: a veil over <paramref name="parent"/> and a centred card of
    /// <paramref name="size"/> headed by the coin and the title; the caller adds its text and OK button.
    /// </summary>
    public static (Panel Veil, Panel Box) NotEnoughCoinsCard(SceneObject parent, Vector2 size)
    {
        // Black at 170 of 255, about two thirds, dims the parent while keeping it visible.
        // Everything else hangs under this veil, so activating it shows the whole dialog.
        var veil = Panel(parent, "NotEnoughCoins", new Color32(0, 0, 0, 170), 0, active: false);
        veil.Stretch();
        var box = CardPanel(veil.Owner, "Box");
        box.Color = Night;
        box.Place(Center, Vector2.Zero, size);
        var icon = Picture(box.Owner, "Icon", Pictures.Coin);
        icon.Place(TopCenter, new Vector2(0, 26), new Vector2(60, 60), new Vector2(0.5f, 0));
        var title = Label(box.Owner, "Title", "NOT ENOUGH COINS", 28, Ink, TextAlign.Center);
        // Sits 10 below the icon, which spans 26 to 86, and ends at 132, so the caller's text
        // belongs below that. A card 520 wide gives the title 460.
        title.Place(TopCenter, new Vector2(0, 96), new Vector2(size.X - 60, 36), new Vector2(0.5f, 0));
        // The veil is returned for showing and hiding, the box as the parent for the caller's text
        // and button.
        return (veil, box);
    }
}
