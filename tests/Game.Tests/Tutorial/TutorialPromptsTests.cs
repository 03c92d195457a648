/*
 * Checks that the tutorial's prompts follow the input device in use, that the battle starts over
 * when it is replayed, and that the gate's pop-up answers the player. Each test drives a
 * TutorialGame and reads the outcome back from the dialogue box, the UI and the scene's objects.
 * The gamepad tests add a fake input source and change its state between frames, so a frame has to
 * be stepped before a change can show.
 */
using Ironvale.Engine.Input;
using Ironvale.Engine.UI;
using Ironvale.Game.Frontend;
using Ironvale.Game.Missions;
using Ironvale.Game.Scenes;
using Ironvale.Game.Tests.Support;

namespace Ironvale.Game.Tests.Tutorial;

/// <summary>The prompts name the controls that really work, on the device in use; the tutorial runs afresh each visit.</summary>
public sealed class TutorialPromptsTests
{
    /// <summary>A gamepad plugged in, as the window's poll reports one.</summary>
    private sealed class Gamepad : IInputSource
    {
        public bool Connected { get; set; } = true;
        public HashSet<PadButton> Down { get; } = [];

        public void AddTo(RawInput raw)
        {
            raw.PadConnected = Connected;
            // Adds to the set instead of replacing it, so buttons reported by other sources
            // survive. A button counts as held on each poll until the test takes it out of Down.
            raw.PadDown.UnionWith(Down);
        }
    }

    [Fact]
    public void WithAGamepad_TheTextsNameItsControls_AndSwitchBackAtOnceWhenItGoes()
    {
        using var t = new TutorialGame();
        var pad = new Gamepad();
        t.Game.Host.World.Input.AddSource(pad);
        t.Until(() => t.Dialogue is not null, 14, "the look step");
        t.Game.Host.Step();
        Assert.Equal(TutorialPrompts.Gamepad[0], t.Dialogue);
        Assert.Equal(TutorialPrompts.Hints(gamepad: true)[0], t.Game.TextOf("LookHintCaption"));

        // The source stays registered and merely reports no pad, as when a cable is pulled in the
        // middle of a step.
        pad.Connected = false;
        t.Game.Host.Step(2);
        Assert.Equal(TutorialPrompts.Keyboard[0], t.Dialogue);
        Assert.Equal(TutorialPrompts.Hints(gamepad: false)[0], t.Game.TextOf("LookHintCaption"));
    }

    // The switch step's prompt: I on the keyboard, Back on a gamepad, opens the weapon screen it names.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheWeaponScreen_OpensWithTheControlTheSwitchPromptNames(bool gamepad)
    {
        using var t = new TutorialGame();
        var pad = new Gamepad { Connected = gamepad };
        t.Game.Host.World.Input.AddSource(pad);
        t.Game.Host.Step(2);
        // The prompt is read from the table because the screen is opened here long before the
        // switch step would show it.
        var prompt = TutorialPrompts.Steps(gamepad)[3];
        if (gamepad)
        {
            Assert.Contains("Back", prompt, StringComparison.Ordinal);
            pad.Down.Add(PadButton.Back);
            t.Game.Host.Step();
            // Releases the button after one frame, so that it counts as a single press.
            pad.Down.Clear();
        }
        else
        {
            Assert.Contains("Press I ", prompt, StringComparison.Ordinal);
            t.Game.Host.Tap(Key.I);
        }
        t.Game.Host.RunFor(0.2f);
        Assert.True(t.Visible("WeaponScreen"));
        t.Game.Click("BtnWeaponScreenClose");
        t.Game.Host.Step();
        // Closing the screen also finishes the tutorial.
        Assert.Equal(TutorialPrompts.Steps(gamepad)[4], t.Dialogue);
        Assert.False(t.Shown("GateBarrier"));
    }

    [Fact]
    public void ReplayingTheBattle_KeepsTheLaunchKey_AndRunsTheTutorialAfresh()
    {
        // Disposing the TutorialGame disposes this menu too, so the save is read inside the using
        // block.
        var menu = new MenuGame(newPlayer: true);
        using (var t = new TutorialGame(menu))
        {
            Assert.Equal(1, menu.Save.GetInt("MMTutorial"));
            t.PickAWeapon();
            // The tutorial removes itself about 5 s after the weapon is picked; 5.5 s is just past
            // that.
            t.Game.Host.RunFor(5.5f);
            Assert.Null(t.Game.Host.World.FindFirst<TutorialHandlerScript>());

            // The pause panel's restart loads the battle again: the tutorial, its volumes and its gate start over.
            t.Game.Host.Tap(Key.Escape);
            t.Game.Host.RunFor(0.2f);
            t.Game.Click("BtnRestart");
            t.Game.WaitForScene(GameScenes.TutorialBattle);
            t.Game.Host.Step(2);
            Assert.False(t.Handler.missionTutorialComplete);
            Assert.True(t.Shown("GateBarrier"));
            // The soldiers were released by the weapon picked in the first run, so finding them
            // hidden shows that the scene was rebuilt.
            Assert.False(t.Shown("TutorialEnemies"));
            t.UntilSays(0, 14);

            // Back in the menu, the first-visit guidance stays done, and the TUTORIAL button still plays it.
            t.Game.Host.World.Scenes.LoadAsync(MainMenuScene.Name);
            t.Game.WaitForScene(MainMenuScene.Name);
            t.Game.Host.Step(2);
            Assert.False(t.Game.Host.World.Ui.Find<Selectable>("BtnBattleTutorial") is not null);
            t.Game.Click("BtnTutorialBattle");
            t.Game.WaitForScene(GameScenes.TutorialBattle);
            t.Game.Host.Step(2);
            Assert.NotNull(t.Game.Host.World.FindFirst<TutorialHandlerScript>());
            Assert.Equal(1, menu.Save.GetInt("MMTutorial"));
        }
    }

    [Fact]
    public void TheGatesPopUp_ShowsItsMessageAndSwitchesOffTheGateLamp_WhenThePlayerWalksThrough()
    {
        using var t = new TutorialGame();
        Assert.True(t.Shown("GateLamp"));
        // Picking a weapon ends the tutorial and removes the barrier, which clears the bot's way
        // through the gate.
        t.PickAWeapon();
        t.Game.Host.RunFor(0.5f);
        t.Bot.Destination = new System.Numerics.Vector3(0f, 0.2f, 5f);
        t.Until(() => t.Game.Host.World.Ui.Find<Text>("PopupText")?.Value == TutorialPrompts.GateMessage, 12, "the gate's pop-up");
        Assert.False(t.Shown("GateLamp"));
        var volume = t.Game.Host.World.FindObject("GatePopUp")!.Require<TriggerPopUpOnTriggerScript>();
        Assert.True(volume.isOnce);
    }
}
