using System.Numerics;
using Ironvale.Engine.Input;
using Ironvale.Engine.UI;
using Ironvale.Game.Missions;
using Ironvale.Game.Player;
using Ironvale.Game.Scenes;
using Ironvale.Game.Tests.Support;

namespace Ironvale.Game.Tests.Tutorial;

/// <summary>The tutorial battle entered from the menu's TUTORIAL button, with the player bot at the controls.</summary>
internal sealed class TutorialGame : IDisposable
{
    public TutorialGame(MenuGame? menu = null, bool fromMenu = true)
    {
        Game = menu ?? new MenuGame();
        Bot = PlayerBot.Attach(Game.Host.World);
        if (fromMenu)
            Game.Click("BtnTutorialBattle");
        Game.WaitForScene(GameScenes.TutorialBattle);
        OpenedAt = Now;
    }

    public MenuGame Game { get; }
    public PlayerBot Bot { get; }

    /// <summary>Game seconds at which the battle was on screen.</summary>
    public double OpenedAt { get; }

    public double Now => Game.Host.World.Time.Time;
    public TutorialHandlerScript Handler => Game.Host.World.FindRequired<TutorialHandlerScript>();
    public playercontroller Player => Game.Host.World.FindRequired<playercontroller>();

    /// <summary>What the instructor's box reads, or null while it is not on screen.</summary>
    public string? Dialogue => Game.Host.World.Ui.Find<Text>("TutorialText")?.Value;

    public bool Visible(string name) => Game.Host.World.Ui.Find<UiElement>(name) is not null;

    public bool Shown(string objectName) => Game.Host.World.FindObject(objectName) is { ActiveInHierarchy: true };

    /// <summary>Steps until <paramref name="condition"/> holds; returns the game time it first held.</summary>
    public double Until(Func<bool> condition, float seconds, string what)
    {
        Game.Host.RunUntil(condition, seconds, what);
        return Now;
    }

    public double UntilSays(int step, float seconds) => Until(() => Dialogue == TutorialPrompts.Keyboard[step], seconds, $"step {step}'s text");

    /// <summary>The bot turns its view a quarter turn to the right, toward the compound's east wall.</summary>
    public double LookAround()
    {
        var from = Player.Transform.Position;
        Bot.LookAt = from + new Vector3(20f, 1.6f, 0f);
        var look = Player.Owner.Require<Ironvale.Game.Kits.BodyRotation>();
        var yaw = look.Yaw;
        var at = Until(() => MathF.Abs(Wrap(look.Yaw - yaw)) >= 90f, 5, "a quarter turn");
        Bot.LookAt = null;
        return at;
    }

    /// <summary>Walks into the firing-step volume; returns when the player first stood in it.</summary>
    public double WalkIntoTheVolume()
    {
        Bot.Destination = TutorialBattleScene.FireVolumeAt;
        var at = Until(() => InVolume(Player.Transform.Position), 10, "the player in the firing volume");
        Bot.Destination = null;
        return at;
    }

    public static bool InVolume(Vector3 feet) =>
        MathF.Abs(feet.X - TutorialBattleScene.FireVolumeAt.X) < 3f && MathF.Abs(feet.Z - TutorialBattleScene.FireVolumeAt.Z) < 1.5f;

    /// <summary>Aims at the target soldier's chest and fires for <paramref name="burst"/> seconds; returns the time of the first shot.</summary>
    public double ShootTheDemoEnemy(float burst = 0f)
    {
        Bot.LookAt = TutorialBattleScene.DemoEnemyAt + new Vector3(0f, 1.3f, 0f);
        Bot.FireAtLookPoint = true;
        var shots = Bot.Shots;
        var at = Until(() => Bot.Shots > shots, 5, "a shot at the target soldier");
        Game.Host.RunFor(MathF.Max(burst, Game.Host.FrameStep));
        Bot.FireAtLookPoint = false;
        Bot.LookAt = null;
        return at;
    }

    /// <summary>Opens the weapon screen with its key and draws the service pistol; returns the time of the click.</summary>
    public double PickAWeapon()
    {
        Bot.Tap(Key.I);
        Until(() => Visible("WeaponScreen"), 2, "the weapon screen");
        Game.Click("BtnWeaponPistols0");
        return Now;
    }

    private static float Wrap(float d)
    {
        d %= 360f;
        return d > 180f ? d - 360f : d <= -180f ? d + 360f : d;
    }

    public void Dispose() => Game.Dispose();
}
