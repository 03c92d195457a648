using System.Numerics;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Game.Combat;
using Ironvale.Game.Content;
using Ironvale.Game.Kits;
using Ironvale.Game.Player;

namespace Ironvale.Game.Weapons;

/// <summary>The remote bomb: the first press places it in front of the player, the second detonates it.</summary>
public sealed class RemoteBombWeapon : Behaviour
{
    public SceneObject bombTemplate = null!;
    public SceneObject placePoint = null!;
    // The charge's numbers are its row's: blast, how far ahead it is set down, and the least time
    // between setting it and setting it off (its fire clip).
    public float radius = Row.SplashRadius;
    public float damage = Row.SplashDamage;
    public float placeDistance = Row.Range;
    public float armSeconds = Row.SecondsPerShot;

    /// <summary>Impulse of the blast; the rig gives it the row's force over the world's physics step.</summary>
    public float push;
    private SceneObject? placed;
    private double placedAt;

    public bool IsPlaced => placed is { IsDestroyed: false };

    private static WeaponSpec Row => WeaponTable.Slot(WeaponTable.RemoteBombSlot);

    protected override void OnEnabled() => weaponselector.instance?.InitCurrentWeaponAmmo(-1);

    protected override void OnFrame()
    {
        if (UIManagerScript.Required.isGamePause || !Input.GetButtonDown("Fire1"))
            return;
        if (!IsPlaced)
        {
            var from = placePoint.Transform;
            var flat = new Vector3(from.Forward.X, 0, from.Forward.Z);
            var spot = from.Position + ((flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero) * placeDistance);
            if (World.Physics.Raycast(spot + Vector3.UnitY, -Vector3.UnitY, 4f, ~0, out var ground))
                spot = ground.Point;
            placed = World.Clone(bombTemplate, spot, Quaternion.Identity);
            placed.SetActive(true);
            placedAt = Time.Time;
            Get<SoundPlayer>()?.PlayOneShot(SoundLibrary.GrenadePin, 1f);
            return;
        }
        if (Time.Time < placedAt + armSeconds)
            return;
        Explosion.Detonate(World, placed!.Transform.Position, radius, damage, push);
        placed.Destroy();
        placed = null;
        var wrapper = World.FindRequired<PlayerControllerWrapperScript>();
        wrapper.EquipWeapon(wrapper.weaponToEquipID);
    }

    public void doRetract() { }

    public void doNormal() { }
}
