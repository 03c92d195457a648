/*
 * Plays five battlefields headless through the registered scene list and checks the status line,
 * the F2 controls and the outpost's briefing card, then tests ladder wiring on small scenes made
 * up on the spot. The battlefield tests go through Load, which hands back a host the caller must
 * dispose. The ladder tests build their scene in a callback run by LoadScene, so they carry
 * results out in captured locals and assert on them once the load returns.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.Input;
using Ironvale.Game.Player;
using Ironvale.Game.Scenes;
using Ironvale.Game.Scenes.Battlefields;

namespace Ironvale.Game.Tests.Battlefields;

/// <summary>What every battlefield does alike, played through the game's own scene list.</summary>
public sealed class BattlefieldDirectorTests
{
    /// <summary>
    /// The save value and the scene list are set before LoadScene, which looks the scene up by
    /// name; one frame is then run, so tests see a scene already in play.
    /// </summary>
    private static HeadlessHost Load(string scene)
    {
        var host = new HeadlessHost();
        host.Save.SetInt("v1.0", 1);
        GameScenes.Register(host.World);
        host.LoadScene(scene);
        host.Step();
        return host;
    }

    [Theory]
    [InlineData(DustOutpostScene.Name, "DUST OUTPOST")]
    [InlineData(FrostRidgeScene.Name, "FROST RIDGE")]
    [InlineData(HarborYardScene.Name, "HARBOR YARD   Esc: pause")]
    [InlineData(NightCityScene.Name, "NIGHT CITY   Esc: pause")]
    [InlineData(JungleRuinsScene.Name, "JUNGLE RUINS")]
    public void TheStatusLineNamesThePlaceAndF2TogglesTheOnScreenControls(string scene, string status)
    {
        using var host = Load(scene);
        host.Step(2);
        var hud = host.World.FindRequired<BattlefieldDirector>().hud;
        Assert.Equal(status, hud.Status.Value);
        Assert.True(hud.Status.Owner.ActiveInHierarchy);

        Assert.False(hud.TouchControls.ActiveInHierarchy);
        host.Tap(Key.F2);
        Assert.True(hud.TouchControls.ActiveInHierarchy);
        host.Tap(Key.F2);
        Assert.False(hud.TouchControls.ActiveInHierarchy);
    }

    [Fact]
    public void TheOutpostBriefingStaysUpForFiveSecondsOfPlayThenGoes()
    {
        using var host = Load(DustOutpostScene.Name);
        var card = host.World.FindObject("BriefingCard");
        Assert.NotNull(card);
        // Two checks bracket the five seconds: still up at about 4.5, gone at about 5.5, so the
        // exact frame does not matter.
        host.RunFor(4.5f);
        Assert.True(card.ActiveInHierarchy);
        host.RunFor(1f);
        Assert.False(card.ActiveInHierarchy);
        Assert.NotNull(host.World.FindFirst<playercontroller>());
    }

    [Theory]
    [InlineData(true, false, "LadderTop")]
    [InlineData(false, true, "LadderBottom")]
    [InlineData(false, false, "LadderBottom")]
    public void ALadderMissingAnEndFailsTheBuildNamingIt(bool hasBottom, bool hasTop, string missing)
    {
        using var host = new HeadlessHost();
        Exception? failure = null;
        // Assigned only if WireLadders returns, so a final -1 shows that it threw before giving a
        // count.
        var wired = -1;
        host.World.Scenes.Register("Ladders", s =>
        {
            // The complete ladder comes first, so the error can only be about the second one. With
            // both ends missing, the bottom is the one reported.
            var good = s.Create("LadderVolume");
            s.World.CreateObject("LadderBottom", good);
            s.World.CreateObject("LadderTop", good);
            var broken = s.Create("LadderVolume");
            if (hasBottom)
                s.World.CreateObject("LadderBottom", broken);
            if (hasTop)
                s.World.CreateObject("LadderTop", broken);
            failure = Record.Exception(() => wired = BattlefieldPieces.WireLadders(s, "Test Hill"));
        });
        host.LoadScene("Ladders");

        var error = Assert.IsType<InvalidOperationException>(failure);
        Assert.Equal($"A ladder of Test Hill has no \"{missing}\".", error.Message);
        Assert.Equal(-1, wired);
    }

    [Fact]
    public void EveryLadderVolumeIsWiredToItsOwnEnds()
    {
        using var host = new HeadlessHost();
        var wired = 0;
        host.World.Scenes.Register("Ladders", s =>
        {
            foreach (var name in new[] { "A", "B" })
            {
                var holder = s.Create(name);
                var volume = s.World.CreateObject("LadderVolume", holder);
                s.World.CreateObject("LadderBottom", volume);
                s.World.CreateObject("LadderTop", volume);
            }
            // An object without a ladder volume, so the count of 2 shows that only the volumes
            // under A and B were counted.
            s.Create("Lamp");
            wired = BattlefieldPieces.WireLadders(s, "Test Hill");
        });
        host.LoadScene("Ladders");

        Assert.Equal(2, wired);
        foreach (var name in new[] { "A", "B" })
        {
            var volume = host.World.FindObject(name)!.Find("LadderVolume")!;
            var ladder = volume.Require<LadderVolume>();
            Assert.Same(volume.Find("LadderBottom"), ladder.bottom);
            Assert.Same(volume.Find("LadderTop"), ladder.top);
        }
    }
}
