using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.Physics;
using Ironvale.Engine.UI;
using Ironvale.Game.Missions;
using Ironvale.Game.Player;
using Ironvale.Game.Scenes;
using Ironvale.Game.Weapons;

namespace Ironvale.Game.Tests.Play;

/// <summary>A flat test yard with the real player, HUD and carrier, driven headless.</summary>
public sealed class PlayFixture : IDisposable
{
    public PlayFixture(Action<Scene>? level = null, int equippedSlot = 4, Action<Ironvale.Engine.Save.SaveStore>? save = null)
    {
        Host = new HeadlessHost();
        Host.Save.SetInt("v1.0", 1);
        Host.Save.SetInt("EquipedWeaponID", equippedSlot);
        Host.Save.SetFloat("sensitivity", 3.5f);
        save?.Invoke(Host.Save);
        Host.World.Scenes.Register("Yard", s => Build(s, level));
        Host.LoadScene("Yard");
        Host.Step(2);
    }

    private IEnumerable<float> Build(Scene scene, Action<Scene>? level)
    {
        scene.Create("GameManager").Add<GameManagerScript>();
        scene.Find("GameManager")!.Add<TutorialHandlerScript>();
        var floor = scene.Create("Floor");
        floor.Tag = "concrete";
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Add<BoxCollider>(b => b.Size = new Vector3(200, 1, 200));
        level?.Invoke(scene);
        playercontroller? pc = null;
        Hud = GameHud.Build(scene, () => pc);
        scene.Create("UIManager").Add<UIManagerScript>(u =>
        {
            u.Screens = new ScreenArray([Hud.PausePanel]);
            u.crosshairSprites = [.. GameHud.CrossHairs];
            u.crossHair = Hud.CrossHair;
        });
        PlayerObject = PlayerRig.Build(scene, Vector3.Zero, 0f, Hud);
        pc = PlayerObject.Require<playercontroller>();
        PlayerObject.SetActive(true);
        yield return 1f;
    }

    public HeadlessHost Host { get; }
    public GameHud Hud { get; private set; } = null!;
    public SceneObject PlayerObject { get; private set; } = null!;
    public playercontroller Player => PlayerObject.Require<playercontroller>();
    public weaponselector Carrier => PlayerObject.Require<weaponselector>();
    public raycastfire Firer => Host.World.FindRequired<raycastfire>();
    public World World => Host.World;

    public genericShooter ShooterInHand() =>
        Carrier.Weapons[Carrier.ShownSlot].Require<genericShooter>();

    /// <summary>Steps until the weapon of the saved slot is drawn and ready.</summary>
    public void WaitUntilDrawn() => Host.RunUntil(() => Carrier.Weapons.Any(w => w.ActiveSelf) && !ShooterBusy(), 5, "the weapon to be drawn");

    private bool ShooterBusy()
    {
        var shown = Carrier.Weapons.FirstOrDefault(w => w.ActiveSelf);
        return shown?.Get<Ironvale.Engine.Animation.ClipAnimation>() is { } a && a.Player.IsPlaying;
    }

    public void Dispose() => Host.Dispose();
}
