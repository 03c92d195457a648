using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.Input;
using Ironvale.Engine.Physics;
using Ironvale.Game.Kits;
using Ironvale.Game.Player;
using Ironvale.Game.Scenes;
using Ironvale.Game.Weapons;

namespace Ironvale.Game.Tests.Play;

/// <summary>
/// The real training ground, built by its own scene builder and driven headless, with the player moved
/// to an open strip of the lanes (<see cref="Yard"/>) and looking north (-Z) along it. Tests that need a
/// prop of their own (a target at a set distance, a low roof) add it around the yard before play.
/// </summary>
public sealed class PlayFixture : IDisposable
{
    /// <summary>Feet of the player: sand lanes with nothing within 25 m ahead, nothing overhead.</summary>
    public static readonly Vector3 Yard = new(19.5f, 0f, 4f);

    public PlayFixture(Action<Scene, Vector3>? level = null, int equippedSlot = 4, Action<Ironvale.Engine.Save.SaveStore>? save = null)
    {
        Host = new HeadlessHost();
        Host.Save.SetInt("v1.0", 1);
        Host.Save.SetInt("EquipedWeaponID", equippedSlot);
        Host.Save.SetFloat("sensitivity", 3.5f);
        save?.Invoke(Host.Save);
        GameScenes.Register(Host.World);
        Host.LoadScene(FiringRangeScene.Name);
        level?.Invoke(Host.World.ActiveScene, Yard);
        PlayerObject = Host.World.FindRequired<playercontroller>().Owner;
        Hud = Host.World.FindRequired<RangeDirector>().hud;
        Mover.Teleport(Yard);
        Look.SetLook(0f, 0f);
        Host.Step(2);
    }

    public HeadlessHost Host { get; }
    public GameHud Hud { get; }
    public SceneObject PlayerObject { get; }
    public playercontroller Player => PlayerObject.Require<playercontroller>();
    public weaponselector Carrier => PlayerObject.Require<weaponselector>();
    public CharacterMover Mover => PlayerObject.Require<CharacterMover>();
    public BodyRotation Look => PlayerObject.Require<BodyRotation>();
    public raycastfire Firer => Host.World.FindRequired<raycastfire>();
    public World World => Host.World;

    public genericShooter ShooterInHand() =>
        Carrier.Weapons[Carrier.ShownSlot].Require<genericShooter>();

    /// <summary>Steps until the weapon of the saved slot is drawn and ready.</summary>
    public void WaitUntilDrawn() => Host.RunUntil(() => Carrier.Weapons.Any(w => w.ActiveSelf) && !ShooterBusy(), 5, "the weapon to be drawn");

    /// <summary>Steps until <paramref name="slot"/> is the only weapon out and its draw has finished.</summary>
    public void WaitUntilInHand(int slot)
    {
        Host.RunUntil(() => Carrier.ShownSlot == slot && Carrier.Weapons[slot].ActiveSelf && Carrier.Weapons.Count(w => w.ActiveSelf) == 1,
            5, $"slot {slot} in hand");
        // Its draw starts on its first frame; then the HUD catches up.
        Host.Step();
        Host.RunUntil(() => !ShooterBusy(), 5, $"slot {slot} ready");
        Host.Step(2);
    }

    private bool ShooterBusy()
    {
        var shown = Carrier.Weapons.FirstOrDefault(w => w.ActiveSelf);
        return shown?.Get<Ironvale.Engine.Animation.ClipAnimation>() is { } a && a.Player.IsPlaying;
    }

    /// <summary>One press and release of the left mouse button in the captured 3D view.</summary>
    public void Click()
    {
        World.Input.CursorCaptured = true;
        Host.Input.MouseDown();
        Host.Step();
        Host.Input.MouseUp();
        Host.Step();
    }

    /// <summary>Holds <paramref name="key"/> for <paramref name="seconds"/> and lets it go.</summary>
    public void Hold(Key key, float seconds)
    {
        Host.Input.Press(key);
        Host.RunFor(seconds);
        Host.Input.Release(key);
    }

    public void Dispose() => Host.Dispose();
}
