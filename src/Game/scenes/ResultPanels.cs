/*
 * Extends the HUD's two result panels, which must already be built. AddStars and AddRecap each
 * enlarge the named box inside a panel, place labels in the new space and hand those labels to a
 * component that fills them later. LevelStarsScript receives the star images and rules as lists
 * matched by index, while DeathRecapView refreshes its lines whenever the failed panel is enabled.
 * Each method is meant for one call per HUD, since a second call would enlarge the box again and
 * add duplicate labels.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Audio;
using Ironvale.Game.Content;
using Ironvale.Game.Frontend;
using Ironvale.Game.Missions;
using Ironvale.Game.Player;
using Ironvale.Game.Save;
using static Ironvale.Game.Frontend.MenuKit;

namespace Ironvale.Game.Scenes;

/// <summary>
/// What a campaign level adds to the HUD's result panels: the stars on the complete panel with their
/// rules, the rate-us card beside it, and the death recap on the failed panel.
/// </summary>
public static class ResultPanels
{
    /// <summary>
    /// PlaySession.RateUsLink holds the same address for the UI manager, so a change has to be made
    /// in both.
    /// </summary>
    public const string RateUsLink = "https://ironvale-strike.example/rate";

    /// <summary>Extra height each panel's box grows by to make room.</summary>
    public const float CompleteGrowth = 74f;
    /// <summary>
    /// Makes room for the recap, whose three lines take up the heights from 250 to 332 in the box.
    /// </summary>
    public const float FailedGrowth = 56f;

    /// <summary>Adds the stars and the rate-us card to the complete panel; returns the card.</summary>
    public static SceneObject AddStars(GameHud hud, playercontroller player, int parSeconds)
    {
        ArgumentNullException.ThrowIfNull(hud);
        var box = Grow(hud.Complete.Root, "MissionCompleteBox", CompleteGrowth);
        var images = new List<Image>();
        var rules = new List<Text>();
        // The offset i - 1 centres a row of three: x is -160, 0 and 160. Another value of
        // LevelStars.Max would need a new formula.
        for (var i = 0; i < LevelStars.Max; i++)
        {
            var x = (i - 1) * 160f;
            var n = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var star = Picture(box, "CompleteStar" + n, Pictures.Star, LevelStars.Missed);
            star.Place(TopCenter, new Vector2(x, 252), new Vector2(44, 44), new Vector2(0.5f, 0));
            images.Add(star);
            var rule = Label(box, "CompleteStarRule" + n, "", 14, Muted, TextAlign.Center);
            rule.Place(TopCenter, new Vector2(x, 300), new Vector2(156, 20), new Vector2(0.5f, 0));
            rules.Add(rule);
        }
        var best = Label(box, "CompleteStarBest", "", 15, Muted, TextAlign.Center);
        best.Place(TopCenter, new Vector2(0, 326), new Vector2(300, 20), new Vector2(0.5f, 0));
        // Lives on its own scene object and is given the panel as a reference. The texts start
        // empty and the stars in the missed colour until this script sets them.
        hud.Canvas.Scene.Create("LevelStars").Add<LevelStarsScript>(s =>
        {
            s.panel = hud.Complete.Root;
            s.player = player;
            s.parSeconds = parSeconds;
            s.starImages = images;
            s.ruleTM = rules;
            s.bestTM = best;
        });
        // The card comes back hidden, and its own buttons only hide it, so showing it is up to the
        // caller.
        return BuildRateUs(hud.Complete.Root);
    }

    /// <summary>Adds the recap of the death to the failed panel.</summary>
    public static void AddRecap(GameHud hud, DeathRecapScript recap)
    {
        ArgumentNullException.ThrowIfNull(hud);
        var box = Grow(hud.Failed.Root, "MissionFailedBox", FailedGrowth);
        var lines = new List<Text>();
        // Colours and sizes are matched by index with the three lines of the loop; a fourth line
        // would need an entry in both.
        Color32[] colours = [new(240, 130, 110), Ink, Muted];
        float[] sizes = [20, 17, 15];
        for (var i = 0; i < 3; i++)
        {
            var line = Label(box, "DeathRecap" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "", sizes[i], colours[i], TextAlign.Center);
            line.Place(TopCenter, new Vector2(0, 250 + (i * 28)), new Vector2(480, 26), new Vector2(0.5f, 0));
            lines.Add(line);
        }
        // Sits on the panel's root so that showing the panel triggers OnEnabled.
        hud.Failed.Root.Add<DeathRecapView>(v =>
        {
            v.recap = recap;
            v.lines = lines;
        });
    }

    private static SceneObject Grow(SceneObject root, string boxName, float by)
    {
        // Searches direct children only and throws if none has the name, so renaming a box in the
        // HUD breaks this lookup.
        var box = root.Transform.Children.Select(c => c.Owner).First(o => o.Name == boxName);
        var panel = box.Require<Panel>();
        panel.Size += new Vector2(0, by);
        return box;
    }

    private static SceneObject BuildRateUs(SceneObject root)
    {
        var card = CardPanel(root, "RateUsPanel", active: false);
        card.Color = Night;
        card.Place(Center, new Vector2(430, 0), new Vector2(280, 200));
        Label(card.Owner, "RateUsTitle", "Enjoying the fight?", 22, Ink, TextAlign.Center).Place(TopCenter, new Vector2(0, 22), new Vector2(260, 30), new Vector2(0.5f, 0));
        Label(card.Owner, "RateUsText", "Tell others what you think.", 16, Muted, TextAlign.Center).Place(TopCenter, new Vector2(0, 58), new Vector2(260, 24), new Vector2(0.5f, 0));
        var yes = Button(card.Owner, "BtnRateUsYes", "RATE US", ButtonStyle.Primary, () =>
        {
            SoundHandlerScript.Insatnce?.TriggerBtnNormalSFX();
            // Opens the page through the platform layer, then hides the card so it is not offered
            // again on this showing.
            root.World.Platform.OpenUrl(RateUsLink);
            card.Owner.SetActive(false);
        }, Pictures.Star, 18);
        yes.Place(BottomCenter, new Vector2(-64, -24), new Vector2(120, 48), new Vector2(0.5f, 1));
        var no = Button(card.Owner, "BtnRateUsNo", "LATER", ButtonStyle.Secondary, () =>
        {
            SoundHandlerScript.Insatnce?.TriggerBtnNormalSFX();
            card.Owner.SetActive(false);
        }, null, 18);
        no.Place(BottomCenter, new Vector2(64, -24), new Vector2(120, 48), new Vector2(0.5f, 1));
        return card.Owner;
    }
}

/// <summary>Fills the failed panel's recap lines each time the panel is shown.</summary>
public sealed class DeathRecapView : Behaviour
{
    public DeathRecapScript recap = null!;
    public List<Text> lines = [];

    protected override void OnEnabled()
    {
        // Read anew at each showing, so both the latest death and the current language are used.
        var text = recap.Lines(GameTexts.Language(Save));
        // Runs over the labels, not the texts: with two texts the third label is cleared, so
        // nothing remains from an earlier death, and texts beyond the labels are dropped.
        for (var i = 0; i < lines.Count; i++)
            lines[i].Value = i < text.Count ? text[i] : "";
    }
}
