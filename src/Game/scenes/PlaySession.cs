using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Ironvale.Game.Kits;
using Ironvale.Game.Missions;
using Ironvale.Game.Player;

namespace Ironvale.Game.Scenes;

/// <summary>
/// What every scene a player fights in needs, built in one place: the game manager (with the tutorial
/// hooks the firing component calls), the HUD, the in-game UI with its pause panel and cross-hair, the
/// player rig with its camera, and the cursor lock. A level builds its ground first, then its session.
/// </summary>
public sealed class PlaySession
{
    private PlaySession(GameManagerScript manager, GameHud hud, UIManagerScript ui, SceneObject player, CursorLock cursorLock)
    {
        Manager = manager;
        Hud = hud;
        Ui = ui;
        Player = player;
        CursorLock = cursorLock;
    }

    public GameManagerScript Manager { get; }
    public GameHud Hud { get; }
    public UIManagerScript Ui { get; }

    /// <summary>The player's root, active, standing at the start.</summary>
    public SceneObject Player { get; }

    public playercontroller Controller => Player.Require<playercontroller>();
    public CursorLock CursorLock { get; }

    /// <summary>
    /// Builds the session into <paramref name="scene"/> with the player's feet at <paramref name="start"/>, turned
    /// <paramref name="yawDegrees"/> about the vertical (0 looks along -Z).
    /// </summary>
    public static PlaySession Build(Scene scene, Vector3 start, float yawDegrees)
    {
        var gm = scene.Create("GameManager");
        var manager = gm.Add<GameManagerScript>();
        gm.Add<TutorialHandlerScript>();

        playercontroller? controller = null;
        var hud = GameHud.Build(scene, () => controller);
        manager.headshotBanner = hud.HeadshotBanner;
        var ui = scene.Create("UIManager").Add<UIManagerScript>(u =>
        {
            u.Screens = new ScreenArray([hud.PausePanel]);
            u.crosshairSprites = [.. GameHud.CrossHairs];
            u.crossHair = hud.CrossHair;
            u.otherUI = [];
        });

        var player = PlayerRig.Build(scene, start, yawDegrees, hud);
        controller = player.Require<playercontroller>();
        hud.Inventory = InventoryHud.Build(scene, hud, player);
        player.SetActive(true);

        var cursorLock = scene.Create("CursorLock").Add<CursorLock>(c => c.panelsNeedingPointer =
            [hud.PausePanel, hud.TouchControls, hud.Inventory.WeaponScreen.Owner, hud.Inventory.InventoryPanel.Owner]);
        return new PlaySession(manager, hud, ui, player, cursorLock);
    }
}
