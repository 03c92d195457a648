/*
 * Builds the menu panel shown before a team match: a card of player rows on each side, the
 * battlefield and countdown between them, and the start button. BuildLineUp creates the handler
 * script, and TeamCard fills the handler's lists with the widgets of each row, so the handler can
 * later work on them by slot index. BuildMatchLoading adds a hidden progress strip to the same
 * panel and gives it to the menu handler, mm. Both the panel entry and mm must exist before
 * BuildLineUp runs, and the handler is attached only once its references are filled.
 */
using System.Globalization;
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;
using Ironvale.Game.Frontend;
using static Ironvale.Game.Frontend.MenuKit;

namespace Ironvale.Game.Scenes;

/// <summary>The menu's team line-up (panel 8): both teams side by side, the battlefield between them, the countdown and the start button.</summary>
public sealed partial class MainMenuScene
{
    public static readonly Color32 TeamABlue = new(74, 144, 226);
    public static readonly Color32 TeamBRed = new(214, 72, 58);

    /// <summary>
    /// Drives both the row loop and the card height. With four slots a card is 80 + 4 * 74 + 8 =
    /// 384 high, where 74 is a row plus its gap of 8.
    /// </summary>
    private const int SlotsPerTeam = 4;
    private const float TeamCardWidth = 470;
    private const float SlotHeight = 66;

    private void BuildLineUp()
    {
        var panel = panels[MMHandler.LineUp];
        Title(panel, "TEAM LINE-UP");
        var rules = Label(panel, "MatchRules", "TEAM DEATHMATCH  ·  10 MINUTES  ·  FIRST TO 45 KILLS", 17, Muted, TextAlign.Right);
        rules.Place(TopRight, new Vector2(-64, 122), new Vector2(640, 26), new Vector2(1, 0));

        // Kept in a local while the widgets are made, because the cards, the countdown and the
        // button all write into it or call it.
        var handler = new TDMPlayersHandlerScript
        {
            flages = [.. Pictures.CountryFlags.Select(f => f.Flag)],
            playerIcons = [.. Pictures.PlayerIcons],
            BOTS = TDMBotRoster.Bots(),
            botIcons = TDMBotRoster.Icons(),
        };
        // The handler's own lists are passed in and appended to in place, so they have to exist
        // already and be empty for index 0 to mean the first row.
        TeamCard(panel, "TeamA", "COUNTER TERRORIST", "YOUR SQUAD", TeamABlue, new Vector2(64, 184), MiddleLeft, handler.teamAPlayerDataHolder,
            handler.teamAPlayerFlags, handler.teamAPlayersName, handler.teamAPlayerIcons, handler.teamASlotStatus, handler.teamAOwnMarks);
        // The inset is negative because this card is measured from the panel's right edge. Null
        // means no own-row marks are built for this team.
        TeamCard(panel, "TeamB", "TERRORIST", "ENEMY TEAM", TeamBRed, new Vector2(-64, 184), MiddleRight, handler.teamBPlayerDataHolder,
            handler.teamBPlayerFlags, handler.teamBPlayersName, handler.teamBPlayerIcons, handler.teamBSlotStatus, null);

        // Between the teams: where they fight, and how long until they do.
        var middle = Node(panel, "LineUpCentre");
        // The width is what the cards leave over: 1280 - 128 - 940 - 24 = 188, or 12 clear on each
        // side, and the 180-wide labels below fit in it. The panel is invisible and lets the
        // pointer through, serving only as a frame for layout.
        middle.Add<Panel>(p => { p.Color = Color32.Clear; p.BlocksPointer = false; })
            .Place(TopCenter, new Vector2(0, 184), new Vector2(1280 - 128 - (2 * TeamCardWidth) - 24, 400), new Vector2(0.5f, 0));
        var thumbFrame = Panel(middle, "BattlefieldFrame", new Color32(0, 0, 0, 140), 10);
        thumbFrame.BorderColor = Line;
        thumbFrame.BorderWidth = 1.5f;
        thumbFrame.Place(TopCenter, Vector2.Zero, new Vector2(160, 96), new Vector2(0.5f, 0));
        // Starts without a picture; the LineUpBattlefieldView added below holds the reference to
        // it and to the name label.
        var thumb = Picture(thumbFrame.Owner, "BattlefieldPicture", null);
        // Lets the picture fill the whole frame, less the margin of 4 on each side, even if its
        // proportions differ.
        thumb.PreserveAspect = false;
        thumb.Stretch(4, 4, 4, 4);
        var fieldName = Label(middle, "BattlefieldName", "", 18, Ink, TextAlign.Center);
        fieldName.Place(TopCenter, new Vector2(0, 102), new Vector2(180, 26), new Vector2(0.5f, 0));
        middle.Add<LineUpBattlefieldView>(v =>
        {
            v.picture = thumb;
            v.nameText = fieldName;
        });
        var versus = Label(middle, "Versus", "VS", 64, Amber, TextAlign.Center, shadow: true);
        versus.Place(TopCenter, new Vector2(0, 146), new Vector2(180, 80), new Vector2(0.5f, 0));
        var caption = Label(middle, "CountDownCaption", "MATCH STARTS IN", 15, Muted, TextAlign.Center);
        caption.Place(TopCenter, new Vector2(0, 250), new Vector2(180, 22), new Vector2(0.5f, 0));
        var countBox = Panel(middle, "CountDownBox", new Color32(0, 0, 0, 120), 12);
        countBox.BorderColor = new Color32(232, 163, 60, 120);
        countBox.BorderWidth = 1.5f;
        countBox.Place(TopCenter, new Vector2(0, 276), new Vector2(150, 60), new Vector2(0.5f, 0));
        // Left blank here, as the handler owns this text from now on.
        handler.countDown = Label(countBox.Owner, "CountDown", "", 30, Amber, TextAlign.Center);
        handler.countDown.Stretch();

        // The click plays the sound and then calls the handler. The lambda captures the handler
        // before it is attached, which is fine because it runs only on a click.
        var start = Button(panel, "BtnDeploy", "DEPLOY", ButtonStyle.Primary, () => { mm.BtnForwardSFX(); handler.BtnStartOnClick(); }, Pictures.Play, 26);
        start.Place(BottomRight, new Vector2(-64, -60), new Vector2(280, 72), new Vector2(1, 1));
        // Hidden from the start; the handler gets the object itself, not just the button, so it
        // can switch the whole of it on.
        start.Owner.SetActive(false);
        handler.btnStart = start.Owner;
        BackButton(panel, "BtnLineUpBack", mm.BtnHomeClick);
        BuildMatchLoading(panel);
        // Attached last, so the handler joins the panel with its lists, countdown and button
        // already in place.
        panel.Attach(handler);
    }

    /// <summary>Where the buttons were, once the match loads: what is loading and how far it has got.</summary>
    private void BuildMatchLoading(SceneObject panel)
    {
        // Opaque and blocking the pointer, because it lies over the buttons: it spans 52 to 132
        // above the panel's bottom edge, and DEPLOY spans 60 to 132. It starts inactive so that
        // they can be used until loading begins.
        var strip = Panel(panel, "MatchLoading", Night with { A = 255 }, 12, active: false);
        strip.BorderColor = new Color32(232, 163, 60, 120);
        strip.BorderWidth = 1.5f;
        strip.BlocksPointer = true;
        strip.Place(BottomLeft, new Vector2(64, -52), new Vector2(1280 - 128, 80), new Vector2(0, 1));
        var title = Label(strip.Owner, "MatchLoadingTitle", "DEPLOYING", 24, Ink, TextAlign.Left, shadow: true);
        title.Place(MiddleLeft, new Vector2(28, 0), new Vector2(220, 34), new Vector2(0, 0.5f));
        var where = Label(strip.Owner, "MatchLoadingField", "", 17, Muted, TextAlign.Right);
        where.Place(MiddleRight, new Vector2(-28, 0), new Vector2(240, 26), new Vector2(1, 0.5f));
        strip.Owner.Add<LineUpBattlefieldView>(v =>
        {
            // This view has only a name to show, unlike the one in the centre column, which also
            // has a picture.
            v.picture = null;
            v.nameText = where;
        });
        var track = Panel(strip.Owner, "MatchLoadingTrack", new Color32(255, 255, 255, 40), 6);
        track.BlocksPointer = false;
        // The track fits between the two labels: in the 1152-wide strip it runs from 286 to 846,
        // while the title ends at 248 and the field name begins at 884.
        track.Place(Center, new Vector2(-10, 0), new Vector2(560, 12));
        var bar = Picture(track.Owner, "MatchLoadingBar", null);
        // With no picture set, the bar relies on this colour, and a fill of 0 makes it start
        // empty.
        bar.FallbackColor = Amber;
        bar.FillAmount = 0;
        bar.Stretch();
        // Hands the strip and its bar to the menu handler; nothing here activates the one or
        // advances the other.
        mm.matchLoading = strip.Owner;
        mm.matchLoadingBar = bar;
    }

    /// <summary>
    /// Builds one card and appends one entry per row to each list it is given, in the same order,
    /// so a single index picks out a row's holder, flag, name, icon and status. Only the card's
    /// placement is mirrored for the right side; the rows inside are laid out alike for both teams.
    /// </summary>
    private void TeamCard(SceneObject panel, string name, string title, string subtitle, Color32 colour, Vector2 at, Vector2 side,
        List<SceneObject> holders, List<Image> flags, List<Text> names, List<Image> icons, List<Text> statuses, List<SceneObject>? ownMarks)
    {
        var right = side == MiddleRight;
        var anchor = right ? TopRight : TopLeft;
        // The pivot matches the anchor's corner, so an inset of -64 puts the right card's right
        // edge 64 inside the panel.
        var pivot = right ? new Vector2(1, 0) : Vector2.Zero;
        var card = CardPanel(panel, name + "Card");
        card.Place(anchor, at, new Vector2(TeamCardWidth, 80 + (SlotsPerTeam * (SlotHeight + 8)) + 8), pivot);
        var band = Panel(card.Owner, "Band", colour with { A = 210 }, 14);
        band.GradientBottom = colour with { A = 120 };
        band.BlocksPointer = false;
        band.Place(TopLeft, Vector2.Zero, new Vector2(0, 64));
        // Moves the right anchor to the card's far edge, so the width of 0 given above means the
        // full width of the card.
        band.AnchorMax = new Vector2(1, 0);
        var heading = Label(band.Owner, "TeamName", title, 24, Ink, TextAlign.Left, shadow: true);
        heading.Place(MiddleLeft, new Vector2(22, -9), new Vector2(360, 30), new Vector2(0, 0.5f));
        var sub = Label(band.Owner, "TeamRole", subtitle, 14, new Color32(255, 255, 255, 190));
        sub.Place(MiddleLeft, new Vector2(22, 15), new Vector2(360, 20), new Vector2(0, 0.5f));
        var emblem = Picture(band.Owner, "TeamEmblem", right ? Pictures.Crosshair : Pictures.Team, new Color32(255, 255, 255, 220));
        emblem.Place(MiddleRight, new Vector2(-18, 0), new Vector2(40, 40), new Vector2(1, 0.5f));

        for (var i = 0; i < SlotsPerTeam; i++)
        {
            // The rows begin at 80, 154, 228 and 302, below the 64-high band; the last ends at
            // 368, leaving 16 of the card's 384 underneath.
            var y = 80 + (i * (SlotHeight + 8));
            var n = i.ToString(CultureInfo.InvariantCulture);
            // What shows until the slot is filled: a dim row that searches, or stays open.
            var empty = Panel(card.Owner, "EmptySlot" + n, new Color32(255, 255, 255, 8), 10);
            empty.BorderColor = new Color32(255, 255, 255, 26);
            empty.BorderWidth = 1f;
            empty.BlocksPointer = false;
            empty.Place(TopLeft, new Vector2(16, y), new Vector2(TeamCardWidth - 32, SlotHeight));
            var status = Label(empty.Owner, "SlotStatus", TDMPlayersHandlerScript.Searching, 15, new Color32(160, 174, 188, 150), TextAlign.Center);
            status.Stretch();
            statuses.Add(status);

            // Shares its position and size with the empty row and starts inactive, so filling a
            // slot shifts nothing in the card.
            var slot = Panel(card.Owner, "Slot" + n, new Color32(255, 255, 255, 16), 10, active: false);
            slot.BorderColor = colour with { A = 90 };
            slot.BorderWidth = 1.5f;
            slot.BlocksPointer = false;
            slot.Place(TopLeft, new Vector2(16, y), new Vector2(TeamCardWidth - 32, SlotHeight));
            var stripe = Panel(slot.Owner, "TeamStripe", colour, 3);
            stripe.BlocksPointer = false;
            stripe.Place(MiddleLeft, new Vector2(0, 0), new Vector2(5, SlotHeight - 18), new Vector2(0, 0.5f));
            var iconFrame = Panel(slot.Owner, "IconFrame", new Color32(0, 0, 0, 110), 25);
            iconFrame.BlocksPointer = false;
            iconFrame.Place(MiddleLeft, new Vector2(16, 0), new Vector2(50, 50), new Vector2(0, 0.5f));
            var icon = Picture(iconFrame.Owner, "Icon", null);
            icon.Stretch(2, 2, 2, 2);
            var flag = Picture(slot.Owner, "Flag", null);
            flag.Place(MiddleLeft, new Vector2(80, 0), new Vector2(42, 28), new Vector2(0, 0.5f));
            var label = Label(slot.Owner, "Name", "", 21, Ink);
            label.Place(MiddleLeft, new Vector2(136, 0), new Vector2(200, 30), new Vector2(0, 0.5f));
            // Fixed text that no list keeps: being a child of the slot, it appears together with
            // the filled row.
            var ready = Label(slot.Owner, "Ready", "READY", 14, Good, TextAlign.Right);
            ready.Place(MiddleRight, new Vector2(-16, 0), new Vector2(80, 22), new Vector2(1, 0.5f));
            if (ownMarks is not null)
            {
                // A child of the slot, so it can show only while the slot is active; it starts
                // hidden because the player's row is not known yet.
                var mark = Panel(slot.Owner, "OwnRow", new Color32(232, 163, 60, 30), 10, active: false);
                mark.BorderColor = Amber;
                mark.BorderWidth = 2.5f;
                mark.BlocksPointer = false;
                mark.Stretch();
                var you = Panel(mark.Owner, "YouBadge", Amber, 11);
                you.BlocksPointer = false;
                // Ends 100 from the right edge, just clear of the READY label, which takes up 16
                // to 96.
                you.Place(MiddleRight, new Vector2(-100, 0), new Vector2(52, 24), new Vector2(1, 0.5f));
                var youText = Label(you.Owner, "You", "YOU", 14, new Color32(24, 20, 14), TextAlign.Center);
                youText.Stretch();
                ownMarks.Add(mark.Owner);
            }
            // Added once per pass, as the status was above, which keeps all the lists in step;
            // skipping one for some row would shift every later index.
            holders.Add(slot.Owner);
            flags.Add(flag);
            names.Add(label);
            icons.Add(icon);
        }
    }
}
