/*
 * Plays the team line-up through a MenuGame and checks what is drawn, what the match is told and
 * when the match loads. Returning prepares a save with a known profile and coins, EnterLineUp
 * clicks from home to the paid line-up, and TeamCardView reads the cards from the live scene.
 * Watch steps frame by frame from the opening until loading begins and returns the times as a
 * Timeline. The tests rest on one schedule: slots appear during the first three seconds, the
 * countdown reads five to one from second 1, and the match loads at second 6.
 */
using System.Globalization;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;
using Ironvale.Game.Frontend;
using Ironvale.Game.Tests.Support;

namespace Ironvale.Game.Tests;

/// <summary>
/// The team-deathmatch line-up as the player meets it: paid into from the battlefield panel, both teams
/// revealed slot by slot, the countdown read out, and the match loaded exactly once.
/// </summary>
public sealed class LineUpTests
{
    private const string PlayerName = "Falconer";
    private const int PlayerFlag = 6;
    private const int PlayerIcon = 5;
    /// <summary>
    /// Length of one frame in seconds. Timing checks allow two of these, about 0.033 s, because an
    /// event is noticed at the end of a step and not at its exact moment.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The values are written before the menu starts, so it opens with this name, flag and
    /// portrait. Tests about money pass their own coin count to keep the sums easy to follow.
    /// </summary>
    private static MenuGame Returning(int coins = 20000) => new(null, s =>
    {
        s.SetInt("v1.0", 1);
        s.SetInt("haveCoins", coins);
        s.SetString("PlayerName", PlayerName);
        s.SetInt("SelectedFlagID", PlayerFlag);
        s.SetInt("playerIconID", PlayerIcon);
    });

    /// <summary>Home → weapon panel → battlefield panel → pay for <paramref name="battlefield"/> → line-up.</summary>
    private static void EnterLineUp(MenuGame game, int battlefield = 0)
    {
        // Must start on the home panel. The entry fee is already gone when the line-up shows, so
        // callers that compare coins have to count it.
        game.Click("BtnPlay");
        game.Click("BtnQuickTdm");
        game.Click("BtnTdmEnv" + battlefield.ToString(CultureInfo.InvariantCulture));
        game.Click("BtnTdmPlay");
        Assert.True(game.Shows(MMHandler.LineUp));
    }

    /// <summary>
    /// The view holds the card and no copied state, so one view can be read again after each step.
    /// </summary>
    private static TeamCardView Card(MenuGame game, string team) => new(game.Menu.screen[MMHandler.LineUp].Find(team + "Card")!);

    /// <summary>One team card as drawn: which slots show, and what each shows.</summary>
    private sealed class TeamCardView(Ironvale.Engine.Core.SceneObject card)
    {
        /// <summary>
        /// Recomputed on each read from the slots' own active flags, which is what lets Watch see
        /// the list grow.
        /// </summary>
        public List<int> Shown => [.. Enumerable.Range(0, 4).Where(i => Slot(i).ActiveSelf)];

        public Ironvale.Engine.Core.SceneObject Slot(int i) => card.Find("Slot" + i.ToString(CultureInfo.InvariantCulture))!;

        public string Name(int i) => Slot(i).Find("Name")!.Get<Text>()!.Value;

        public Picture? Flag(int i) => Slot(i).Find("Flag")!.Get<Image>()!.Picture;

        public Picture? Icon(int i) => Slot(i).Find("IconFrame")!.Find("Icon")!.Get<Image>()!.Picture;

        /// <summary>
        /// False both when the row has no OwnRow object and when that object is inactive.
        /// </summary>
        public bool IsMarkedOwn(int i) => Slot(i).Find("OwnRow") is { ActiveSelf: true };

        /// <summary>
        /// The status text hangs under EmptySlot, a sibling of Slot, so it can be read while the
        /// slot itself is hidden.
        /// </summary>
        public string Status(int i) => card.Find("EmptySlot" + i.ToString(CultureInfo.InvariantCulture))!.Find("SlotStatus")!.Get<Text>()!.Value;
    }

    /// <summary>
    /// Fails when the name is missing or occurs twice, which makes a name enough to find a
    /// soldier's flag and icon.
    /// </summary>
    private static TDMBotRoster.Entry RosterEntry(string name) => Assert.Single(TDMBotRoster.Entries, e => e.Name == name);

    [Fact]
    public void EveryLineUp_SeatsThePlayerSecondInASquadOfTwoToFour_AgainstFour()
    {
        using var game = Returning();
        var sizes = new HashSet<int>();
        // Sizes are drawn at random: line-ups come until all three were seen (forty leave a chance of about 1 in 3 million).
        for (var round = 0; round < 40 && sizes.Count < 3; round++)
        {
            // The remainder cycles through battlefields 0, 1 and 2.
            EnterLineUp(game, round % 3);
            // Three seconds is past the last possible reveal, at 4 × 0.7 = 2.8 s, and well before
            // the load at 6 s.
            game.Host.RunFor(3f);
            var a = Card(game, "TeamA");
            var b = Card(game, "TeamB");
            var size = a.Shown.Count;
            sizes.Add(size);
            Assert.InRange(size, 2, 4);
            // Filled slots have to be the first ones without a gap: a squad of three shows 0, 1,
            // 2.
            Assert.Equal(Enumerable.Range(0, size), a.Shown);
            Assert.Equal([0, 1, 2, 3], b.Shown);

            // The player's own row: second, with the profile's name, flag and portrait, and the only one marked.
            Assert.Equal(PlayerName, a.Name(1));
            Assert.Same(Pictures.CountryFlags[PlayerFlag].Flag, a.Flag(1));
            Assert.Same(Pictures.PlayerIcons[PlayerIcon], a.Icon(1));
            Assert.Equal(new[] { 1 }, a.Shown.Where(a.IsMarkedOwn));
            // The slots left over are checked as open; a squad of two leaves slots 2 and 3, a
            // squad of four leaves none.
            for (var i = size; i < 4; i++)
                Assert.Equal(TDMPlayersHandlerScript.OpenSlot, a.Status(i));

            // Every other row is a roster soldier with the roster's own flag and portrait.
            foreach (var (card, slot) in a.Shown.Where(i => i != 1).Select(i => (a, i)).Concat(b.Shown.Select(i => (b, i))))
            {
                var entry = RosterEntry(card.Name(slot));
                Assert.Same(TDMBotRoster.FlagOf(entry.Country), card.Flag(slot));
                Assert.Same(Pictures.PlayerIcons[entry.Icon], card.Icon(slot));
            }

            // Nobody is seated twice, on one side or across both.
            var seated = a.Shown.Where(i => i != 1).Select(a.Name).Concat(b.Shown.Select(b.Name)).ToList();
            Assert.Equal(seated.Count, seated.Distinct().Count());

            // What the match learns: both teams in slot order, the player at position 1.
            Assert.Equal(a.Shown.Select(a.Name), game.Holder.TeamANames);
            Assert.Equal(a.Shown.Select(a.Flag), game.Holder.TeamAFlagSprites);
            Assert.Equal(b.Shown.Select(b.Name), game.Holder.TeamBNames);
            Assert.Equal(b.Shown.Select(b.Flag), game.Holder.TeamBFlagSprites);

            // Leaving brings back the home panel, from which the next round's EnterLineUp has to
            // start.
            game.Click("BtnLineUpBack");
            Assert.True(game.Shows(MMHandler.Home));
        }
        Assert.Equal([2, 3, 4], sizes.Order());
    }

    /// <summary>Seconds after the line-up opened at which each thing first appeared.</summary>
    private sealed record Timeline(List<double> TeamA, List<double> TeamB, double Start, Dictionary<string, double> Readouts, double Load, int Ticks);

    /// <summary>
    /// Call this directly after the line-up opens, since times count from here. It returns when the
    /// menu reports that it is loading.
    /// </summary>
    private static Timeline Watch(MenuGame game)
    {
        var a = Card(game, "TeamA");
        var b = Card(game, "TeamB");
        var teamA = new List<double>();
        var teamB = new List<double>();
        var readouts = new Dictionary<string, double>();
        double start = double.NaN, load = double.NaN;
        var countDown = game.Menu.screen[MMHandler.LineUp].Find("CountDown")!.Get<Text>()!;
        var t0 = game.Host.World.Time.RealTime;
        // Sounds from the clicks before this are dropped, so the tick count covers just this
        // line-up.
        game.Host.Audio.Clear();
        var ticks = 0;
        while (double.IsNaN(load))
        {
            game.Host.Step();
            var t = game.Host.World.Time.RealTime - t0;
            // Bounds the loop: the load is due at 6 s, so 8 s without one is a failure and not an
            // endless wait.
            Assert.True(t < 8, "The line-up never loaded the match.");
            // Adds at most one time per step. Two slots revealed in the same frame would be
            // recorded one frame apart, still within the tolerance.
            if (a.Shown.Count > teamA.Count)
                teamA.Add(t);
            if (b.Shown.Count > teamB.Count)
                teamB.Add(t);
            // The button can't be found until the line-up offers it, so its first sighting gives
            // the time at which start became possible.
            if (double.IsNaN(start) && game.Host.World.Ui.Find<Button>("BtnDeploy") is not null)
                start = t;
            // TryAdd keeps the first time a text was seen, though the same text is met again on
            // each following frame.
            if (countDown.Value.Length > 0)
                readouts.TryAdd(countDown.Value, t);
            ticks = game.Host.Audio.Played.Count(p => p.Clip == SoundLibrary.TimerTick);
            if (game.Menu.IsLoading)
                load = t;
        }
        return new Timeline(teamA, teamB, start, readouts, load, ticks);
    }

    [Fact]
    public void TheTeamsAppearSlotBySlot_ThenTheCountdownReadsFiveToOne_AndTheMatchLoadsAtSix()
    {
        using var game = Returning();
        EnterLineUp(game);
        var seen = Watch(game);

        Assert.InRange(seen.TeamA.Count, 2, 4);
        // The player's team is due at 0.7, 1.4, 2.1 and 2.8 s, as far as its size goes.
        for (var i = 0; i < seen.TeamA.Count; i++)
            Assert.Equal(0.7 * (i + 1), seen.TeamA[i], 2 * Frame);
        Assert.Equal(4, seen.TeamB.Count);
        // The other team is due at 0.6, 1.2, 1.8 and 2.4 s; the start button is expected together
        // with its last slot.
        for (var i = 0; i < 4; i++)
            Assert.Equal(0.6 * (i + 1), seen.TeamB[i], 2 * Frame);
        Assert.Equal(2.4, seen.Start, 2 * Frame);

        Assert.Equal(["5 Sec.", "4 Sec.", "3 Sec.", "2 Sec.", "1 Sec."], seen.Readouts.OrderBy(r => r.Value).Select(r => r.Key));
        // "5 Sec." is due at 6 - 5 = 1 s and "1 Sec." at 5 s, which leaves one second before the
        // load.
        for (var s = 5; s >= 1; s--)
            Assert.Equal(6 - s, seen.Readouts[s.ToString(CultureInfo.InvariantCulture) + " Sec."], 2 * Frame);
        Assert.Equal(5, seen.Ticks);
        Assert.Equal(6, seen.Load, 2 * Frame);

        game.WaitForScene(GameTables.Environments[0].SceneName);
    }

    [Fact]
    public void TheMatchLoadsUnderTheLineUp_WhichNothingInTheMenuCanLeaveMeanwhile()
    {
        using var game = Returning(5000);
        EnterLineUp(game, 4);
        game.Deploy();
        Assert.True(game.Menu.IsLoading);
        Assert.True(game.Shows(MMHandler.LineUp));
        // The line-up carries its own loading bar and title, so the menu's general loading screen
        // stays hidden.
        Assert.False(game.Menu.loadingScreen.ActiveSelf);
        Assert.Equal("NIGHT CITY", game.TextOf("MatchLoadingField"));
        Assert.Equal(4, Card(game, "TeamB").Shown.Count);

        // Esc and the header's profile button, pressed together while the battlefield is built, change nothing.
        var bar = game.Find<Image>("MatchLoadingBar");
        // Remembered so that the later comparison proves the load moved on while the presses were
        // handled.
        var filled = bar.FillAmount;
        // Escape stays down during the profile click and is released afterwards, so the two inputs
        // overlap.
        game.Host.Input.Press(Ironvale.Engine.Input.Key.Escape);
        game.Host.ClickAt(game.Find<Button>("BtnProfile").ScreenRect.Center);
        game.Host.Input.Release(Ironvale.Engine.Input.Key.Escape);
        Assert.True(game.Menu.IsLoading);
        Assert.True(game.Shows(MMHandler.LineUp));
        Assert.False(game.Shows(MMHandler.Profile));
        Assert.True(bar.FillAmount > filled);

        game.WaitForScene(GameTables.Environments[4].SceneName);
        Assert.Equal(5000 - GameTables.Environments[4].EntryCost, game.Coins);
    }

    [Fact]
    public void ASecondLineUpInOneVisit_StartsFresh()
    {
        using var game = Returning();
        EnterLineUp(game, 1);
        // At 4.2 s the countdown is on "2 Sec.", which shows from 4 to 5 s, and both teams are
        // filled in. That leaves plenty behind to be cleared.
        game.Host.RunFor(4.2f);
        Assert.Equal("2 Sec.", game.TextOf("CountDown"));
        Assert.NotEmpty(game.Holder.TeamBNames);
        game.Click("BtnLineUpBack");

        EnterLineUp(game, 2);
        // Read right after entering, before the first slot is due, so anything shown or listed
        // here would be left from the first line-up.
        Assert.Equal("", game.TextOf("CountDown"));
        Assert.Empty(Card(game, "TeamA").Shown);
        Assert.Empty(Card(game, "TeamB").Shown);
        Assert.Null(game.Host.World.Ui.Find<Button>("BtnDeploy"));
        Assert.Empty(game.Holder.TeamANames);
        Assert.Empty(game.Holder.TeamAFlagSprites);
        Assert.Empty(game.Holder.TeamBNames);
        Assert.Empty(game.Holder.TeamBFlagSprites);
        Assert.All([0, 1, 2, 3], i => Assert.StartsWith(TDMPlayersHandlerScript.Searching, Card(game, "TeamA").Status(i)));

        // A countdown surviving from the first visit would shift these readouts or bring the load
        // forward, so the full schedule is checked again.
        var seen = Watch(game);
        Assert.Equal(["5 Sec.", "4 Sec.", "3 Sec.", "2 Sec.", "1 Sec."], seen.Readouts.OrderBy(r => r.Value).Select(r => r.Key));
        Assert.Equal(6, seen.Load, 2 * Frame);
        Assert.Equal(seen.TeamA.Count, game.Holder.TeamANames.Count);
        Assert.Equal(4, game.Holder.TeamBNames.Count);
        Assert.Equal(PlayerName, game.Holder.TeamANames[1]);
        game.WaitForScene(GameTables.Environments[2].SceneName);
    }

    [Fact]
    public void StartPressedAsTheCountdownEnds_LoadsTheMatchOnce()
    {
        using var game = Returning();
        var cost = GameTables.Environments[2].EntryCost;
        EnterLineUp(game, 2);
        // Waits for the text instead of a fixed time, which ties the following frame count to the
        // moment the last second begins.
        game.Host.RunUntil(() => game.TextOf("CountDown") == "1 Sec.", 6, "the last second");
        // The countdown calls for the match a second after "1 Sec.": press start (a click takes four frames)
        // to land two frames before that.
        game.Host.RunFor(1f - (6 * Frame));
        game.Click("BtnDeploy");
        var load = game.Host.World.Scenes.Pending;
        Assert.NotNull(load);
        Assert.Equal(GameTables.Environments[2].SceneName, load.SceneName);

        // The countdown runs out while the battlefield is still being built, and is turned away.
        game.Host.Step(4);
        Assert.Same(load, game.Host.World.Scenes.Pending);
        Assert.Single(game.Host.World.Log.Lines, l => l.Text == "Match already loading");
        game.WaitForScene(GameTables.Environments[2].SceneName);
        Assert.True(load.IsDone);
        Assert.False(load.IsCancelled);
        // The fee is taken off once, although the match was asked for twice.
        Assert.Equal(20000 - cost, game.Coins);
    }

    [Fact]
    public void TheCountdownAloneLoadsTheMatch_AndTheFeeStaysSpent()
    {
        using var game = Returning(3000);
        EnterLineUp(game, 1);
        // Battlefield 1 costs 1000, so 3000 drops to 2000 on entering; the same figure after the
        // load shows that nothing is refunded or charged again.
        Assert.Equal(2000, game.Coins);
        game.WaitForScene(GameTables.Environments[1].SceneName);
        game.Host.RunFor(1f);
        Assert.Equal(2000, game.Coins);
    }

    [Fact]
    public void BackingOutMidCountdown_RefundsTheFee_AndNoMatchLoads()
    {
        using var game = Returning(3000);
        EnterLineUp(game, 1);
        // 5.5 s falls in the last second, half a second before the load.
        game.Host.RunFor(5.5f);
        Assert.Equal("1 Sec.", game.TextOf("CountDown"));
        game.Click("BtnLineUpBack");
        Assert.True(game.Shows(MMHandler.Home));
        Assert.Equal(3000, game.Coins);
        // Runs to 8.5 s after the opening, beyond the 6 s mark, so a countdown left running would
        // have started a load.
        game.Host.RunFor(3f);
        Assert.Null(game.Host.World.Scenes.Pending);
        Assert.Equal("MM", game.Host.World.ActiveSceneName);
        Assert.Equal("3000", game.TextOf("Coins"));
    }

    [Fact]
    public void TheRoster_IsALargeInternationalCastOfDistinctCallSigns()
    {
        var entries = TDMBotRoster.Entries;
        Assert.True(entries.Count >= 32);
        // Names are compared without regard to case: "Viper" and "VIPER" would count as one and
        // fail.
        Assert.Equal(entries.Count, entries.Select(e => e.Name).Distinct(StringComparer.OrdinalIgnoreCase).Count());
        Assert.True(entries.Select(e => e.Country).Distinct().Count() >= 30);
        Assert.All(entries, e =>
        {
            Assert.InRange(e.Name.Length, 4, 14);
            Assert.NotNull(TDMBotRoster.FlagOf(e.Country));
            // Icon is used as an index into PlayerIcons, so it must stay below the count.
            Assert.InRange(e.Icon, 0, Pictures.PlayerIcons.Count - 1);
        });
        // No one country crowds the lobby.
        Assert.True(entries.GroupBy(e => e.Country).Max(g => g.Count()) <= 2);
    }
}
