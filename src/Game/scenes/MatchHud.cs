/*
 * Builds the team match HUD in code and keeps it current from the match's own data. Build makes
 * the widgets on the level HUD's canvas, hands them to the scripts that work on them and returns a
 * MatchHud holding the references a caller needs. The root, the start panel and the result panel
 * are separate branches of the canvas that begin inactive, so each can be shown without the
 * others. After that, two types do per-frame work: MatchScoreBoard polls DTMManagerScript while
 * Tab is held, and CompanionTagsView draws tags from the companions found in the world.
 */
using System.Globalization;
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Audio;
using Ironvale.Game.Content;
using Ironvale.Game.Frontend;
using Ironvale.Game.Deathmatch;
using Ironvale.Game.Kits;
using static Ironvale.Game.Frontend.MenuKit;

namespace Ironvale.Game.Scenes;

/// <summary>
/// The HUD of a team match over the level's HUD: both tallies round the clock, the kill feed, the player's
/// kill-points pop-up, the home button, the start countdown, the companions' name tags, the score board
/// held on Tab, and the result board.
/// </summary>
public sealed class MatchHud
{
    /// <summary>
    /// Build fills this and the other fields before it returns, which is what the null!
    /// initialisers rely on; a MatchHud made with new alone holds nulls.
    /// </summary>
    public SceneObject Root = null!;
    public Text TeamATally = null!;
    public Text TeamBTally = null!;
    /// <summary>
    /// The object that carries the clock's Text, not the Text itself, unlike the two tallies.
    /// </summary>
    public SceneObject Clock = null!;
    public KillGuiHandler Feed = null!;
    public SceneObject PointAdderHolder = null!;
    public SceneObject Home = null!;
    public SceneObject StartPanel = null!;
    public ResultBoard Result = null!;

    /// <summary>The result board's panel and its handler.</summary>
    public sealed record ResultBoard(SceneObject Root, TDMVictoryDefeatScript Board);

    /// <summary>
    /// The holder's object name in Build is a separate literal with the same spelling, so changing
    /// this constant alters the tag alone.
    /// </summary>
    public const string PointAdderTag = "PointAdderHolder";

    /// <summary>
    /// Adds a fresh set of widgets on each call, so call it once per canvas. The scene serves only
    /// the two home buttons, whose handlers capture it and reach the world through it when pressed.
    /// </summary>
    public static MatchHud Build(Scene scene, GameHud hud)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hud);
        var m = new MatchHud();
        var root = Node(hud.Canvas, "MatchHud", active: false);
        // An invisible full-size panel gives the children an area to anchor to; with BlocksPointer
        // off it does not take the pointer from the controls of the level's HUD.
        root.Add<Panel>(p => { p.Color = Color32.Clear; p.BlocksPointer = false; }).Stretch();
        m.Root = root;

        // Tallies round the clock, top centre.
        var bar = Panel(root, "MatchScoreBar", new Color32(10, 13, 18, 190), 12);
        bar.BlocksPointer = false;
        bar.Place(TopCenter, new Vector2(0, 10), new Vector2(380, 58), new Vector2(0.5f, 0));
        var aSide = Panel(bar.Owner, "TeamASide", new Color32(40, 90, 150, 220), 10);
        aSide.BlocksPointer = false;
        aSide.Place(MiddleLeft, new Vector2(6, 0), new Vector2(96, 46), new Vector2(0, 0.5f));
        m.TeamATally = Label(aSide.Owner, "TeamAKills", "0", 30, Ink, TextAlign.Center);
        m.TeamATally.Stretch();
        var bSide = Panel(bar.Owner, "TeamBSide", new Color32(150, 45, 40, 220), 10);
        bSide.BlocksPointer = false;
        bSide.Place(MiddleRight, new Vector2(-6, 0), new Vector2(96, 46), new Vector2(1, 0.5f));
        m.TeamBTally = Label(bSide.Owner, "TeamBKills", "0", 30, Ink, TextAlign.Center);
        m.TeamBTally.Stretch();
        // The sides are 96 wide and inset by 6, so in the 380 wide bar they cover 6 to 102 and 278
        // to 374. That leaves 176 for this 170 wide label; widen one and the other must shrink.
        var clock = Label(bar.Owner, "MatchClock", "10:00", 28, Ink, TextAlign.Center);
        clock.Place(Center, new Vector2(0, -6), new Vector2(170, 34));
        var limit = Label(bar.Owner, "MatchLimit", "", 12, Muted, TextAlign.Center);
        limit.Place(Center, new Vector2(0, 17), new Vector2(170, 16));
        // The limit goes in as an argument, so the phrase stays one translatable text whatever the
        // number is.
        LocalizedText.Set(limit, "FIRST TO {0}", DTMManagerScript.KillLimit);
        m.Clock = clock.Owner;

        m.Feed = BuildFeed(root);

        // The player's kill points, under the cross-hair.
        var holder = Node(root, "PointAdderHolder");
        holder.Tag = PointAdderTag;
        holder.Add<Panel>(p => { p.Color = Color32.Clear; p.BlocksPointer = false; }).Place(Center, new Vector2(0, 70), new Vector2(200, 44));
        // Only this child starts hidden. The tagged holder stays active, so the pop-up can be
        // switched on and off without touching the holder.
        var popup = Node(holder, "KillPoints", active: false);
        popup.Add<Panel>(p => { p.Color = Color32.Clear; p.BlocksPointer = false; }).Stretch();
        var points = Label(popup, "KillPointsText", "50+", 34, new Color32(255, 214, 90), TextAlign.Center, shadow: true);
        points.Stretch();
        popup.Add<TDMKillCalcScipt>(k => k.damagePointTM = points);
        m.PointAdderHolder = holder;

        var home = Button(root, "BtnMatchHome", "", ButtonStyle.Secondary, () =>
        {
            // The sound is optional: without a handler instance the press still leads to the menu.
            SoundHandlerScript.Insatnce?.TriggerBackSFX();
            // Time belongs to the world, not to the scene, so a scale left at zero or slowed by
            // the match would carry over into the menu.
            scene.World.Time.TimeScale = 1f;
            scene.World.Scenes.LoadAsync(MainMenuScene.Name);
        }, Pictures.Home, 20);
        home.Place(TopLeft, new Vector2(24, 78), new Vector2(48, 44));
        m.Home = home.Owner;

        // The opening countdown.
        var start = Node(hud.Canvas, "MatchStartPanel", active: false);
        start.Add<Panel>(p => { p.Color = Color32.Clear; p.BlocksPointer = false; }).Place(Center, new Vector2(0, -120), new Vector2(420, 110));
        Label(start, "MatchStartTitle", "GET READY", 22, Amber, TextAlign.Center, shadow: true).Place(TopCenter, Vector2.Zero, new Vector2(420, 30), new Vector2(0.5f, 0));
        var count = Label(start, "MatchStartCount", "5", 54, Ink, TextAlign.Center, shadow: true);
        count.Place(TopCenter, new Vector2(0, 32), new Vector2(200, 70), new Vector2(0.5f, 0));
        // The script sits on the panel that starts inactive and gets its label here; "5" is only
        // the text shown until timerText is written.
        start.Add<TDMPlayerSpawnHandler>(s => s.timerText = count);
        m.StartPanel = start;

        var tags = Node(root, "CompanionTags");
        tags.Add<CompanionTagsView>().Stretch();
        BuildScoreBoard(root);
        // Goes on the canvas rather than under root, so the result can show while the rest of the
        // match HUD is hidden.
        m.Result = BuildResult(scene, hud.Canvas);
        return m;
    }

    /// <summary>The kill feed, top right of <paramref name="root"/> under the weapon buttons: three lines that fade on their own.</summary>
    internal static KillGuiHandler BuildFeed(SceneObject root)
    {
        var feed = Node(root, "KillFeed");
        // Three rows of 34 at a pitch of 38 end at 2 * 38 + 34 = 110, inside the height of 120. A
        // fourth row would end at 148 and needs a taller box.
        feed.Add<Panel>(p => { p.Color = Color32.Clear; p.BlocksPointer = false; }).Place(TopRight, new Vector2(-20, 124), new Vector2(430, 120), new Vector2(1, 0));
        // The spread makes a new collection in the same order, so the handler does not share the
        // list of WeaponPictures.
        var handler = feed.Add<KillGuiHandler>(k => k.gunsVector = [.. WeaponPictures.Sprites]);
        for (var i = 0; i < 3; i++)
        {
            var n = i.ToString(CultureInfo.InvariantCulture);
            var row = Panel(feed, "KillLine" + n, new Color32(10, 13, 18, 170), 8, active: false);
            row.BlocksPointer = false;
            row.Place(TopRight, new Vector2(0, i * 38), new Vector2(430, 34), new Vector2(1, 0));
            var by = Label(row.Owner, "KillBy" + n, "", 17, KillGuiHandler.TeamAColour, TextAlign.Right);
            by.Place(MiddleLeft, new Vector2(8, 0), new Vector2(150, 26), new Vector2(0, 0.5f));
            var gun = Picture(row.Owner, "KillGun" + n, null, Ink);
            // Keeps weapon pictures of different shapes from being stretched to 70 by 26.
            gun.PreserveAspect = true;
            gun.Place(Center, new Vector2(-12, 0), new Vector2(70, 26));
            var mark = Label(row.Owner, "KillHeadshot" + n, "HS", 14, new Color32(255, 90, 70), TextAlign.Center);
            mark.Place(Center, new Vector2(38, 0), new Vector2(26, 24));
            var victim = Label(row.Owner, "KillPerson" + n, "", 17, KillGuiHandler.TeamBColour, TextAlign.Left);
            // The names cover 8 to 158 and 272 to 422 of the 430 wide row, which leaves 114
            // between them for the gun and the headshot mark.
            victim.Place(MiddleRight, new Vector2(-8, 0), new Vector2(150, 26), new Vector2(1, 0.5f));
            // These five lists run in parallel: index i in each belongs to line i, so a row must
            // be added to all of them in the same pass.
            handler.killHolder.Add(row.Owner);
            handler.killBy.Add(by);
            handler.killPerson.Add(victim);
            handler.gunsVectorImage.Add(gun);
            handler.headshotMark.Add(mark.Owner);
        }
        return handler;
    }

    private static void BuildScoreBoard(SceneObject root)
    {
        var board = Panel(root, "ScoreBoard", new Color32(8, 10, 14, 220), 14, active: false);
        board.BlocksPointer = false;
        board.Place(TopCenter, new Vector2(0, 80), new Vector2(760, 250), new Vector2(0.5f, 0));
        // The script sits on root, not on the panel it hides; otherwise switching the panel off
        // would also switch off the code that has to bring it back.
        var view = root.Add<MatchScoreBoard>(s => s.panel = board.Owner);
        for (var team = 0; team < 2; team++)
        {
            // Each column is 340 wide, so the teams cover 20 to 360 and 400 to 740 of the 760 wide
            // board.
            var x = team == 0 ? 20f : 400f;
            var colour = team == 0 ? KillGuiHandler.TeamAColour : KillGuiHandler.TeamBColour;
            var t = team == 0 ? "A" : "B";
            Label(board.Owner, "ScoreTeam" + t, team == 0 ? "COUNTER TERRORIST" : "TERRORIST", 18, colour).Place(TopLeft, new Vector2(x, 14), new Vector2(340, 26));
            // One string heads both number columns. Its right edge, x + 340, is that of the deaths
            // column, and the spaces set K over the kills, so moving either column means adjusting
            // them.
            Label(board.Owner, "ScoreHead" + t, "K     D", 15, Muted, TextAlign.Right).Place(TopLeft, new Vector2(x, 16), new Vector2(340, 22));
            // A member past the fourth in a team's list gets no row. Rows start at 50, 96, 142 and
            // 188, and the last ends at 220 of 250.
            for (var i = 0; i < 4; i++)
            {
                var y = 50 + (i * 46);
                var key = "Score" + t + i.ToString(CultureInfo.InvariantCulture);
                var flag = Picture(board.Owner, key + "Flag", null);
                flag.Place(TopLeft, new Vector2(x, y + 4), new Vector2(36, 24));
                var name = Label(board.Owner, key + "Name", "", 18, Ink);
                name.Place(TopLeft, new Vector2(x + 46, y), new Vector2(200, 32));
                var kills = Label(board.Owner, key + "Kills", "", 18, Ink, TextAlign.Right);
                kills.Place(TopLeft, new Vector2(x + 250, y), new Vector2(40, 32));
                var deaths = Label(board.Owner, key + "Deaths", "", 18, Muted, TextAlign.Right);
                deaths.Place(TopLeft, new Vector2(x + 300, y), new Vector2(40, 32));
                // The row keeps a team and a position, not a player; who stands there is looked up
                // on each frame the board shows.
                view.rows.Add(new MatchScoreBoard.Row(team, i, flag, name, kills, deaths));
            }
        }
    }

    private static ResultBoard BuildResult(Scene scene, SceneObject canvas)
    {
        var panel = Panel(canvas, "MatchResultPanel", new Color32(4, 6, 10, 225), 0, active: false);
        panel.Stretch();
        var p = panel.Owner;
        var headline = Label(p, "MatchWinner", "", 46, Ink, TextAlign.Center, shadow: true);
        headline.Place(TopCenter, new Vector2(0, 22), new Vector2(800, 56), new Vector2(0.5f, 0));
        var aTotal = Label(p, "ResultTeamAKills", "0", 30, KillGuiHandler.TeamAColour, TextAlign.Right);
        // The totals are pinned by their inner edges, 40 either side of the centre, so longer
        // numbers grow outward and stay clear of the 40 wide colon.
        aTotal.Place(TopCenter, new Vector2(-40, 84), new Vector2(120, 36), new Vector2(1, 0));
        Label(p, "ResultDash", ":", 30, Muted, TextAlign.Center).Place(TopCenter, new Vector2(0, 84), new Vector2(40, 36), new Vector2(0.5f, 0));
        var bTotal = Label(p, "ResultTeamBKills", "0", 30, KillGuiHandler.TeamBColour, TextAlign.Left);
        bTotal.Place(TopCenter, new Vector2(40, 84), new Vector2(120, 36), new Vector2(0, 0));

        (List<SceneObject> Rows, List<Image> Flags, List<Text> Names, List<Text> Kills, Text Tag, Text Points) Table(string key, float x)
        {
            var card = CardPanel(p, key + "Table");
            card.Place(TopCenter, new Vector2(x, 134), new Vector2(400, 300), new Vector2(0.5f, 0));
            var tag = Label(card.Owner, key + "TeamTag", "", 20, Amber);
            tag.Place(TopLeft, new Vector2(18, 12), new Vector2(250, 28));
            var points = Label(card.Owner, key + "TeamPoints", "", 20, Ink, TextAlign.Right);
            points.Place(TopRight, new Vector2(-18, 12), new Vector2(120, 28), new Vector2(1, 0));
            var rows = new List<SceneObject>();
            var flags = new List<Image>();
            var names = new List<Text>();
            var kills = new List<Text>();
            for (var i = 0; i < 4; i++)
            {
                var n = key + "Row" + i.ToString(CultureInfo.InvariantCulture);
                // Rows start inactive, so a team of two need not show two blank strips.
                var row = Panel(card.Owner, n, new Color32(255, 255, 255, 14), 8, active: false);
                // The fourth row starts at 52 + 3 * 58 = 226 and ends at 276, inside the card's
                // 300.
                row.Place(TopCenter, new Vector2(0, 52 + (i * 58)), new Vector2(370, 50), new Vector2(0.5f, 0));
                var flag = Picture(row.Owner, n + "Flag", null);
                flag.Place(MiddleLeft, new Vector2(12, 0), new Vector2(42, 28), new Vector2(0, 0.5f));
                var name = Label(row.Owner, n + "Name", "", 20, Ink);
                name.Place(MiddleLeft, new Vector2(66, 0), new Vector2(220, 30), new Vector2(0, 0.5f));
                var kill = Label(row.Owner, n + "Kills", "", 22, Ink, TextAlign.Right);
                kill.Place(MiddleRight, new Vector2(-14, 0), new Vector2(60, 30), new Vector2(1, 0.5f));
                rows.Add(row.Owner);
                flags.Add(flag);
                names.Add(name);
                kills.Add(kill);
            }
            // The order matters: BuildResult unpacks this tuple by position. Names and kills share
            // a type, as do tag and points, so swapping either pair would still compile and fill
            // the wrong labels.
            return (rows, flags, names, kills, tag, points);
        }
        // The cards are split by outcome, while the totals above are split by team. At 400 wide
        // and 210 off centre they span -410 to 410 with a gap of 20, matching the 820 of the top
        // killer card.
        var winners = Table("Winner", -210);
        var losers = Table("Losser", 210);

        var top = CardPanel(p, "TopKillerCard");
        top.Place(TopCenter, new Vector2(0, 446), new Vector2(820, 70), new Vector2(0.5f, 0));
        Label(top.Owner, "TopKillerTitle", "TOP KILLER", 16, Amber).Place(MiddleLeft, new Vector2(18, 0), new Vector2(110, 26), new Vector2(0, 0.5f));
        var topFlag = Picture(top.Owner, "TopKillerFlag", null);
        topFlag.Place(MiddleLeft, new Vector2(130, 0), new Vector2(42, 28), new Vector2(0, 0.5f));
        Text TopLabel(string name, float x, float w, Color32 c)
        {
            var l = Label(top.Owner, name, "", 18, c);
            l.Place(MiddleLeft, new Vector2(x, 0), new Vector2(w, 28), new Vector2(0, 0.5f));
            return l;
        }
        // Each column starts where the one before ends: 182 + 170 = 352, then 422, 492 and 592,
        // ending at 802 of 820. Widening one means moving those after it.
        var topName = TopLabel("TopKillerName", 182, 170, Ink);
        var topKills = TopLabel("TopKillerKills", 352, 70, Ink);
        var topRank = TopLabel("TopKillerRank", 422, 70, Muted);
        var topScore = TopLabel("TopKillerScore", 492, 100, Ink);
        var topTeam = TopLabel("TopKillerTeam", 592, 210, Muted);

        var coins = Label(p, "MatchCoins", "", 26, new Color32(255, 214, 90), TextAlign.Center, shadow: true);
        coins.Place(BottomCenter, new Vector2(-250, -56), new Vector2(220, 40), new Vector2(0.5f, 1));
        var note = Label(p, "MatchDifficultyNote", "", 18, Amber, TextAlign.Center, shadow: true);
        note.Place(TopCenter, new Vector2(0, 526), new Vector2(820, 28), new Vector2(0.5f, 0));
        // Hidden on its own, so showing the result panel does not bring up an empty note.
        note.Owner.SetActive(false);
        var timer = Label(p, "MatchNextTimer", "", 22, Muted, TextAlign.Center);
        timer.Place(BottomCenter, new Vector2(250, -60), new Vector2(200, 34), new Vector2(0.5f, 1));

        var (loading, bar) = LoadingScreen(canvas, "NEXT BATTLEFIELD");
        // Added after the widgets, since the callback reads them, and before the next button,
        // whose handler captures the board.
        var board = p.Add<TDMVictoryDefeatScript>(v =>
        {
            v.teamAtotalKills = aTotal;
            v.teamBtotalKills = bTotal;
            v.timer = timer;
            v.loadingScreen = loading;
            v.loadingBar = bar;
            v.mainWinnerTag = headline;
            (v.winnerHolder, v.winnerFlags, v.winnerNames, v.winnerKills, v.winnerTeamTag, v.winnerTeamPoints) = winners;
            (v.losserHolder, v.losserFlags, v.losserNames, v.losserKills, v.losserTeamTag, v.losserTeamPoints) = losers;
            v.topKillerFlag = topFlag;
            v.topKillerName = topName;
            v.topKillerKill = topKills;
            v.topKillerRank = topRank;
            v.topKillerScore = topScore;
            v.topKillerTeamName = topTeam;
            v.coinsEarned = coins;
            v.difficultyNote = note;
        });
        var next = Button(p, "BtnNextMatch", "NEXT MATCH", ButtonStyle.Primary, () =>
        {
            SoundHandlerScript.Insatnce?.TriggerBtnNormalSFX();
            // MatchSimulation moves on through this same method, so what belongs to changing
            // battlefield goes there and not in this handler.
            board.BtnNextTDMMatch();
        }, Pictures.Play, 22);
        next.Place(BottomCenter, new Vector2(0, -50), new Vector2(240, 56), new Vector2(0.5f, 1));
        var home = Button(p, "BtnResultHome", "HOME", ButtonStyle.Secondary, () =>
        {
            SoundHandlerScript.Insatnce?.TriggerBackSFX();
            scene.World.Time.TimeScale = 1f;
            scene.World.Scenes.LoadAsync(MainMenuScene.Name);
        }, Pictures.Home, 20);
        home.Place(BottomLeft, new Vector2(24, -24), new Vector2(150, 48), new Vector2(0, 1));
        return new ResultBoard(p, board);
    }
}

/// <summary>Both teams with their kills and deaths, while Tab is held.</summary>
public sealed class MatchScoreBoard : Behaviour
{
    /// <summary>
    /// Team 0 reads team A's list and any other value team B's; Index is the position in that list.
    /// </summary>
    public sealed record Row(int Team, int Index, Image Flag, Text Name, Text Kills, Text Deaths);

    public SceneObject panel = null!;
    public List<Row> rows = [];

    protected override void OnFrame()
    {
        // Without a match manager the board stays hidden even with Tab held, which is also why
        // Instance can be used without a null check further down.
        var show = Input.GetKey(Key.Tab) && DTMManagerScript.Instance is not null;
        // Calls SetActive only when the state changes, not on every frame.
        if (panel.ActiveSelf != show)
            panel.SetActive(show);
        if (!show)
            return;
        var keeper = DTMManagerScript.Instance!;
        foreach (var r in rows)
        {
            var team = r.Team == 0 ? keeper.teamAplayersData : keeper.teamBplayersData;
            // A position past the end of the list gives null, which clears the row. With two in
            // team A, rows 2 and 3 hide their flags and show empty text.
            var member = r.Index < team.Count ? team[r.Index] : null;
            r.Flag.Owner.SetActive(member is not null);
            r.Name.Value = member?.playerName ?? "";
            // The team test keeps a team B member with the same ID from being marked as the
            // player.
            r.Name.Color = member is not null && r.Team == 0 && member.playerID == keeper.PlayerID ? Amber : Ink;
            // A null member cuts the whole chain short, ToString included, so the label gets empty
            // text and not a zero.
            r.Kills.Value = member?.playerKills.ToString(CultureInfo.InvariantCulture) ?? "";
            r.Deaths.Value = member?.playerDeaths.ToString(CultureInfo.InvariantCulture) ?? "";
            if (member is not null)
                r.Flag.Picture = member.playerFlagSprite;
        }
    }
}

/// <summary>Each living companion's flag and name over its head, so the player knows a friend from a foe.</summary>
public sealed class CompanionTagsView : UiElement
{
    /// <summary>
    /// Measured in world units from the camera to the point over the head; at exactly this distance
    /// the tag is still drawn.
    /// </summary>
    public float range = 45f;

    protected override void Draw(IUiPainter painter)
    {
        var camera = World.FindFirst<Camera>();
        if (camera is null)
            return;
        var eye = camera.Transform.Position;
        foreach (var c in World.FindAll<PlayerCompanionHandlerScript>())
        {
            // An empty name drops the flag as well, not just the text.
            if (c.IsDead || c.shownName.Length == 0)
                continue;
            var head = c.Transform.Position + new Vector3(0, 2.0f, 0);
            // Only distance and a valid screen position count. There is no line-of-sight test, so
            // a companion behind a wall keeps its tag.
            if (Vector3.Distance(head, eye) > range || camera.WorldToScreen(head, painter.ScreenSize) is not { } at)
                continue;
            var size = 15 * Scale;
            var w = painter.MeasureText(c.shownName, size).X;
            var flagW = 20 * Scale;
            // Centres flag, gap and name as one block. At scale 1 a name 60 wide gives 60 + 20 + 4
            // = 84, so the block starts 42 left of the point, with the flag from -42 to -22 and
            // the name from -18 to 42.
            var left = at.X - ((w + flagW + (4 * Scale)) / 2);
            // A companion without a flag still has its width reserved, so the name keeps its
            // offset.
            if (c.shownFlag is { } flag)
                painter.DrawPicture(flag, new Rect(left, at.Y - (6 * Scale), flagW, 13 * Scale), new Rect(0, 0, flag.Width, flag.Height), Color32.White);
            // The dark copy is drawn first so that the coloured name covers it. Its shift to the
            // right grows with Scale, while the shift down stays at 1.
            painter.DrawText(c.shownName, new Vector2(left + flagW + (5 * Scale), at.Y - (8 * Scale) + 1), size, new Color32(0, 0, 0, 160));
            painter.DrawText(c.shownName, new Vector2(left + flagW + (4 * Scale), at.Y - (8 * Scale)), size, KillGuiHandler.TeamAColour);
        }
    }
}
