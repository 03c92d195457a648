/*
 * Builds the whole menu scene in code, spread over several steps. Build makes one instance and
 * returns its Steps iterator, so scene objects appear only as the caller enumerates it.
 * BuildServices comes first, then BuildCanvas makes the canvas, the twelve entries of panels and
 * the MMHandler in mm, and one builder per panel fills its entry by index. Those three fields are
 * the state the builders share, so BuildCanvas has to run before the panel builders. Buttons
 * mostly play a sound and then call mm or the panel's own handler. The MMHandler object stays
 * inactive until Wire, after its references have been filled in.
 */
using System.Globalization;
using System.Numerics;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Ads;
using Ironvale.Game.Audio;
using Ironvale.Game.Content;
using Ironvale.Game.Frontend;
using Ironvale.Game.Kits;
using Ironvale.Game.Kits.Soldiers;
using Ironvale.Game.Save;
using static Ironvale.Game.Frontend.MenuKit;

namespace Ironvale.Game.Scenes;

/// <summary>The main menu "MM": start-up services, the header and the twelve panels of the screen array.</summary>
public sealed partial class MainMenuScene
{
    public const string Name = "MM";

    private readonly Scene scene;
    private readonly World world;
    /// <summary>
    /// Null until BuildCanvas assigns it. Click lambdas read the field when pressed, but method
    /// groups such as mm.BtnHomeClick bind to the instance while the button is being built, so they
    /// fail if mm is still null.
    /// </summary>
    private MMHandler mm = null!;
    private SceneObject canvas = null!;
    /// <summary>
    /// The position in this list is the panel's identity: the MMHandler constants index it, and
    /// MMHandler gets the same order through ScreenArray. Inserting or reordering entries would put
    /// content on the wrong panel.
    /// </summary>
    private readonly List<SceneObject> panels = [];

    private MainMenuScene(Scene scene)
    {
        this.scene = scene;
        world = scene.World;
    }

    /// <summary>
    /// Invariant digits keep object names such as BtnFlag12 the same whatever culture the player's
    /// system uses.
    /// </summary>
    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The constructor runs at once, but Steps is an iterator, so nothing is built before the first
    /// MoveNext. Enumerate the result once: a second pass would run the builders again on the same
    /// instance and append twelve more entries to panels.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene) => new MainMenuScene(scene).Steps();

    /// <summary>
    /// The yielded numbers rise from 0.1 to 1, so they read as the share of the build finished and
    /// not as the time one step takes. Each yield hands control back to the caller between chunks
    /// of work; a new builder should go between yields without breaking the rising order.
    /// </summary>
    private IEnumerable<float> Steps()
    {
        BuildServices();
        // The firefight behind the panels, built over the first frames once the menu shows; the panels'
        // shade keeps their text readable over it.
        scene.Create("MenuSkirmishLoader").Add<MenuSkirmishLoader>();
        yield return 0.1f;
        // The result is discarded, so the read matters only for its effect: work the property does
        // on first use falls into this step and not in the middle of a panel builder that needs
        // the pictures. The three reads below it serve the same end.
        _ = Pictures.CountryFlags;
        _ = Pictures.PlayerIcons;
        yield return 0.3f;
        _ = Pictures.Environments;
        _ = Pictures.MenuBackdrop;
        yield return 0.5f;
        // Must precede the panel builders, which index panels and use mm straight away. It also
        // builds the header, whose coin counter and name label later builders pass on.
        BuildCanvas();
        yield return 0.6f;
        // BuildTutorial later looks up three buttons made here by name, and BuildOverlays fetches
        // the handler that BuildLevelSelection attaches, so both must stay behind this group.
        BuildHome();
        BuildModes();
        BuildLevelSelection();
        yield return 0.75f;
        BuildSettings();
        BuildWeaponPanel();
        BuildLineUp();
        BuildProfile();
        BuildFreeCoins();
        BuildRanks();
        BuildTdmEnvironments();
        BuildQuit();
        BuildEnvironmentDetails();
        yield return 0.9f;
        // Runs after the panels for two reasons: its windows become later children of the canvas
        // and so lie over panels and header, and it needs the LevelSelectionHandler to be attached
        // already.
        BuildOverlays();
        BuildTutorial();
        Wire();
        yield return 1f;
    }

    // ---- services that outlive the menu ----

    private void BuildServices()
    {
        scene.Create("GameplayStatistic").Add<GameplayStatistic>();
        scene.Create("MMTutorial").Add<MMTutorial>();

        // The two sources are children of the sound board, and both players exist before
        // SoundHandlerScript is added, because Assign receives them in the callback. OpenLanguages
        // and the country button rely on this handler being there.
        var boardObj = scene.Create("SoundBoard");
        var bg = scene.Create("BGSource", boardObj);
        bg.Tag = "BGSource";
        var fx = scene.Create("SFXSource", boardObj);
        fx.Tag = "SFXSource";
        var bgPlayer = bg.Add<SoundPlayer>(p => p.Volume = 0.5f);
        var fxPlayer = fx.Add<SoundPlayer>();
        boardObj.Add<SoundHandlerScript>(b => SoundBoardClips.Assign(b, bgPlayer, fxPlayer));

        // Scene names are taken in table order, so an environment's index here is the same number
        // the level and battlefield buttons send.
        scene.Create("MMStatsHolder").Add<MMStatsHolder>(h => h.envSceneName = [.. GameTables.Environments.Select(e => e.SceneName)]);
        scene.Create("QuorvexSDK").Add<QuorvexSDK>();
    }

    // ---- layout ----

    private void BuildCanvas()
    {
        canvas = scene.Create("MenuCanvas");
        canvas.Add<Canvas>();
        // Made before the panels, so it lies beneath them and darkens only what is behind the
        // menu. Its alpha runs from 60 of 255 (about 24%) at the top to 200 (about 78%) at the
        // bottom. It lets the pointer through because it is decoration.
        var shade = Panel(canvas, "Shade", new Color32(6, 8, 12, 60));
        shade.GradientBottom = new Color32(6, 8, 12, 200);
        shade.BlocksPointer = false;
        shade.Stretch();
        // The count must cover every index used on panels: a thirteenth panel needs a higher limit
        // here and its own arm in PanelName, or indexing it throws. The flag passed to Screen is
        // true for Home alone, the panel the menu starts on.
        for (var i = 0; i < 12; i++)
            panels.Add(Screen(canvas, PanelName(i), i == MMHandler.Home));
        // Created inactive on purpose. The builders that follow still have to set its labels,
        // icons, sliders and loading screen, so whatever the handler does on becoming active must
        // wait for Wire. Creating it active would let it meet null references.
        mm = scene.Create("MMHandler", null, active: false).Add<MMHandler>(h =>
        {
            h.rateUsLink = "https://ironvale-strike.example/rate";
            h.moreGameLink = "https://ironvale-strike.example/games";
            h.privacyPolicyLink = "https://ironvale-strike.example/privacy";
            h.screen = new ScreenArray(panels);
            // Taken in the order of Pictures.CountryFlags, the order in which BuildCountryChooser
            // numbers its buttons, so one index means the same flag in both places.
            h.flagsSprites = [.. Pictures.CountryFlags.Select(f => f.Flag)];
            h.playerIcons = [.. Pictures.PlayerIcons];
            // The list with the trailing underscore holds language flags, not country flags. It
            // runs parallel to flagsName, and BuildOverlays creates its buttons in the same order,
            // so the id passed to BtnOnLanguageFlagClick fits both lists.
            h.flagsSprites_ = [.. Pictures.LanguageFlags.Select(f => f.Flag)];
            h.flagsName = [.. Pictures.LanguageFlags.Select(f => f.LanguageName)];
        });
        // Has to follow the assignment of mm, since the header stores its parts there and binds
        // one of its methods. Coming after the panel loop also makes the header a later child of
        // the canvas, above the panels.
        BuildHeader();
    }

    /// <summary>
    /// The default arm serves EnvironmentDetails and also any number without an arm of its own, so
    /// a new panel left out here would silently share that name.
    /// </summary>
    private static string PanelName(int i) => i switch
    {
        MMHandler.Home => "HomePanel",
        MMHandler.ModeSelection => "ModePanel",
        MMHandler.LevelSelection => "LevelSelectionPanel",
        MMHandler.Settings => "SettingsPanel",
        MMHandler.WeaponPanel => "WeaponPanel",
        MMHandler.Profile => "ProfilePanel",
        MMHandler.FreeCoins => "FreeCoinsPanel",
        MMHandler.TdmEnvironments => "TdmEnvironmentPanel",
        MMHandler.LineUp => "LineUpPanel",
        MMHandler.Ranks => "RankPanel",
        MMHandler.QuitConfirmation => "QuitPanel",
        _ => "EnvironmentDetailsPanel",
    };

    private void BuildHeader()
    {
        var bar = Panel(canvas, "Header", new Color32(8, 11, 16, 200));
        bar.GradientBottom = new Color32(8, 11, 16, 60);
        bar.Place(TopLeft, Vector2.Zero, new Vector2(0, 84));
        // Set after Place, which works from a single anchor. With anchors at the left and right
        // edges, the width of 0 given above means the parent's full width plus nothing, so the bar
        // spans the screen at a height of 84. Y grows downward, which is why 0 is the top.
        bar.AnchorMax = new Vector2(1, 0);
        var header = bar.Owner;

        // The arrow presses the panel's own back button, which plays the back cue.
        var exit = Button(header, "BtnBack", "", ButtonStyle.Ghost, () => MenuBackKey.Back(mm), Pictures.Back);
        exit.Place(MiddleLeft, new Vector2(20, 0), new Vector2(56, 56), new Vector2(0, 0.5f));
        var quit = Button(header, "BtnQuit", "", ButtonStyle.Ghost, mm.OnBtnGameQuiteScreen, Pictures.Power);
        quit.Place(MiddleLeft, new Vector2(20, 0), new Vector2(56, 56), new Vector2(0, 0.5f));
        // Arrow and power button occupy the same 56 by 56 spot at the left, so only one of them
        // may be visible at a time. MMHandler gets both objects and can switch them as panels
        // change.
        mm.exit = exit.Owner;
        mm.quit = quit.Owner;

        var profile = Button(header, "BtnProfile", "", ButtonStyle.Ghost, mm.BtnOnPlayerProfileIconClick);
        // Half of the 62 pixel side is 31, so a radius of 30 makes the button almost a circle. The
        // icon inside is inset by 3 on each side to leave a rim.
        profile.CornerRadius = 30;
        profile.Place(MiddleLeft, new Vector2(92, 0), new Vector2(62, 62), new Vector2(0, 0.5f));
        mm.playerMIcon = Picture(profile.Owner, "PlayerIcon", null);
        mm.playerMIcon.Stretch(3, 3, 3, 3);
        mm.playerNameTag = Label(header, "PlayerName", "", 24, Ink);
        mm.playerNameTag.Place(MiddleLeft, new Vector2(168, -12), new Vector2(320, 30), new Vector2(0, 0.5f));
        mm.selectedPlayerFlag = Picture(header, "PlayerFlag", null);
        mm.selectedPlayerFlag.Place(MiddleLeft, new Vector2(168, 16), new Vector2(36, 24), new Vector2(0, 0.5f));
        var rank = Label(header, "PlayerRankLabel", "Recruit", 16, Muted);
        rank.Place(MiddleLeft, new Vector2(212, 16), new Vector2(200, 24), new Vector2(0, 0.5f));

        var logo = Label(header, "Logo", "IRONVALE STRIKE", 26, new Color32(255, 255, 255, 150), TextAlign.Center);
        logo.Place(TopCenter, new Vector2(0, 26), new Vector2(420, 32), new Vector2(0.5f, 0));

        // Kept on mm because two other panels use this very text: BuildFreeCoins makes it follow
        // its own balance, and BuildTdmEnvironments hands it to EnvSelectionScript. The header
        // must therefore be built before them.
        mm.coinsCounter = CoinPill(header, -96, 210, -16);
        var addCoins = Button(header, "BtnHeaderFreeCoins", "", ButtonStyle.Primary, () => { mm.BtnAdCoinSFX(); mm.BtnOnFreeCoinsClick(); }, Pictures.Gift);
        addCoins.CornerRadius = 23;
        addCoins.Place(MiddleRight, new Vector2(-32, 0), new Vector2(52, 46), new Vector2(1, 0.5f));
    }

    // ---- panel 0: home ----

    private void BuildHome()
    {
        var home = panels[MMHandler.Home];
        var title = Label(home, "GameTitle", "IRONVALE STRIKE", 64, Ink, TextAlign.Left, shadow: true);
        title.Place(TopLeft, new Vector2(64, 150), new Vector2(700, 76));
        var subtitle = Label(home, "GameSubtitle", "FRONTLINE OPERATIONS", 22, Amber, TextAlign.Left, shadow: true);
        subtitle.Place(TopLeft, new Vector2(68, 226), new Vector2(600, 30));

        // The sound call comes before the action, so the cue has been requested before mm changes
        // the screen. Keep that order in new buttons.
        var play = Button(home, "BtnPlay", "PLAY", ButtonStyle.Primary, () => { mm.BtnForwardSFX(); mm.OnBtnPlayClick(); }, Pictures.Play, 34);
        play.CornerRadius = 12;
        play.Place(TopLeft, new Vector2(64, 300), new Vector2(360, 92));

        // The names are more than labels for debugging: BuildTutorial finds BtnStore and
        // BtnTutorialBattle, and BtnPlay above, by exactly these strings. Rename them in both
        // places.
        var row = new (string Name, string Label, Action Click)[]
        {
            ("BtnModes", "MODES", () => { mm.BtnNormalSFX(); mm.BtnOnMapClick(); }),
            ("BtnTraining", "TRAINING", () => { mm.BtnNormalSFX(); mm.BtnOnFiringRangeClick(); }),
            ("BtnStore", "STORE", () => { mm.BtnStoreSFX(); mm.BtnOnStoreClick(); }),
            ("BtnTutorialBattle", "TUTORIAL", () => { mm.BtnNormalSFX(); mm.BtnOnDemoEnvSelection(); }),
        };
        for (var i = 0; i < row.Length; i++)
        {
            var b = Button(home, row[i].Name, row[i].Label, ButtonStyle.Secondary, row[i].Click, null, 19);
            // A step of 122 with a width of 114 leaves gaps of 8: the four buttons start at 64,
            // 186, 308 and 430.
            b.Place(TopLeft, new Vector2(64 + (i * 122), 410), new Vector2(114, 56));
            b.CornerRadius = 10;
        }

        var tiles = new (string Name, string Label, Picture Icon, Action Click)[]
        {
            ("BtnSettings", "SETTINGS", Pictures.Gear, () => { mm.BtnNormalSFX(); mm.BtnOnSettingClick(); }),
            ("BtnRanks", "RANKS", Pictures.Trophy, () => { mm.BtnNormalSFX(); mm.BtnOnRankClick(); }),
            ("BtnFreeCoins", "FREE COINS", Pictures.Gift, () => { mm.BtnAdCoinSFX(); mm.BtnOnFreeCoinsClick(); }),
            ("BtnProfileTile", "PROFILE", Pictures.Profile, () => { mm.BtnNormalSFX(); mm.BtnOnPlayerProfileIconClick(); }),
        };
        for (var i = 0; i < tiles.Length; i++)
        {
            var b = Button(home, tiles[i].Name, "", ButtonStyle.Tile, tiles[i].Click);
            // Fills a grid of two columns measured from the right edge. For i = 0 the column term
            // is 1 - 0 = 1, giving x = -64 - 166 = -230, the left column; for i = 1 it is 0,
            // giving -64. Integer division picks the row: i = 2 gives y = 150 + 166 = 316.
            b.Place(TopRight, new Vector2(-64 - ((1 - (i % 2)) * 166), 150 + ((i / 2) * 166)), new Vector2(150, 150), new Vector2(1, 0));
            var icon = Picture(b.Owner, "Icon", tiles[i].Icon, Amber);
            icon.Place(TopCenter, new Vector2(0, 26), new Vector2(64, 64), new Vector2(0.5f, 0));
            var label = Label(b.Owner, "Label", tiles[i].Label, 18, Ink, TextAlign.Center);
            label.Place(BottomCenter, new Vector2(0, -18), new Vector2(140, 26), new Vector2(0.5f, 1));
        }

        var stats = CardPanel(home, "StatsCard");
        stats.Place(TopLeft, new Vector2(64, 490), new Vector2(354, 84));
        var killsLabel = Label(stats.Owner, "KillsLabel", "KILLS", 16, Muted);
        killsLabel.Place(TopLeft, new Vector2(24, 14), new Vector2(140, 22));
        // The "0" stands until mm writes the figure. This builder reads no saved data itself; it
        // only hands the label over.
        mm.playerKills = Label(stats.Owner, "Kills", "0", 32, Ink);
        mm.playerKills.Place(TopLeft, new Vector2(24, 36), new Vector2(140, 38));
        var hsLabel = Label(stats.Owner, "HeadshotsLabel", "HEAD-SHOTS", 16, Muted);
        hsLabel.Place(TopLeft, new Vector2(190, 14), new Vector2(150, 22));
        mm.playerHeadshots = Label(stats.Owner, "Headshots", "0", 32, Ink);
        mm.playerHeadshots.Place(TopLeft, new Vector2(190, 36), new Vector2(140, 38));

        var links = new (string Name, string Label, Action Click)[]
        {
            ("BtnRateUs", "RATE US", () => { mm.BtnNormalSFX(); mm.BtnOnRateUSClick(); }),
            ("BtnMoreGames", "MORE GAMES", () => { mm.BtnNormalSFX(); mm.BtnOnMoreGameClick(); }),
            ("BtnPrivacy", "PRIVACY", () => { mm.BtnNormalSFX(); mm.BtnOnPrivacyPOlicyClick(); }),
        };
        for (var i = 0; i < links.Length; i++)
        {
            var b = Button(home, links[i].Name, links[i].Label, ButtonStyle.Ghost, links[i].Click, null, 16);
            // Counts back from the right edge so that the last link ends at the margin: i = 0, 1,
            // 2 give -364, -214 and -64, with gaps of 10 between buttons 140 wide.
            b.Place(BottomRight, new Vector2(-64 - ((2 - i) * 150), -36), new Vector2(140, 40), new Vector2(1, 1));
        }
        // OpenLanguages reads mm.languageSelectionScreen when pressed, so it can be bound here
        // although BuildOverlays creates that window later.
        var language = Button(home, "BtnLanguage", "", ButtonStyle.Ghost, OpenLanguages);
        language.Place(BottomLeft, new Vector2(64, -36), new Vector2(220, 44), new Vector2(0, 1));
        mm.mmFlagImage = Picture(language.Owner, "LanguageFlag", null);
        mm.mmFlagImage.Place(MiddleLeft, new Vector2(10, 0), new Vector2(42, 28), new Vector2(0, 0.5f));
        mm.flagNameT = Label(language.Owner, "LanguageName", "", 18, Ink);
        mm.flagNameT.Place(MiddleLeft, new Vector2(62, 0), new Vector2(150, 30), new Vector2(0, 0.5f));

        var version = Label(home, "Version", "v1.0", 14, new Color32(255, 255, 255, 90), TextAlign.Right);
        version.Place(BottomRight, new Vector2(-64, -10), new Vector2(100, 20), new Vector2(1, 1));
    }

    /// <summary>
    /// Shared by the home and settings buttons. It switches on the one chooser made in
    /// BuildOverlays, over whichever panel is open, and leaves the panel itself alone. The
    /// null-forgiving mark adds no check at run time: SoundHandlerScript from BuildServices has to
    /// be alive, or this throws after the window has opened.
    /// </summary>
    private void OpenLanguages()
    {
        mm.BtnNormalSFX();
        mm.languageSelectionScreen.SetActive(true);
        SoundHandlerScript.Insatnce!.TriggerWindowApperSFX();
    }

    // ---- panel 1: modes ----

    private void BuildModes()
    {
        var panel = panels[MMHandler.ModeSelection];
        Title(panel, "SELECT MODE");
        // Its modeIsSelected list is filled in card order below, so list position, card number and
        // the id given to OnModeSelectWithID are one and the same.
        var handler = panel.Add<ModeSelectionHandlerScript>();
        var modes = new (string Name, string Title, string Text, Picture Icon)[]
        {
            ("BtnModeSolo", "SOLO CAMPAIGN", "Numbered missions across seven battlefields. Clear every level to open the next.", Pictures.Solo),
            ("BtnModeTeam", "TEAM DEATHMATCH", "You and three squad mates against four enemy soldiers. Ten minutes, 45 kills.", Pictures.Team),
            ("BtnModeFree", "FREE FOR ALL", "Every soldier for himself. Coming in a later update.", Pictures.FreeForAll),
        };
        for (var i = 0; i < modes.Length; i++)
        {
            // Copied because a lambda captures the variable and not its value. The for loop has a
            // single i, which is 3 when the loop ends, so without the copy each of the three cards
            // would send 3. The other loops with click handlers copy their index for the same
            // reason.
            var mode = i;
            var card = Button(panel, modes[i].Name, "", ButtonStyle.Tile, () => handler.OnModeSelectWithID(mode));
            card.Place(TopLeft, new Vector2(64 + (i * 392), 200), new Vector2(372, 330));
            // A clear panel that shows only its amber border and the check inside it. It covers
            // the whole card, so it must not block the pointer, or the chosen card could no longer
            // be pressed. It starts hidden, and ModeSelectionHandlerScript decides which one
            // shows.
            var mark = Panel(card.Owner, "Selected", Color32.Clear, 14);
            mark.BorderColor = Amber;
            mark.BorderWidth = 4;
            mark.BlocksPointer = false;
            mark.Stretch();
            var check = Picture(mark.Owner, "Check", Pictures.Check, Amber);
            check.Place(TopRight, new Vector2(-16, 16), new Vector2(36, 36), new Vector2(1, 0));
            mark.Owner.SetActive(false);
            handler.modeIsSelected.Add(mark.Owner);
            // The third mode is announced for a later update, so its icon is grey. That is
            // appearance only: its card gets the same click handler as the others, and any refusal
            // is up to ModeSelectionHandlerScript.
            var icon = Picture(card.Owner, "Icon", modes[i].Icon, i == 2 ? Muted : Amber);
            icon.Place(TopCenter, new Vector2(0, 40), new Vector2(110, 110), new Vector2(0.5f, 0));
            var name = Label(card.Owner, "Name", modes[i].Title, 26, Ink, TextAlign.Center);
            name.Place(TopCenter, new Vector2(0, 172), new Vector2(340, 34), new Vector2(0.5f, 0));
            var text = Label(card.Owner, "Text", modes[i].Text, 17, Muted, TextAlign.Center);
            text.Wrap = true;
            text.VerticalAlign = VerticalAlign.Top;
            text.Place(TopCenter, new Vector2(0, 218), new Vector2(310, 90), new Vector2(0.5f, 0));
        }
        // This is the same call as PLAY on the home, level and battlefield panels and CONTINUE on
        // the loadout panel. Where it leads is therefore decided in mm and not by the button;
        // changing OnBtnPlayClick affects all of them.
        var go = Button(panel, "BtnModeContinue", "CONTINUE", ButtonStyle.Primary, () => { mm.BtnForwardSFX(); mm.OnBtnPlayClick(); }, Pictures.Play, 26);
        go.Place(BottomRight, new Vector2(-64, -60), new Vector2(280, 72), new Vector2(1, 1));
        BackButton(panel, "BtnModeBack", mm.BtnHomeClick);
    }

    /// <summary>
    /// Puts the usual BACK button at the bottom left and registers it with PanelBackButton, so that
    /// the header arrow and the back key can press the same button and get the same sound and
    /// action. The button is returned for callers that need it elsewhere, as BuildTdmEnvironments
    /// does.
    /// </summary>
    private Button BackButton(SceneObject panel, string name, Action action)
    {
        var back = Button(panel, name, "BACK", ButtonStyle.Secondary, () => { mm.BtnBackSFX(); action(); }, Pictures.Back, 22);
        back.Place(BottomLeft, new Vector2(64, -60), new Vector2(200, 64), new Vector2(0, 1));
        panel.Add<PanelBackButton>(p => p.button = back);
        return back;
    }

    // ---- panel 2: solo level selection ----

    private void BuildLevelSelection()
    {
        var panel = panels[MMHandler.LevelSelection];
        Title(panel, "CAMPAIGN");
        // The lists run parallel, one entry per environment in table order. Save keys count from 1
        // while list positions count from 0, hence the Range starting at 1: soloModeEnvTags[0]
        // holds EnvLevels(1). The two check pictures are ordered empty first, ticked second.
        var handler = new LevelSelectionHandler
        {
            checksSprites = [Pictures.CheckEmpty, Pictures.Check],
            envName = [.. GameTables.Environments.Select(e => e.Name)],
            envDescription = [.. GameTables.Environments.Select(e => e.Description)],
            soloModeEnvTags = [.. Enumerable.Range(1, GameTables.Environments.Count).Select(SaveKeys.EnvLevels)],
            soloEnvStatusTag = [.. Enumerable.Range(1, GameTables.Environments.Count).Select(SaveKeys.EnvOpen)],
        };

        var list = Panel(panel, "EnvironmentList", Color32.Clear);
        list.BlocksPointer = false;
        list.Place(TopLeft, new Vector2(64, 180), new Vector2(330, 420));
        var scroll = list.Owner.Add<ScrollView>();
        // Rows are 78 high and start 86 apart; the 8 subtracted is the gap that would follow the
        // last row. Seven rows give 7 * 86 - 8 = 594, more than the 420 of the visible list, so it
        // scrolls.
        scroll.ContentHeight = (GameTables.Environments.Count * 86) - 8;
        // The clear, non-blocking panel added below exists only to give this node a rectangle for
        // its rows. It is as high as ContentHeight, so the two must change together.
        var content = Node(list.Owner, "Content");
        content.Add<Panel>(p => { p.Color = Color32.Clear; p.BlocksPointer = false; })
            .Place(TopLeft, Vector2.Zero, new Vector2(330, scroll.ContentHeight));
        for (var i = 0; i < GameTables.Environments.Count; i++)
        {
            var env = i;
            var b = Button(content, "BtnEnv" + i.ToString(CultureInfo.InvariantCulture), "", ButtonStyle.Tile,
                () => { mm.BtnEnvClickSFX(); handler.OnEnvClickByID(env); });
            b.Place(TopLeft, new Vector2(0, i * 86), new Vector2(316, 78));
            // Rows start closed: not pressable and with the lock panel visible.
            // LevelSelectionHandler has to open the ones the player may enter, by changing both
            // the button and its lock.
            b.Interactable = false;
            var thumb = Picture(b.Owner, "Thumb", Pictures.Environments[i]);
            thumb.Place(MiddleLeft, new Vector2(8, 0), new Vector2(110, 62), new Vector2(0, 0.5f));
            var name = Label(b.Owner, "Name", GameTables.Environments[i].Name, 19, Ink);
            name.Place(MiddleLeft, new Vector2(130, 0), new Vector2(150, 30), new Vector2(0, 0.5f));
            var highlight = Panel(b.Owner, "Highlight", Color32.Clear, 14);
            highlight.BorderColor = Amber;
            highlight.BorderWidth = 3;
            highlight.BlocksPointer = false;
            highlight.Stretch();
            highlight.Owner.SetActive(false);
            var check = Picture(b.Owner, "Check", Pictures.CheckEmpty, Amber);
            check.Place(MiddleRight, new Vector2(-10, 0), new Vector2(26, 26), new Vector2(1, 0.5f));
            // A faint gleam over the row, animated by ShineEffect and hidden at first. It is made
            // before the lock panel, so a locked row would cover it.
            var shine = Panel(b.Owner, "Shine", new Color32(255, 220, 150, 26), 14);
            shine.BlocksPointer = false;
            shine.Stretch();
            shine.Owner.Add<ShineEffect>();
            shine.Owner.SetActive(false);
            // Only dims the row and shows the padlock. It lets the pointer through, so what stops
            // a press is Interactable on the button and not this panel.
            var locked = Panel(b.Owner, "Lock", new Color32(0, 0, 0, 150), 14);
            locked.BlocksPointer = false;
            locked.Stretch();
            var lockIcon = Picture(locked.Owner, "LockIcon", Pictures.Lock, new Color32(255, 255, 255, 220));
            lockIcon.Place(MiddleLeft, new Vector2(46, 0), new Vector2(34, 34), new Vector2(0, 0.5f));
            // Five lists grow by one entry per pass, so position i in each belongs to environment
            // i, the number OnEnvClickByID receives. Skipping an entry in one list would shift the
            // later rows.
            handler.btnEnv.Add(b);
            handler.envHighter.Add(highlight.Owner);
            handler.EnvCheck.Add(check);
            handler.envShine.Add(shine.Owner);
            handler.envLocks.Add(locked.Owner);
        }

        var right = CardPanel(panel, "LevelsCard");
        right.Place(TopLeft, new Vector2(420, 180), new Vector2(796, 440));
        var envTitle = Label(right.Owner, "EnvironmentName", "", 30, Ink);
        envTitle.Place(TopLeft, new Vector2(28, 18), new Vector2(600, 40));
        // The title goes in as the first entry of a list, while the description has a field of its
        // own. The card also leaves both texts empty: LevelSelectionHandler fills them for the
        // chosen environment.
        handler.levelDesText.Add(envTitle);
        handler.envText = Label(right.Owner, "EnvironmentDescription", "", 17, Muted);
        handler.envText.Wrap = true;
        handler.envText.VerticalAlign = VerticalAlign.Top;
        handler.envText.Place(TopLeft, new Vector2(28, 62), new Vector2(600, 48));
        var details = Button(right.Owner, "BtnEnvDetails", "DETAILS", ButtonStyle.Ghost, () => { mm.BtnNormalSFX(); mm.BtnOnEnvClick(); }, null, 16);
        details.Place(TopRight, new Vector2(-24, 22), new Vector2(120, 38), new Vector2(1, 0));
        for (var i = 0; i < GameTables.LevelsPerEnvironment; i++)
        {
            // Levels count from 0 in the handler and from 1 on screen: the button showing 1 is
            // named BtnLevel1 and sends 0.
            var level = i;
            var b = Button(right.Owner, "BtnLevel" + (i + 1).ToString(CultureInfo.InvariantCulture), (i + 1).ToString(CultureInfo.InvariantCulture),
                ButtonStyle.Secondary, () => { mm.BtnLevelClicklSFX(); handler.BtnOnLevelClick(level); }, null, 26);
            // Ten buttons to a row. Level 14 has i = 13, so column 3 and row 1: x = 28 + 3 * 74 =
            // 250 and y = 128 + 92 = 220. A full row ends at 28 + 9 * 74 + 64 = 758, inside the
            // card's 796.
            b.Place(TopLeft, new Vector2(28 + ((i % 10) * 74), 128 + ((i / 10) * 92)), new Vector2(64, 76));
            b.Interactable = false;
            var mark = Panel(b.Owner, "Selected", Color32.Clear, 8);
            mark.BorderColor = Amber;
            mark.BorderWidth = 3;
            mark.BlocksPointer = false;
            // The negative insets push the frame 3 pixels out on each side, the same as its border
            // width, so the border runs around the button and not over its stars and number.
            mark.Stretch(-3, -3, -3, -3);
            mark.Owner.SetActive(false);
            // The best stars won on the level, under its number (covered while it is locked).
            for (var k = 0; k < LevelStars.Max; k++)
            {
                var star = Picture(b.Owner, "Level" + (i + 1).ToString(CultureInfo.InvariantCulture) + "Star" + (k + 1).ToString(CultureInfo.InvariantCulture), Pictures.Star, LevelStars.Missed);
                // The offsets -17, 0 and 17 centre a row of three stars under the number. Another
                // value of LevelStars.Max would need a new formula, as the 1 in it is the middle
                // of three.
                star.Place(BottomCenter, new Vector2((k - 1) * 17, -5), new Vector2(15, 15), new Vector2(0.5f, 1));
                // The list is flat, not nested by level: star k of level i sits at i *
                // LevelStars.Max + k. With three stars, the second star of level 5 is at 4 * 3 + 1
                // = 13.
                handler.levelStarImages.Add(star);
            }
            // Made after the stars so that it lies over them, and nearly opaque at alpha 250, so a
            // locked level hides its number and stars behind the padlock.
            var locked = Panel(b.Owner, "Lock", new Color32(16, 20, 26, 250), 8);
            locked.BlocksPointer = false;
            locked.Stretch();
            var lockIcon = Picture(locked.Owner, "LockIcon", Pictures.Lock, new Color32(255, 255, 255, 150));
            lockIcon.Place(Center, Vector2.Zero, new Vector2(26, 26));
            handler.btnLevels.Add(b);
            handler.isSelectedLevels.Add(mark.Owner);
            handler.btnLocks.Add(locked.Owner);
        }
        var hint = Label(right.Owner, "LevelHint", "Pick a level to deploy at once, or press PLAY for the highlighted one.", 16, Muted);
        hint.Place(BottomLeft, new Vector2(28, -28), new Vector2(600, 24), new Vector2(0, 1));

        var play = Button(panel, "BtnLevelPlay", "PLAY", ButtonStyle.Primary, () => { mm.BtnForwardSFX(); mm.OnBtnPlayClick(); }, Pictures.Play, 28);
        play.Place(BottomRight, new Vector2(-64, -36), new Vector2(260, 64), new Vector2(1, 1));
        // Goes through OnBtnGameQuiteScreen, as the header's power button does, and not through
        // BtnHomeClick. The loadout and battlefield-detail panels do the same, so where these back
        // buttons lead depends on mm.
        var back = Button(panel, "BtnLevelBack", "BACK", ButtonStyle.Secondary, () => { mm.BtnBackSFX(); mm.OnBtnGameQuiteScreen(); }, Pictures.Back, 22);
        back.Place(BottomLeft, new Vector2(64, -36), new Vector2(200, 64), new Vector2(0, 1));
        panel.Add<PanelBackButton>(p => p.button = back);
        // The handler is a plain object until here. It is attached when its lists are complete, so
        // it does not join the panel half filled, and BuildOverlays can find it with Require.
        panel.Attach(handler);
    }

    // ---- panel 3: settings ----

    private void BuildSettings()
    {
        var panel = panels[MMHandler.Settings];
        Title(panel, "SETTINGS");
        var card = CardPanel(panel, "SettingsCard");
        card.Place(TopLeft, new Vector2(64, 180), new Vector2(760, 404));
        // The fourth argument is the row's y in the card, then come minimum, maximum and starting
        // value. The start value is only what the slider shows at first: SliderRow sets it without
        // calling SetMusic, so building the panel does not change the volume.
        mm.musicSlider = SliderRow(card.Owner, "MusicSlider", "Music volume", 14, 0, 1, 0.6f, s => mm.SetMusic(s), Pictures.Music);
        mm.sfxSlider = SliderRow(card.Owner, "EffectsSlider", "Effects volume", 66, 0, 1, 0.5f, s => mm.SetSound(s), Pictures.Speaker);
        // The range of 0.5 to 10 has a maximum above 1, so SliderRow shows this as a plain number
        // and not as a percentage. The callback passes the value, whereas the two volume callbacks
        // pass the slider itself.
        mm.sensitivityHandler = SliderRow(card.Owner, "SensitivitySlider", "Look sensitivity", 118, 0.5f, 10, 3.5f, s => mm.AdjustSensitivity(s.Value), Pictures.Crosshair);

        var langLabel = Label(card.Owner, "LanguageLabel", "Language", 22, Ink);
        langLabel.Place(TopLeft, new Vector2(86, 182), new Vector2(240, 30));
        var langIcon = Picture(card.Owner, "LanguageIcon", Pictures.Globe, Amber);
        langIcon.Place(TopLeft, new Vector2(30, 178), new Vector2(38, 38));
        var change = Button(card.Owner, "BtnSettingsLanguage", "CHANGE", ButtonStyle.Ghost, OpenLanguages, null, 18);
        change.Place(TopLeft, new Vector2(360, 176), new Vector2(160, 42));

        var consent = ToggleRow(card.Owner, "BtnAdConsent", "Personalised ads", 230);
        // The button is set inside the callback, but the label is set on the component that Add
        // returns, so it arrives slightly later. AdConsentToggle must not need its label while it
        // is being added. The frame-rate line below works the same way.
        panel.Add<AdConsentToggle>(t => t.button = consent.Button).label = consent.State;
        var frameRate = ToggleRow(card.Owner, "BtnFrameRate", "Frame rate", 278);
        panel.Add<FrameRateButton>(f => f.button = frameRate.Button).label = frameRate.State;
        // The last row that fits: its description starts at 326 + 42 = 368 and is 26 high, so it
        // ends at 394 in a card of 404. A further row needs a taller card.
        BuildDifficultyRow(card.Owner, 326);

        var controls = CardPanel(panel, "ControlsCard");
        // 848 + 368 = 1216, the right edge that the level, profile and rank cards also keep. A
        // wider card should start further left.
        controls.Place(TopLeft, new Vector2(848, 180), new Vector2(368, 404));
        var heading = Label(controls.Owner, "ControlsTitle", "CONTROLS", 22, Amber);
        heading.Place(TopLeft, new Vector2(24, 20), new Vector2(300, 30));
        // Plain text, not read from the key bindings: when a control changes, this list has to be
        // edited by hand.
        var help = Label(controls.Owner, "ControlsText",
            "Move  W A S D\nLook  mouse\nFire  left button\nAim  right button\nJump  Space\nCrouch  C / Ctrl\nRun  Shift\nReload  R\nGrenade  G\nMelee  V\nWeapons  Tab\nPause  Esc\nFullscreen  F11", 17, Muted);
        help.VerticalAlign = VerticalAlign.Top;
        help.Place(TopLeft, new Vector2(24, 60), new Vector2(320, 300));
        BackButton(panel, "BtnSettingsBack", mm.BtnHomeClick);
    }

    /// <summary>
    /// Static because it needs neither mm nor the panels: the buttons get no click action, and
    /// DifficultySelector receives them with their labels and the description line and takes over
    /// from there.
    /// </summary>
    private static void BuildDifficultyRow(SceneObject card, float y)
    {
        var icon = Picture(card, "DifficultyIcon", Pictures.Trophy, Amber);
        icon.Place(TopLeft, new Vector2(30, y - 4), new Vector2(38, 38));
        var label = Label(card, "DifficultyLabel", "Difficulty", 22, Ink);
        label.Place(TopLeft, new Vector2(86, y), new Vector2(240, 30));
        var buttons = new List<Button>();
        var labels = new List<Text>();
        foreach (var d in SoldierDifficulty.All)
        {
            var b = Button(card, "BtnDifficulty" + d, SoldierDifficulty.Label(d), ButtonStyle.Ghost, null, null, 15);
            // buttons.Count doubles as the column index because the button is added to the list
            // only afterwards: the first three start at 360, 454 and 548.
            b.Place(TopLeft, new Vector2(360 + (buttons.Count * 94), y - 6), new Vector2(88, 42));
            buttons.Add(b);
            // Takes the text that the Button helper made for the caption, as the first Text found
            // under the button, inactive ones included. A text placed before the caption inside
            // the button would be picked up instead.
            labels.Add(b.Owner.GetAllInChildren<Text>(true)[0]);
        }
        var description = Label(card, "DifficultyText", "", 16, Muted);
        description.Place(TopLeft, new Vector2(86, y + 42), new Vector2(650, 26));
        card.Add<DifficultySelector>(s =>
        {
            s.buttons = buttons;
            s.labels = labels;
            s.description = description;
        });
    }

    /// <summary>
    /// Builds icon, caption, slider and readout in one line of a card and returns the slider for mm
    /// to keep. The names of the four objects all start with the given name, so it has to be unique
    /// within the card.
    /// </summary>
    private static Slider SliderRow(SceneObject card, string name, string label, float y, float min, float max, float initial,
        Action<Slider> changed, Picture icon)
    {
        var pic = Picture(card, name + "Icon", icon, Amber);
        pic.Place(TopLeft, new Vector2(30, y + 4), new Vector2(38, 38));
        var text = Label(card, name + "Label", label, 22, Ink);
        text.Place(TopLeft, new Vector2(86, y + 8), new Vector2(240, 30));
        var obj = Node(card, name);
        var slider = obj.Add<Slider>(s =>
        {
            s.MinValue = min;
            s.MaxValue = max;
        });
        // The range was set first, so the start value is applied to the final range; 3.5 for the
        // sensitivity would not fit a range of 0 to 1. The quiet setter is used so that no
        // listener takes the start value for a change made by the player.
        slider.SetValueWithoutNotify(initial);
        slider.Place(TopLeft, new Vector2(360, y + 4), new Vector2(300, 40));
        var readout = Label(card, name + "Value", "", 20, Muted, TextAlign.Right);
        readout.Place(TopLeft, new Vector2(670, y + 8), new Vector2(60, 30));
        obj.Add<SliderReadout>(r =>
        {
            r.slider = slider;
            r.text = readout;
            // Tells the unit from the range: with a maximum of 1 the value is shown as a
            // percentage, as for both volumes, while the sensitivity with its maximum of 10 is
            // shown as it is.
            r.asPercent = max <= 1f;
        });
        // Added last, after the start value is in place. The new value handed to the listener is
        // ignored, because the callback gets the slider and reads the value from there.
        slider.AddListener(_ => changed(slider));
        return slider;
    }

    /// <summary>
    /// The button gets no caption of its own and no click action. The state text is a separate
    /// label laid over it, returned with the button so that the component that owns the setting can
    /// handle the press and rewrite the text. "OFF" is just the text until then.
    /// </summary>
    private static (Button Button, Text State) ToggleRow(SceneObject card, string name, string label, float y)
    {
        var text = Label(card, name + "Label", label, 22, Ink);
        text.Place(TopLeft, new Vector2(86, y), new Vector2(260, 30));
        var b = Button(card, name, "", ButtonStyle.Ghost, null, null, 18);
        b.Place(TopLeft, new Vector2(360, y - 6), new Vector2(160, 42));
        var state = Label(b.Owner, "State", "OFF", 18, Ink, TextAlign.Center);
        state.Stretch();
        return (b, state);
    }

    // ---- panel 4: weapon panel ----

    private void BuildWeaponPanel()
    {
        var panel = panels[MMHandler.WeaponPanel];
        Title(panel, "LOADOUT");
        var card = CardPanel(panel, "WeaponCard");
        card.Place(TopLeft, new Vector2(64, 190), new Vector2(700, 380));
        var caption = Label(card.Owner, "EquippedLabel", "EQUIPPED WEAPON", 16, Muted);
        caption.Place(TopLeft, new Vector2(30, 24), new Vector2(400, 24));
        var name = Label(card.Owner, "EquippedName", "", 34, Ink);
        name.Place(TopLeft, new Vector2(30, 50), new Vector2(600, 44));
        var cls = Label(card.Owner, "EquippedClass", "", 18, Amber);
        cls.Place(TopLeft, new Vector2(30, 96), new Vector2(400, 26));
        var picture = Picture(card.Owner, "EquippedPicture", null, new Color32(220, 228, 236));
        picture.Place(Center, new Vector2(0, 50), new Vector2(560, 210));
        // The three parts above are created empty. This view sits on the card and gets the
        // references, so the builder needs no knowledge of which weapon is equipped.
        card.Owner.Add<EquippedWeaponView>(v =>
        {
            v.nameText = name;
            v.classText = cls;
            v.picture = picture;
        });

        var modeCard = CardPanel(panel, "ModeCard");
        modeCard.Place(TopRight, new Vector2(-64, 190), new Vector2(420, 380), new Vector2(1, 0));
        var modeCaption = Label(modeCard.Owner, "ModeLabel", "MODE", 16, Muted);
        modeCaption.Place(TopLeft, new Vector2(28, 24), new Vector2(300, 24));
        var modeName = Label(modeCard.Owner, "ModeName", "", 28, Ink);
        modeName.Place(TopLeft, new Vector2(28, 50), new Vector2(360, 40));
        modeCard.Owner.Add<SelectedModeView>(v => v.text = modeName);
        var store = Button(modeCard.Owner, "BtnOpenStore", "WEAPON STORE", ButtonStyle.Secondary, () => { mm.BtnStoreSFX(); mm.BtnOnStoreClick(); }, Pictures.Weapon, 20);
        store.Place(TopLeft, new Vector2(28, 116), new Vector2(364, 60));
        var change = Button(modeCard.Owner, "BtnChangeMode", "CHANGE MODE", ButtonStyle.Secondary, () => { mm.BtnNormalSFX(); mm.BtnOnMapClick(); }, Pictures.Solo, 20);
        change.Place(TopLeft, new Vector2(28, 188), new Vector2(364, 60));
        // A shortcut past the mode panel: it calls TryMultiplayerMode directly, whereas the button
        // above opens the mode choice.
        var tdm = Button(modeCard.Owner, "BtnQuickTdm", "TEAM DEATHMATCH", ButtonStyle.Secondary, () => { mm.BtnNormalSFX(); mm.TryMultiplayerMode(); }, Pictures.Team, 20);
        tdm.Place(TopLeft, new Vector2(28, 260), new Vector2(364, 60));

        var play = Button(panel, "BtnWeaponPlay", "CONTINUE", ButtonStyle.Primary, () => { mm.BtnForwardSFX(); mm.OnBtnPlayClick(); }, Pictures.Play, 26);
        play.Place(BottomRight, new Vector2(-64, -60), new Vector2(280, 72), new Vector2(1, 1));
        var back = Button(panel, "BtnWeaponBack", "BACK", ButtonStyle.Secondary, () => { mm.BtnBackSFX(); mm.OnBtnGameQuiteScreen(); }, Pictures.Back, 22);
        back.Place(BottomLeft, new Vector2(64, -60), new Vector2(200, 64), new Vector2(0, 1));
        panel.Add<PanelBackButton>(p => p.button = back);
    }

    // ---- panel 5: profile, icon chooser and country chooser ----

    private void BuildProfile()
    {
        var panel = panels[MMHandler.Profile];
        Title(panel, "PROFILE");
        // The panel has two full-size pages, this one and AvatarView, which starts hidden.
        // ProfileScreenHandler holds both as profileScreen and avatarScreen to swap them. Their
        // clear panels do not block the pointer, so the page on top does not shut off what lies
        // below.
        var view = Node(panel, "ProfileView");
        view.Add<Panel>(p => { p.Color = Color32.Clear; p.BlocksPointer = false; }).Stretch();
        var avatars = Node(panel, "AvatarView", active: false);
        avatars.Add<Panel>(p => { p.Color = Color32.Clear; p.BlocksPointer = false; }).Stretch();
        // The name label is the one in the header, so a new call sign can show there too. That is
        // why BuildHeader has to come before this builder.
        var handler = new ProfileScreenHandler { PlayerNameTag = mm.playerNameTag, avatarScreen = avatars, profileScreen = view };

        var card = CardPanel(view, "ProfileCard");
        card.Place(TopLeft, new Vector2(64, 190), new Vector2(560, 380));
        var iconButton = Button(card.Owner, "BtnMainPlayerIcon", "", ButtonStyle.Tile, () => { mm.BtnNormalSFX(); handler.OnBtnMainPlayerIconClick(); });
        iconButton.Place(TopLeft, new Vector2(28, 28), new Vector2(160, 160));
        mm.playerProfileIcon = Picture(iconButton.Owner, "ProfileIcon", null);
        mm.playerProfileIcon.Stretch(8, 8, 8, 8);
        // Stands out 6 pixels beyond the lower right corner of the icon button. It lets the
        // pointer through, so pressing the badge counts as pressing the button.
        var badge = Panel(iconButton.Owner, "EditBadge", Amber, 18);
        badge.BlocksPointer = false;
        badge.Place(BottomRight, new Vector2(6, 6), new Vector2(36, 36), new Vector2(1, 1));
        Picture(badge.Owner, "EditIcon", Pictures.Gear, new Color32(24, 20, 14)).Stretch(6, 6, 6, 6);

        var nameLabel = Label(card.Owner, "NameLabel", "CALL SIGN", 16, Muted);
        nameLabel.Place(TopLeft, new Vector2(214, 30), new Vector2(300, 22));
        var field = Node(card.Owner, "PlayerNameField").Add<InputField>(f =>
        {
            f.FontSize = 24;
            f.Placeholder = "Type your name";
        });
        field.Place(TopLeft, new Vector2(214, 56), new Vector2(290, 52));
        var counter = Label(card.Owner, "NameLength", "", 16, Muted, TextAlign.Right);
        counter.Place(TopLeft, new Vector2(214, 112), new Vector2(290, 22));
        var hint = Label(card.Owner, "NameHint", "", 16, new Color32(255, 140, 110));
        hint.Wrap = true;
        hint.VerticalAlign = VerticalAlign.Top;
        hint.Place(TopLeft, new Vector2(214, 138), new Vector2(318, 44));
        // The handler gets the field, the length counter and the hint line together. The builder
        // sets no length limit or name rule itself, so such rules belong to ProfileScreenHandler.
        handler.playerNameIF = field;
        handler.IFLengthCounter = counter;
        handler.nameHint = hint;

        var countryLabel = Label(card.Owner, "CountryLabel", "COUNTRY", 16, Muted);
        countryLabel.Place(TopLeft, new Vector2(28, 214), new Vector2(300, 22));
        // Built before the button that opens it, because the button's lambda captures the returned
        // object. That puts it before the arrow and the back button in the panel's children, which
        // the last statement of this method makes up for.
        var country = BuildCountryChooser(panel);
        var countryButton = Button(card.Owner, "BtnCountry", "", ButtonStyle.Ghost, () =>
        {
            mm.BtnNormalSFX();
            country.SetActive(true);
            SoundHandlerScript.Insatnce!.TriggerWindowApperSFX();
        });
        countryButton.Place(TopLeft, new Vector2(28, 240), new Vector2(504, 64));
        mm.profileFlag = Picture(countryButton.Owner, "ProfileFlag", null);
        mm.profileFlag.Place(MiddleLeft, new Vector2(14, 0), new Vector2(60, 40), new Vector2(0, 0.5f));
        var countryName = Label(countryButton.Owner, "ProfileCountryName", "", 22, Ink);
        countryName.Place(MiddleLeft, new Vector2(90, 0), new Vector2(280, 30), new Vector2(0, 0.5f));
        var change = Label(countryButton.Owner, "ChangeLabel", "CHANGE", 16, Amber, TextAlign.Right);
        change.Place(MiddleRight, new Vector2(-16, 0), new Vector2(100, 24), new Vector2(1, 0.5f));
        countryButton.Owner.Add<CountryNameView>(v => v.text = countryName);

        var coinIcon = Picture(card.Owner, "ProfileCoinIcon", Pictures.Coin);
        coinIcon.Place(TopLeft, new Vector2(28, 322), new Vector2(34, 34));
        mm.coinTextProfile = Label(card.Owner, "ProfileCoins", "0", 26, Amber);
        mm.coinTextProfile.Place(TopLeft, new Vector2(72, 322), new Vector2(200, 34));
        // The view and mm hold the same label, so both may write to it; a change to the format of
        // the coin text has to be made with both in mind.
        card.Owner.Add<CoinBalanceView>(v => v.text = mm.coinTextProfile);
        var stats = Label(card.Owner, "ProfileStats", "", 18, Muted, TextAlign.Right);
        stats.Place(TopLeft, new Vector2(260, 326), new Vector2(272, 28));
        card.Owner.Add<LifetimeStatsView>(v => v.text = stats);

        var arsenal = CardPanel(view, "ArsenalCard");
        arsenal.Place(TopLeft, new Vector2(648, 190), new Vector2(568, 380));
        var arsenalTitle = Label(arsenal.Owner, "ArsenalTitle", "ARSENAL", 20, Amber);
        arsenalTitle.Place(TopLeft, new Vector2(24, 16), new Vector2(300, 28));
        var arsenalHint = Label(arsenal.Owner, "ArsenalHint", "Locked weapons wait in the store", 15, Muted, TextAlign.Right);
        arsenalHint.Place(TopRight, new Vector2(-24, 20), new Vector2(300, 22), new Vector2(1, 0));
        // The silhouettes are picked with the same index, so Pictures.WeaponSilhouettes needs one
        // picture per store weapon in the same order. A shorter list makes this loop throw.
        for (var i = 0; i < WeaponTable.StoreWeapons.Count; i++)
        {
            var weapon = WeaponTable.StoreWeapons[i];
            var b = Button(arsenal.Owner, "BtnProfileWeapon" + Number(i), "", ButtonStyle.Secondary, () => { mm.BtnStoreSFX(); mm.BtnOnStoreClick(); });
            // Owned weapons cannot be pressed: they keep a bright card rather than a greyed one.
            b.DisabledColor = SteelLight;
            // Two columns, with rows 62 apart. The fifth row ends at 56 + 4 * 62 + 56 = 360 in a
            // card of 380, so ten weapons fit; an eleventh would start at 366 and run over the
            // edge.
            b.Place(TopLeft, new Vector2(24 + ((i % 2) * 266), 56 + ((i / 2) * 62)), new Vector2(254, 56));
            var silhouette = Picture(b.Owner, "Silhouette", Pictures.WeaponSilhouettes[i], new Color32(220, 228, 236));
            silhouette.Place(MiddleLeft, new Vector2(8, 0), new Vector2(92, 40), new Vector2(0, 0.5f));
            var name = Label(b.Owner, "Name", weapon.Name, 14, Ink);
            name.Wrap = true;
            name.Place(MiddleLeft, new Vector2(106, 0), new Vector2(112, 44), new Vector2(0, 0.5f));
            var owned = Picture(b.Owner, "Owned", Pictures.Check, Good);
            owned.Place(MiddleRight, new Vector2(-10, 0), new Vector2(22, 22), new Vector2(1, 0.5f));
            // Laid over the finished card, with its padlock on the same spot as the green check.
            // Hiding this one object therefore turns a locked card into an owned one, and the
            // handler need not touch the check.
            var locked = Panel(b.Owner, "Lock", new Color32(10, 14, 20, 190), 8);
            locked.BlocksPointer = false;
            locked.Stretch();
            var lockIcon = Picture(locked.Owner, "LockIcon", Pictures.Lock, new Color32(255, 255, 255, 200));
            lockIcon.Place(MiddleRight, new Vector2(-10, 0), new Vector2(22, 22), new Vector2(1, 0.5f));
            handler.weaponsButton.Add(b);
            handler.weaponsLock.Add(locked.Owner);
            // Button, lock and tag go into three lists at the same position, so the handler can
            // look up a weapon by its tag and update its card. The mark after StoreTag only
            // silences the compiler: entries of StoreWeapons are expected to have a tag.
            handler.weaponsTag.Add(weapon.StoreTag!);
        }

        var avatarCard = CardPanel(avatars, "AvatarCard");
        avatarCard.Place(TopLeft, new Vector2(64, 190), new Vector2(1152, 380));
        var avatarTitle = Label(avatarCard.Owner, "AvatarTitle", "CHOOSE YOUR ICON", 24, Ink);
        avatarTitle.Place(TopLeft, new Vector2(32, 24), new Vector2(600, 32));
        // At most eight to a row: the eighth ends at 32 + 7 * 136 + 124 = 1108, inside the card's
        // 1152. With no icons this is 0, which does no harm because the loop that divides by it
        // never runs.
        var columns = Math.Min(Pictures.PlayerIcons.Count, 8);
        for (var i = 0; i < Pictures.PlayerIcons.Count; i++)
        {
            var id = i;
            var b = Button(avatarCard.Owner, "BtnIcon" + Number(i), "", ButtonStyle.Tile, () => { mm.BtnNormalSFX(); handler.OnBtnPlayerIconClick(id); });
            b.Picture = Pictures.PlayerIcons[i];
            b.PicturePadding = 10;
            // Icon 9 with eight columns lands in column 1 of row 1: x = 32 + 136 = 168 and y = 80
            // + 136 = 216.
            b.Place(TopLeft, new Vector2(32 + ((i % columns) * 136), 80 + ((i / columns) * 136)), new Vector2(124, 124));
            var mark = Panel(b.Owner, "Selected", Color32.Clear, 14);
            mark.BorderColor = Amber;
            mark.BorderWidth = 4;
            mark.BlocksPointer = false;
            mark.Stretch();
            var check = Picture(mark.Owner, "Check", Pictures.Check, Amber);
            check.Place(TopRight, new Vector2(-6, 6), new Vector2(28, 28), new Vector2(1, 0));
            mark.Owner.SetActive(false);
            handler.isSelectedPlayerIcon.Add(mark.Owner);
        }
        // Choosing takes two calls: a cell only passes its id to OnBtnPlayerIconClick, and this
        // button confirms through OnBtnPlayerIconSureClick without an id. The handler therefore
        // has to remember the last id in between.
        var sure = Button(avatarCard.Owner, "BtnIconConfirm", "CONFIRM", ButtonStyle.Primary, () => { mm.BtnYesSFX(); handler.OnBtnPlayerIconSureClick(); }, Pictures.Check, 22);
        sure.Place(BottomRight, new Vector2(-32, -28), new Vector2(220, 60), new Vector2(1, 1));

        // The back picture serves as an arrow to the left. It is a child of the panel and not of
        // the card, so its place is worked out by hand: the field ends at 64 + 214 + 290 = 568 and
        // the arrow starts at 574. Move it whenever the card or the field moves. It starts hidden,
        // and mm holds the object to show it.
        mm.arrow = Picture(panel, "ProfileHintArrow", Pictures.Back, Amber).Owner;
        // Points at the name field from its right.
        mm.arrow.Get<Image>()!.Place(TopLeft, new Vector2(574, 254), new Vector2(40, 40));
        mm.arrow.SetActive(false);
        BackButton(panel, "BtnProfileBack", mm.BtnHomeClick);
        panel.Attach(handler);
        // Drawn last, over everything else of the panel.
        country.Transform.Parent!.SetSiblingLast(country.Transform);
    }

    /// <summary>
    /// Returns the dark sheet that holds the chooser, inactive. Switching that one object shows or
    /// hides everything, including its own PanelBackButton, so while it is open the back key can
    /// close the chooser and not the whole profile panel.
    /// </summary>
    private SceneObject BuildCountryChooser(SceneObject panel)
    {
        var veil = Panel(panel, "CountrySelection", new Color32(0, 0, 0, 180), 0, active: false);
        veil.Stretch();
        var chooser = veil.Owner.Add<CountrySelectionScreenHandler>();
        var box = CardPanel(veil.Owner, "CountryBox");
        box.Color = Night;
        box.Place(Center, new Vector2(0, 20), new Vector2(1120, 580));
        var title = Label(box.Owner, "Title", "CHOOSE YOUR COUNTRY", 28, Ink);
        title.Place(TopLeft, new Vector2(28, 20), new Vector2(600, 40));
        var close = Button(box.Owner, "BtnCountryClose", "", ButtonStyle.Ghost, () => { mm.BtnBackSFX(); veil.Owner.SetActive(false); }, Pictures.Close);
        close.Place(TopRight, new Vector2(-20, 18), new Vector2(48, 48), new Vector2(1, 0));
        veil.Owner.Add<PanelBackButton>(p => p.button = close);
        // Added with its save key first and given its marks in the loop below. Marks are added in
        // flag order, so the position in the list is the id that OnFlagClick receives.
        var marks = veil.Owner.Add<SavedChoiceMarks>(m => m.key = SaveKeys.SelectedFlag);
        for (var i = 0; i < Pictures.CountryFlags.Count; i++)
        {
            var id = i;
            var (countryName, flag) = Pictures.CountryFlags[i];
            var b = Button(box.Owner, "BtnFlag" + Number(i), "", ButtonStyle.Ghost, () => chooser.OnFlagClick(id));
            b.BorderWidth = 0;
            // Eight columns, 134 apart, with rows 98 apart. The fifth row ends at 76 + 4 * 98 + 92
            // = 560 in a box of 580, so 40 flags fit; more would need a larger box or a scroll
            // view.
            b.Place(TopLeft, new Vector2(24 + ((i % 8) * 134), 76 + ((i / 8) * 98)), new Vector2(126, 92));
            var picture = Picture(b.Owner, "Flag", flag);
            picture.Place(TopCenter, new Vector2(0, 8), new Vector2(78, 52), new Vector2(0.5f, 0));
            var name = Label(b.Owner, "Name", countryName, 14, Ink, TextAlign.Center);
            name.Place(BottomCenter, new Vector2(0, -4), new Vector2(122, 22), new Vector2(0.5f, 1));
            var mark = Panel(b.Owner, "Selected", new Color32(232, 163, 60, 30), 8);
            mark.BorderColor = Amber;
            mark.BorderWidth = 3;
            mark.BlocksPointer = false;
            mark.Stretch();
            mark.Owner.SetActive(false);
            marks.marks.Add(mark.Owner);
        }
        return veil.Owner;
    }

    // ---- panel 6: free coins ----

    private void BuildFreeCoins()
    {
        var panel = panels[MMHandler.FreeCoins];
        Title(panel, "FREE COINS");
        var card = CardPanel(panel, "RewardCard");
        card.Place(TopLeft, new Vector2(64, 190), new Vector2(620, 380));
        var coin = Picture(card.Owner, "RewardCoin", Pictures.Coin);
        coin.Place(TopLeft, new Vector2(32, 32), new Vector2(96, 96));
        var heading = Label(card.Owner, "RewardTitle", "WATCH AND EARN", 30, Ink);
        heading.Place(TopLeft, new Vector2(150, 40), new Vector2(440, 40));
        // Created before the labels because the next lines read rewardedAmount from it; the
        // advertised sum is thus the handler's own figure and cannot drift from it. It is attached
        // to the panel further down, once its balance label is set.
        var cash = new RewardedCashScreenScript();
        var amount = Label(card.Owner, "RewardAmount", "", 20, Amber);
        // Sets the pattern and the number separately instead of a finished string, so the sentence
        // can be looked up in another language and the amount put in afterwards.
        LocalizedText.Set(amount, "+{0} coins every time", cash.rewardedAmount);
        amount.Place(TopLeft, new Vector2(150, 86), new Vector2(440, 28));
        var text = Label(card.Owner, "RewardText",
            "Watch a short video and the coins are yours. No video to show right now? You are paid all the same.", 18, Muted);
        text.Wrap = true;
        text.VerticalAlign = VerticalAlign.Top;
        text.Place(TopLeft, new Vector2(32, 150), new Vector2(556, 60));
        var balanceLabel = Label(card.Owner, "BalanceLabel", "YOUR BALANCE", 16, Muted);
        balanceLabel.Place(TopLeft, new Vector2(32, 214), new Vector2(300, 22));
        var balanceIcon = Picture(card.Owner, "BalanceIcon", Pictures.Coin);
        balanceIcon.Place(TopLeft, new Vector2(32, 242), new Vector2(40, 40));
        cash.coinCashTM = Label(card.Owner, "FreeCoinsBalance", "0", 36, Amber);
        cash.coinCashTM.Place(TopLeft, new Vector2(82, 240), new Vector2(300, 44));
        var watch = Button(card.Owner, "BtnWatchVideo", "WATCH VIDEO", ButtonStyle.Primary, () => { mm.BtnAdCoinSFX(); cash.BtnOnShowVideoClick(); }, Pictures.Play, 24);
        watch.Place(BottomLeft, new Vector2(32, -24), new Vector2(320, 60), new Vector2(0, 1));
        panel.Attach(cash);
        panel.Add<CoinBalanceView>(v => v.text = cash.coinCashTM);
        // Ties the two balances on screen together: the panel's label is the source and the header
        // counter the follower. CoinBalanceView above is given the same source label.
        panel.Add<HeaderCoinsFollow>(f =>
        {
            f.source = cash.coinCashTM;
            f.header = mm.coinsCounter;
        });

        var tips = CardPanel(panel, "TipsCard");
        tips.Place(TopLeft, new Vector2(708, 190), new Vector2(508, 380));
        var tipsTitle = Label(tips.Owner, "TipsTitle", "FIELD NOTES", 20, Amber);
        tipsTitle.Place(TopLeft, new Vector2(24, 18), new Vector2(300, 28));
        // The sums in these notes are typed in, not read from the reward code, so they have to be
        // changed by hand when the rewards change. Six notes fill the card: the last ends at 56 +
        // 5 * 52 + 44 = 360 of 380.
        string[] notes =
        [
            "Head-shots pay 600 coins, body kills 400.",
            "Crouch behind cover to steady your aim.",
            "Team deathmatch wins pay 5000 coins.",
            "Reload before you turn the corner.",
            "Grenades come back over time: use them.",
            "Every cleared level opens the next one.",
        ];
        var random = tips.Owner.Add<RandomText>();
        for (var i = 0; i < notes.Length; i++)
        {
            // An empty slot until a visit turns up its note.
            var slot = Panel(tips.Owner, "NoteSlot" + Number(i), new Color32(255, 255, 255, 6), 8);
            slot.BlocksPointer = false;
            slot.Place(TopLeft, new Vector2(20, 56 + (i * 52)), new Vector2(468, 44));
            var slotText = Label(slot.Owner, "Text", "Another note turns up on a later visit", 15, new Color32(255, 255, 255, 70));
            slotText.Place(MiddleLeft, new Vector2(44, 0), new Vector2(416, 40), new Vector2(0, 0.5f));
            var slotIcon = Picture(slot.Owner, "Lock", Pictures.Lock, new Color32(255, 255, 255, 60));
            slotIcon.Place(MiddleLeft, new Vector2(12, 0), new Vector2(20, 20), new Vector2(0, 0.5f));
            // Each note is a second object on exactly the rectangle of its slot, hidden at first.
            // Its background is fully opaque, so when RandomText shows it, it covers the slot text
            // and padlock, which need not be switched off.
            var line = Node(tips.Owner, "Note" + Number(i), active: false);
            line.Add<Panel>(p => { p.Color = new Color32(40, 52, 66, 255); p.CornerRadius = 8; p.BlocksPointer = false; })
                .Place(TopLeft, new Vector2(20, 56 + (i * 52)), new Vector2(468, 44));
            var star = Picture(line, "Star", Pictures.Star, Amber);
            star.Place(MiddleLeft, new Vector2(10, 0), new Vector2(24, 24), new Vector2(0, 0.5f));
            var note = Label(line, "Text", notes[i], 17, Ink);
            note.Place(MiddleLeft, new Vector2(44, 0), new Vector2(416, 40), new Vector2(0, 0.5f));
            random.mytext.Add(line);
        }
        BackButton(panel, "BtnFreeCoinsBack", mm.BtnHomeClick);
    }

    // ---- panel 9: rank boards ----

    private const float RankRowHeight = 56;

    private void BuildRanks()
    {
        var panel = panels[MMHandler.Ranks];
        Title(panel, "RANK BOARDS");
        // The two messages are told apart by position, boards out of reach first and too few
        // players second, so their order must stay as it is. The row height is the constant that
        // RankRow and the loading rows also use, which keeps the spacing equal.
        var ranks = new RankSystemHandler
        {
            flagsSprites = mm.flagsSprites,
            rowHeight = RankRowHeight,
            errorMessages =
            [
                "The rank boards cannot be reached right now.",
                "Too few players on the boards yet: play a few battles and look again.",
            ],
        };
        // Given as a function and not as a value, so the source gets the current time at each
        // call. It is UTC, so the player's time zone has no say in it.
        ranks.source.Clock = () => DateTimeOffset.UtcNow;
        // Taken from the same list as mm.flagsSprites, so one index leads to both a country's name
        // and its flag.
        ranks.source.CountryNames = [.. Pictures.CountryFlags.Select(f => f.Country)];
        var refresh = Button(panel, "BtnRefreshRanks", "REFRESH", ButtonStyle.Secondary, () => { mm.BtnNormalSFX(); ranks.BtnRefreshUserRanks(); }, Pictures.Star, 18);
        refresh.Place(TopRight, new Vector2(-64, 112), new Vector2(190, 50), new Vector2(1, 0));
        ranks.btnRefresh = refresh;

        (ranks.killsRankHolder, ranks.scrollViewKillsRank, ranks.scrollContentKillsRank, ranks.loadingKill, ranks.killsRowTemplate) =
            Board(panel, "Kills", "KILLS", Pictures.Crosshair, 64);
        (ranks.HeadshotRankHolder, ranks.scrollViewHeadshotRank, ranks.scrollContentHeadshotRank, ranks.loadingHeadshot, ranks.headshotRowTemplate) =
            Board(panel, "Headshot", "HEAD-SHOTS", Pictures.Star, 650);

        // Covers exactly the area of both boards: they run from x = 64 to 650 + 566 = 1216 and
        // from y = 180 to 590. It ends below the REFRESH button, which stays free to be pressed
        // for another try. Being made after the boards, it lies over them.
        var error = Panel(panel, "RankError", new Color32(0, 0, 0, 150), 16, active: false);
        error.Place(TopLeft, new Vector2(64, 180), new Vector2(1152, 410));
        var box = CardPanel(error.Owner, "ErrorBox");
        box.Color = Night;
        box.Place(Center, Vector2.Zero, new Vector2(600, 220));
        var icon = Picture(box.Owner, "Icon", Pictures.Globe, Amber);
        icon.Place(TopCenter, new Vector2(0, 26), new Vector2(56, 56), new Vector2(0.5f, 0));
        ranks.errorPanelText = Label(box.Owner, "ErrorText", "", 20, Ink, TextAlign.Center);
        ranks.errorPanelText.Wrap = true;
        ranks.errorPanelText.Place(TopCenter, new Vector2(0, 96), new Vector2(540, 56), new Vector2(0.5f, 0));
        var retry = Label(box.Owner, "ErrorHint", "Press REFRESH to try again.", 16, Muted, TextAlign.Center);
        retry.Place(TopCenter, new Vector2(0, 162), new Vector2(540, 24), new Vector2(0.5f, 0));
        ranks.networkUnAvailablePanel = error.Owner;

        BackButton(panel, "BtnRanksBack", mm.BtnHomeClick);
        panel.Attach(ranks);
    }

    /// <summary>
    /// Builds one board and returns its parts in the order in which BuildRanks unpacks them into
    /// the handler's fields, so a change in the tuple has to be made in both places. The heading is
    /// used twice, above the card and over the value column.
    /// </summary>
    private (SceneObject Holder, ScrollView View, SceneObject Content, SceneObject Loading, SceneObject Template) Board(
        SceneObject panel, string name, string heading, Picture icon, float x)
    {
        var card = CardPanel(panel, name + "Board");
        card.Place(TopLeft, new Vector2(x, 180), new Vector2(566, 410));
        var headIcon = Picture(card.Owner, "HeadingIcon", icon, Amber);
        headIcon.Place(TopLeft, new Vector2(22, 16), new Vector2(28, 28));
        var title = Label(card.Owner, "Heading", heading, 22, Ink);
        title.Place(TopLeft, new Vector2(60, 14), new Vector2(300, 32));
        // X counts from the card's left edge, while the rows sit in a holder that starts at 12.
        // The rank number is 4 inside its row, hence 16 for the "#" column.
        var columns = new (string Text, float X, float W, TextAlign Align)[] { ("#", 16, 44, TextAlign.Center), ("PLAYER", 146, 200, TextAlign.Left), (heading, 380, 150, TextAlign.Right) };
        foreach (var (text, cx, w, align) in columns)
            Label(card.Owner, "Column" + text, text, 13, Muted, align).Place(TopLeft, new Vector2(cx, 56), new Vector2(w, 18));

        var template = RankRow(name + "Row", showMarks: true);
        // Holder and loading view share one rectangle, and only the loading view starts active.
        // RankSystemHandler gets both, so it can swap them when the ranks have arrived.
        var holder = Node(card.Owner, name + "RankHolder", active: false);
        holder.Add<Panel>(p => { p.Color = Color32.Clear; p.BlocksPointer = false; }).Place(TopLeft, new Vector2(12, 80), new Vector2(542, 318));
        var list = Node(holder, name + "Scroll");
        list.Add<Panel>(p => { p.Color = Color32.Clear; p.BlocksPointer = false; }).Stretch();
        var view = list.Add<ScrollView>();
        // The size is given outright although the list is stretched over its holder. It repeats
        // the holder's 542 by 318, so both numbers must change together.
        view.Size = new Vector2(542, 318);
        var content = Node(list, "Content");
        content.Add<Panel>(p => { p.Color = Color32.Clear; p.BlocksPointer = false; }).Stretch();

        var loading = Node(card.Owner, name + "Loading");
        loading.Add<Panel>(p => { p.Color = Color32.Clear; p.BlocksPointer = false; }).Place(TopLeft, new Vector2(12, 80), new Vector2(542, 318));
        var skeletonView = loading.Add<ScrollView>();
        // The rows under it are placeholders, so there is nothing to scroll while the ranks load.
        skeletonView.Interactable = false;
        var skeletonContent = Node(loading, "Content");
        skeletonContent.Add<Panel>(p => { p.Color = Color32.Clear; p.BlocksPointer = false; }).Stretch();
        loading.Add<GameRankingHandlerScript>(g =>
        {
            g.scrollView = skeletonView;
            g.scrollContent = skeletonContent;
            // A separate template, paler than the real rows, is made for the placeholders. Five
            // rows of 56 take 280 of the 318 pixels, so they fit without scrolling.
            g.rowTemplate = RankRow(name + "Skeleton", showMarks: false);
            g.count = 5;
            g.rowHeight = RankRowHeight;
        });
        var wait = Label(loading, "LoadingText", "Loading ranks...", 18, Muted, TextAlign.Center);
        wait.Place(Center, Vector2.Zero, new Vector2(400, 30));
        return (holder, view, content, loading, template);
    }

    /// <summary>A board row: rank, medal, flag, name and value, with the flairs of the top three and the player's mark.</summary>
    private SceneObject RankRow(string name, bool showMarks)
    {
        // Made as a template in the world and not as a child of the board: the handlers get it as
        // a pattern for their rows. What is set here is thus the starting state of a row, and the
        // texts stay empty until a row is filled.
        var row = world.CreateTemplate(name);
        var back = row.Add<Panel>(p =>
        {
            // This alpha is all that showMarks changes. The flairs, the medals and the player's
            // own mark are built either way and start hidden, so a placeholder row has them too.
            p.Color = new Color32(255, 255, 255, showMarks ? (byte)12 : (byte)7);
            p.CornerRadius = 8;
            p.BlocksPointer = false;
        });
        // The panel is 6 lower than the row spacing, so rows 56 apart show a gap of 6 between
        // panels 50 high.
        back.Place(TopLeft, Vector2.Zero, new Vector2(530, RankRowHeight - 6));
        var stats = row.Add<PlayerStatsSetterScript>();
        // One colour per place, first to third, used for both the medal and, at an alpha of 34,
        // the tint behind the row. Position 0 in flairs and icons therefore means rank 1.
        Color32[] medal = [new(240, 190, 60), new(200, 210, 222), new(205, 127, 60)];
        for (var i = 0; i < 3; i++)
        {
            var flair = Panel(row, "Flair" + Number(i + 1), medal[i] with { A = 34 }, 8, active: false);
            flair.BlocksPointer = false;
            flair.Stretch();
            stats.flairs.Add(flair.Owner);
        }
        // The helper returns the Panel component while the field wants its object, so the
        // component is fetched back on the next line to style it. Like the flairs, it is made
        // before the texts and thus stays behind them.
        stats.ownRowMark = Panel(row, "OwnRow", new Color32(232, 163, 60, 40), 8, active: false).Owner;
        var own = stats.ownRowMark.Require<Panel>();
        own.BorderColor = Amber;
        own.BorderWidth = 2.5f;
        own.BlocksPointer = false;
        own.Stretch();
        stats.playerIDText = Label(row, "RankText", "", 20, Ink, TextAlign.Center);
        stats.playerIDText.Place(MiddleLeft, new Vector2(4, 0), new Vector2(44, 30), new Vector2(0, 0.5f));
        for (var i = 0; i < 3; i++)
        {
            var icon = Picture(row, "Medal" + Number(i + 1), Pictures.Trophy, medal[i], active: false);
            // The three medals share one spot, so at most one may be active in a row; all of them
            // start hidden.
            icon.Place(MiddleLeft, new Vector2(54, 0), new Vector2(28, 28), new Vector2(0, 0.5f));
            stats.icons.Add(icon.Owner);
        }
        stats.playerFlagImage = Picture(row, "Flag", null);
        stats.playerFlagImage.Place(MiddleLeft, new Vector2(90, 0), new Vector2(42, 28), new Vector2(0, 0.5f));
        stats.playerNameText = Label(row, "Name", "", 19, Ink);
        stats.playerNameText.Place(MiddleLeft, new Vector2(146, 0), new Vector2(240, 30), new Vector2(0, 0.5f));
        stats.playerKillText = Label(row, "Value", "", 20, Amber, TextAlign.Right);
        stats.playerKillText.Place(MiddleRight, new Vector2(-16, 0), new Vector2(130, 30), new Vector2(1, 0.5f));
        return row;
    }

    // ---- the menu tutorial of a first visit ----

    private void BuildTutorial()
    {
        var home = panels[MMHandler.Home];
        var levels = panels[MMHandler.LevelSelection];
        // Sits on the same rectangle as BtnPlay, x 64, y 300, 360 by 92, and starts hidden:
        // MMTutorialHandlerScript gets both objects and has to show one or the other. Pressing it
        // opens the store first, and the battle itself starts from the banner on the level panel.
        var battleTutorial = Button(home, "BtnBattleTutorial", "BASIC TRAINING", ButtonStyle.Primary, () => { mm.BtnStoreSFX(); mm.BtnOnStoreClick(); }, Pictures.Play, 30);
        battleTutorial.CornerRadius = 12;
        battleTutorial.Place(TopLeft, new Vector2(64, 300), new Vector2(360, 92));
        // A child of the button, so it appears and disappears with it. The y of -34 puts it above
        // the button's top edge.
        var caption = Label(battleTutorial.Owner, "TutorialCaption", "New recruit? Pick your weapon, then fight your first battle.", 16, Amber, shadow: true);
        caption.Place(TopLeft, new Vector2(4, -34), new Vector2(600, 24));
        battleTutorial.Owner.SetActive(false);

        // Placed between header and cards: it runs from y = 96 to 168, and the level cards begin
        // at 180. It starts hidden, and the tutorial handler gets it along with the level panel.
        var banner = CardPanel(levels, "FirstBattleBanner", active: false);
        banner.BorderColor = Amber;
        banner.Place(TopRight, new Vector2(-64, 96), new Vector2(640, 72), new Vector2(1, 0));
        var bannerText = Label(banner.Owner, "Text", "Weapon ready. Now learn the ropes.", 17, Ink);
        bannerText.Place(MiddleLeft, new Vector2(20, 0), new Vector2(380, 30), new Vector2(0, 0.5f));
        var firstBattle = Button(banner.Owner, "BtnFirstBattle", "FIRST BATTLE", ButtonStyle.Primary, () => { mm.BtnForwardSFX(); mm.BtnOnDemoEnvSelection(); }, Pictures.Play, 20);
        firstBattle.Place(MiddleRight, new Vector2(-12, 0), new Vector2(210, 52), new Vector2(1, 0.5f));

        scene.Create("MMTutorialHandler").Add<MMTutorialHandlerScript>(t =>
        {
            t.btnBattleTutorial = battleTutorial.Owner;
            // Looked up by the names given in BuildHome. The mark at the end adds no check, so a
            // renamed button leaves null here and fails only when the tutorial handler uses it.
            t.btnTutorialBattle = home.Find("BtnTutorialBattle")!;
            t.btnStore = home.Find("BtnStore")!;
            t.btnOrgBattle = home.Find("BtnPlay")!;
            t.MMScreen = [home];
            t.EnvSelectionScreen = [levels, banner.Owner];
        });
    }

    // ---- panel 7: team-deathmatch battlefields ----

    private void BuildTdmEnvironments()
    {
        var panel = panels[MMHandler.TdmEnvironments];
        Title(panel, "TEAM DEATHMATCH");
        var subtitle = Label(panel, "Subtitle", "Choose a battlefield. Each one has an entry cost.", 18, Muted);
        subtitle.Place(TopLeft, new Vector2(64, 170), new Vector2(700, 26));
        // Built first because EnvSelectionScript needs it as a field. The battlefield buttons made
        // afterwards would cover it, so the last line of this method moves it to the end of the
        // panel's children.
        var notEnough = BuildNotEnoughCoins(panel);
        var env = new EnvSelectionScript
        {
            isSelectedOrNot = [Pictures.CheckEmpty, Pictures.Check],
            envAmount = [.. GameTables.Environments.Select(e => e.EntryCost)],
            notEnoughCoins = notEnough,
            coinText = mm.coinsCounter,
        };
        // Matches the first battlefield, which the loop below marks as chosen with a check and a
        // border. Change the starting choice in all three places, or the fee will not fit what is
        // marked. The environment table must not be empty, as this reads its first entry.
        env.playAmount = env.envAmount[0];
        for (var i = 0; i < GameTables.Environments.Count; i++)
        {
            var id = i;
            var info = GameTables.Environments[i];
            var b = Button(panel, "BtnTdmEnv" + i.ToString(CultureInfo.InvariantCulture), "", ButtonStyle.Tile, () => { mm.BtnEnvClickSFX(); env.BtnOnEnvClick(id); });
            var col = i % 4;
            var row = i / 4;
            // Four to a row. Battlefield 5 is in column 1 of row 1: x = 64 + 290 = 354 and y = 212
            // + 196 = 408.
            b.Place(TopLeft, new Vector2(64 + (col * 290), 212 + (row * 196)), new Vector2(276, 184));
            var thumb = Picture(b.Owner, "Thumb", Pictures.Environments[i]);
            // The picture is stretched to fill 260 by 116 even when its own proportions differ, so
            // no bare strips show in the tile.
            thumb.PreserveAspect = false;
            thumb.Place(TopCenter, new Vector2(0, 8), new Vector2(260, 116), new Vector2(0.5f, 0));
            var name = Label(b.Owner, "Name", info.Name, 19, Ink);
            name.Place(BottomLeft, new Vector2(14, -14), new Vector2(160, 28), new Vector2(0, 1));
            var coin = Picture(b.Owner, "CoinIcon", Pictures.Coin);
            coin.Place(BottomRight, new Vector2(-78, -16), new Vector2(24, 24), new Vector2(1, 1));
            var cost = Label(b.Owner, "Cost", info.EntryCost.ToString(CultureInfo.InvariantCulture), 19, Amber, TextAlign.Right);
            cost.Place(BottomRight, new Vector2(-14, -14), new Vector2(62, 28), new Vector2(1, 1));
            var selected = Picture(b.Owner, "SelectedImage", i == 0 ? Pictures.Check : Pictures.CheckEmpty, Amber);
            selected.Place(TopRight, new Vector2(-14, 14), new Vector2(30, 30), new Vector2(1, 0));
            var border = Panel(b.Owner, "Border", Color32.Clear, 14);
            border.BorderColor = Amber;
            border.BorderWidth = 4;
            border.BlocksPointer = false;
            border.Stretch();
            border.Owner.SetActive(i == 0);
            env.isSelectedImg.Add(selected);
            env.btnBorder.Add(border.Owner);
        }
        var play = Button(panel, "BtnTdmPlay", "PLAY", ButtonStyle.Primary, () => { mm.BtnForwardSFX(); mm.OnBtnPlayClick(); }, Pictures.Play, 26);
        play.Place(BottomRight, new Vector2(-64, -24), new Vector2(260, 60), new Vector2(1, 1));
        var back = BackButton(panel, "BtnTdmBack", mm.BtnHomeClick);
        // Overrides the place BackButton has just given it. The second row of tiles ends at 408 +
        // 184 = 592, so this panel needs a lower and flatter button to keep clear of them.
        back.Place(BottomLeft, new Vector2(64, -24), new Vector2(200, 60), new Vector2(0, 1));
        panel.Attach(env);
        // Puts a component on the line-up panel that refers to this panel's handler, so the fee
        // there follows the battlefield chosen here. The line-up panel exists since BuildCanvas,
        // so this does not depend on its own builder.
        panels[MMHandler.LineUp].Add<LineUpEntryFee>(f => f.battlefields = env);
        notEnough.Transform.Parent!.SetSiblingLast(notEnough.Transform);
    }

    private SceneObject BuildNotEnoughCoins(SceneObject panel)
    {
        // The card comes in two parts: box holds the contents, while veil is the whole window.
        // Closing has to switch off veil; hiding only the box would leave the dark sheet over the
        // panel.
        var (veil, box) = NotEnoughCoinsCard(panel, new Vector2(560, 260));
        var text = Label(box.Owner, "Text", "Win missions or collect free coins to pay this entry.", 18, Muted, TextAlign.Center);
        text.Place(TopCenter, new Vector2(0, 138), new Vector2(500, 26), new Vector2(0.5f, 0));
        var ok = Button(box.Owner, "BtnNotEnoughOk", "OK", ButtonStyle.Primary, () => { mm.BtnNormalSFX(); veil.Owner.SetActive(false); }, null, 22);
        ok.Place(BottomCenter, new Vector2(0, -22), new Vector2(180, 52), new Vector2(0.5f, 1));
        // OK is the only way out of this window, so it also serves as the back button and the back
        // key closes the warning in the same way.
        veil.Owner.Add<PanelBackButton>(p => p.button = ok);
        return veil.Owner;
    }

    // ---- panel 10: quit confirmation ----

    private void BuildQuit()
    {
        var panel = panels[MMHandler.QuitConfirmation];
        // Made before the box so that it stays behind it while dimming the rest of the screen.
        var veil = Panel(panel, "Veil", new Color32(0, 0, 0, 150));
        veil.Stretch();
        var box = CardPanel(panel, "QuitBox");
        box.Color = Night;
        box.Place(Center, Vector2.Zero, new Vector2(560, 280));
        var icon = Picture(box.Owner, "Icon", Pictures.Power, Amber);
        icon.Place(TopCenter, new Vector2(0, 28), new Vector2(56, 56), new Vector2(0.5f, 0));
        var title = Label(box.Owner, "Title", "QUIT GAME?", 30, Ink, TextAlign.Center);
        title.Place(TopCenter, new Vector2(0, 96), new Vector2(500, 40), new Vector2(0.5f, 0));
        var text = Label(box.Owner, "Text", "Your progress is saved. Leave the battlefield?", 18, Muted, TextAlign.Center);
        text.Place(TopCenter, new Vector2(0, 142), new Vector2(500, 26), new Vector2(0.5f, 0));
        var yes = Button(box.Owner, "BtnQuitYes", "YES", ButtonStyle.Danger, () => { mm.BtnYesSFX(); mm.BtnOnQuit(); }, null, 22);
        // Offsets of -100 and 100 with a width of 180 put the two buttons side by side around the
        // middle with a gap of 20.
        yes.Place(BottomCenter, new Vector2(-100, -26), new Vector2(180, 56), new Vector2(0.5f, 1));
        var no = Button(box.Owner, "BtnQuitNo", "NO", ButtonStyle.Secondary, () => { mm.BtnNoSFX(); mm.BtnHomeClick(); }, null, 22);
        no.Place(BottomCenter, new Vector2(100, -26), new Vector2(180, 56), new Vector2(0.5f, 1));
        // Back means NO here: the back key must leave the question and return home, and never quit
        // the game.
        panel.Add<PanelBackButton>(p => p.button = no);
    }

    // ---- panel 11: environment details ----

    private void BuildEnvironmentDetails()
    {
        var panel = panels[MMHandler.EnvironmentDetails];
        Title(panel, "BATTLEFIELD");
        var card = CardPanel(panel, "DetailsCard");
        card.Place(TopLeft, new Vector2(64, 190), new Vector2(1152, 380));
        var picture = Picture(card.Owner, "Picture", null);
        // 560 by 315 is a 16:9 frame.
        picture.Place(MiddleLeft, new Vector2(30, 0), new Vector2(560, 315), new Vector2(0, 0.5f));
        var name = Label(card.Owner, "Name", "", 34, Ink);
        name.Place(TopLeft, new Vector2(620, 40), new Vector2(500, 44));
        var text = Label(card.Owner, "Description", "", 20, Muted);
        text.Wrap = true;
        text.VerticalAlign = VerticalAlign.Top;
        text.Place(TopLeft, new Vector2(620, 100), new Vector2(500, 120));
        var progress = Label(card.Owner, "Progress", "", 22, Amber);
        progress.Place(TopLeft, new Vector2(620, 240), new Vector2(500, 30));
        // The view gets only the empty parts and no environment, so it has to find out by itself
        // which battlefield to show.
        panel.Add<EnvironmentDetailsView>(v =>
        {
            v.picture = picture;
            v.nameText = name;
            v.descriptionText = text;
            v.progressText = progress;
        });
        var back = Button(panel, "BtnDetailsBack", "BACK", ButtonStyle.Secondary, () => { mm.BtnBackSFX(); mm.OnBtnGameQuiteScreen(); }, Pictures.Back, 22);
        back.Place(BottomLeft, new Vector2(64, -60), new Vector2(200, 64), new Vector2(0, 1));
        panel.Add<PanelBackButton>(p => p.button = back);
    }

    // ---- overlays: language chooser and loading screen ----

    private void BuildOverlays()
    {
        // A child of the canvas and not of a panel, because it is opened from both the home and
        // the settings panel and has to lie over either.
        var languages = Panel(canvas, "LanguageSelection", new Color32(0, 0, 0, 170), 0, active: false);
        languages.Stretch();
        var box = CardPanel(languages.Owner, "LanguageBox");
        box.Color = Night;
        box.Place(Center, Vector2.Zero, new Vector2(760, 420));
        var title = Label(box.Owner, "Title", "LANGUAGE", 30, Ink);
        title.Place(TopLeft, new Vector2(32, 24), new Vector2(400, 40));
        var close = Button(box.Owner, "BtnLanguageClose", "", ButtonStyle.Ghost, () => { mm.BtnBackSFX(); languages.Owner.SetActive(false); }, Pictures.Close);
        close.Place(TopRight, new Vector2(-20, 20), new Vector2(48, 48), new Vector2(1, 0));
        languages.Owner.Add<PanelBackButton>(p => p.button = close);
        for (var i = 0; i < Pictures.LanguageFlags.Count; i++)
        {
            var id = i;
            var (languageName, flag) = Pictures.LanguageFlags[i];
            var cell = Node(box.Owner, "LanguageCell" + i.ToString(CultureInfo.InvariantCulture));
            // Four cells to a row. Cell 5 is in column 1 of row 1: x = 40 + 176 = 216 and y = 96 +
            // 150 = 246. The second row ends at 382 in a box of 420, so eight languages fit.
            cell.Add<Panel>(p => { p.Color = Color32.Clear; p.BlocksPointer = false; })
                .Place(TopLeft, new Vector2(40 + ((i % 4) * 176), 96 + ((i / 4) * 150)), new Vector2(160, 136));
            var b = Button(cell, "BtnLanguage" + i.ToString(CultureInfo.InvariantCulture), "", ButtonStyle.Ghost, () =>
            {
                mm.BtnOnLanguageFlagClick(id);
                // The menu records the choice; every text of the table follows it at once.
                world.Ui.NotifyTextsChanged();
            });
            b.Picture = flag;
            b.PicturePadding = 6;
            b.Place(TopCenter, new Vector2(0, 14), new Vector2(96, 64), new Vector2(0.5f, 0));
            var mark = Picture(b.Owner, "Selected", Pictures.Check, Amber);
            mark.Place(TopRight, new Vector2(10, -10), new Vector2(24, 24), new Vector2(1, 0));
            var label = Label(cell, "Name", languageName, 18, Ink, TextAlign.Center);
            label.Place(BottomCenter, new Vector2(0, -6), new Vector2(160, 26), new Vector2(0.5f, 1));
            // Both lists are in language order, so their positions match the id sent by the
            // button. The check marks are not hidden here as on other panels, so mm has to set
            // them for the saved language.
            mm.btnFlags.Add(b.Owner);
            mm.selectedImage.Add(mark.Owner);
        }
        // From here on OpenLanguages has a window to open; no button can be pressed usefully for
        // it before this line has run.
        mm.languageSelectionScreen = languages.Owner;

        var (loading, bar) = LoadingScreen(canvas, "DEPLOYING");
        var tip = Label(loading, "LoadingTip", "Tip: head-shots pay more than body shots.", 18, Muted, TextAlign.Center);
        tip.Place(Center, new Vector2(0, 90), new Vector2(800, 26));
        mm.loadingScreen = loading;
        mm.loadingBar = bar;
        // There is one loading screen for two users: mm and the level handler, which can start a
        // level by itself, get the same screen and bar. Require expects the handler that
        // BuildLevelSelection attached, so the build cannot go on without it.
        var levels = panels[MMHandler.LevelSelection].Require<LevelSelectionHandler>();
        levels.loadingScreen = loading;
        levels.loadingBar = bar;
    }

    /// <summary>
    /// The closing step of the build. The back key is connected first, then the handler's object is
    /// switched on, which is safe to do only when no builder has anything left to put into mm.
    /// </summary>
    private void Wire()
    {
        canvas.Add<MenuBackKey>(k => k.handler = mm);
        mm.Owner.SetActive(true);
    }
}
