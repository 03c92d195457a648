using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Content;
using Ironvale.Game.Combat;
using Ironvale.Game.Player;

namespace Ironvale.Game.Weapons;

/// <summary>A thrown grenade: bounces, then explodes when its fuse runs out.</summary>
public sealed class Grenade : Behaviour
{
    public float fuse = 2.5f;
    public float radius = 7f;
    public float damage = 400f;
    public float push = 12f;

    protected override void OnStarted() => Invoke(nameof(Explode), fuse);

    public void Explode()
    {
        Explosion.Detonate(World, Transform.Position, radius, damage, push, Owner);
        Owner.Destroy();
    }
}

/// <summary>The off-hand grenade model: on "throwstuff" it lobs a grenade from the player's view.</summary>
public sealed class GrenadeThrower : Behaviour
{
    public SceneObject grenadeTemplate = null!;
    public SceneObject throwPoint = null!;
    public float throwSpeed = 16f;
    public weaponselector inventory = null!;
    /// <summary>When set, each throw is counted and locked by the grenade button instead of here.</summary>
    public GrenadeHandlerScript? button;

    public void throwstuff()
    {
        if (inventory.grenade < 1)
            return;
        Get<ClipAnimation>()?.Player.Play("throw");
        StartTask(Throw(), nameof(Throw));
    }

    private IEnumerable<Wait?> Throw()
    {
        yield return Wait.Seconds(0.25f);
        if (inventory.grenade < 1)
            yield break;
        if (button is null)
            inventory.grenade--;
        else
            button.OnGrenadeClick();
        var from = throwPoint.Transform;
        var g = World.Clone(grenadeTemplate, from.Position + (from.Forward * 0.5f), from.Rotation);
        g.SetActive(true);
        var body = g.Require<PhysicsBody>();
        body.Velocity = (from.Forward * throwSpeed) + (from.Up * 3f);
        SoundHandlerOneShot(SoundLibrary.GrenadePin);
    }

    private void SoundHandlerOneShot(SoundClip clip) => Get<SoundPlayer>()?.PlayOneShot(clip, 0.8f);
}

/// <summary>The off-hand melee model: on "melee" it swings and strikes through the firing component's melee ray.</summary>
public sealed class MeleeStrike : Behaviour
{
    public raycastfire firer = null!;

    public void melee()
    {
        Get<ClipAnimation>()?.Player.Play("strike");
        Get<SoundPlayer>()?.PlayOneShot(SoundLibrary.MeleeSwing, 0.9f);
        StartTask(Strike(), nameof(Strike));
    }

    private IEnumerable<Wait?> Strike()
    {
        yield return Wait.Seconds(0.18f);
        firer.fireMelee();
    }
}

/// <summary>A melee weapon in a carrier slot (knife, machete): fire strikes once per swing, with the blade's own damage and reach.</summary>
public sealed class MeleeWeapon : Behaviour
{
    public raycastfire firer = null!;
    public float swingSeconds = 0.45f;
    public float damage = 55f;
    public float reach = 1.6f;
    public float push = 40f;
    private double nextSwing;

    protected override void OnEnabled() => weaponselector.instance?.InitCurrentWeaponAmmo(-1);

    protected override void OnFrame()
    {
        if (UIManagerScript.Insatnce is not { isGamePause: false })
            return;
        if (weaponselector.instance is { } carrier)
            carrier.currentammo = 0;
        if ((Input.GetButton("Fire1") || firer.startFire) && Time.Time >= nextSwing)
        {
            nextSwing = Time.Time + swingSeconds;
            Get<ClipAnimation>()?.Player.Play("strike");
            Get<SoundPlayer>()?.PlayOneShot(SoundLibrary.MeleeSwing, 0.9f);
            Invoke(nameof(Hit), 0.15f);
        }
    }

    public void Hit() => firer.fireMelee(damage, reach, push);

    public void doRetract() => Get<ClipAnimation>()?.Player.Stop();

    public void doNormal() { }
}

/// <summary>A rocket: flies straight, strikes what it meets and explodes there, or explodes after its range.</summary>
public sealed class Rocket : Behaviour
{
    public float speed = 45f;
    public float maxDistance = 150f;
    /// <summary>Damage to what the rocket strikes, besides the blast.</summary>
    public float hitDamage;
    public float radius = 6f;
    public float damage = 600f;
    public float push = 14f;
    public int mask = ~0;
    private float travelled;

    protected override void OnFrame()
    {
        var step = speed * Time.DeltaTime;
        var dir = Transform.Forward;
        if (World.Physics.Raycast(Transform.Position, dir, step, mask, out var hit))
        {
            Transform.Position = hit.Point - (dir * 0.1f);
            if (hitDamage > 0f)
                hit.Object()?.SendMessage(IHealth.DamageMessage, hitDamage);
            Explode();
            return;
        }
        Transform.Position += dir * step;
        travelled += step;
        if (World.Rng.NextSingle() < 0.5f)
            ParticleBurst.Spawn(World, ParticlePreset.MuzzleSmoke, Transform.Position - (dir * 0.4f), -dir);
        if (travelled >= maxDistance)
            Explode();
    }

    public void Explode()
    {
        Explosion.Detonate(World, Transform.Position, radius, damage, push, Owner);
        Owner.Destroy();
    }
}

/// <summary>
/// Launches the projectile of a launcher slot when its firearm fires ("Launch" message from the firearm):
/// a rocket flies on its own; a body (a grenade) leaves ahead of the view at <see cref="launchSpeed"/>.
/// </summary>
public sealed class RocketLauncher : Behaviour
{
    public SceneObject rocketTemplate = null!;
    public SceneObject launchPoint = null!;
    public float launchSpeed;

    public void Launch()
    {
        var from = launchPoint.Transform;
        var at = launchSpeed > 0f ? from.Position + (from.Forward * 0.5f) : from.Position;
        var shot = World.Clone(rocketTemplate, at, from.Rotation);
        shot.SetActive(true);
        if (shot.Get<PhysicsBody>() is { } body)
            body.Velocity = (from.Forward * launchSpeed) + (from.Up * (launchSpeed * 0.2f));
    }
}

/// <summary>The remote bomb: the first press places it in front of the player, the second detonates it.</summary>
public sealed class RemoteBombWeapon : Behaviour
{
    public SceneObject bombTemplate = null!;
    public SceneObject placePoint = null!;
    public float radius = 9f;
    public float damage = 1200f;
    public float push = 20f;
    /// <summary>How far ahead of the player the charge is set down.</summary>
    public float placeDistance = 1.2f;
    /// <summary>Least time between setting the charge and setting it off.</summary>
    public float armSeconds = 0.8f;
    private SceneObject? placed;
    private double placedAt;

    public bool IsPlaced => placed is { IsDestroyed: false };

    protected override void OnEnabled() => weaponselector.instance?.InitCurrentWeaponAmmo(-1);

    protected override void OnFrame()
    {
        if (UIManagerScript.Insatnce is not { isGamePause: false } || !Input.GetButtonDown("Fire1"))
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
        if (World.FindFirst<PlayerControllerWrapperScript>() is { } wrapper)
            wrapper.EquipWeapon(wrapper.weaponToEquipID);
    }

    public void doRetract() { }

    public void doNormal() { }
}

/// <summary>The smoke puff at a muzzle, emitted once per shot.</summary>
public sealed class MuzzleSmoke : Behaviour
{
    public void Emit() => ParticleBurst.Spawn(World, ParticlePreset.MuzzleSmoke, Transform.Position, Transform.Forward);
}

/// <summary>An impact template: when cloned at a hit it spawns its burst, leaves its mark and makes its sound.</summary>
public sealed class ImpactEffect : Behaviour
{
    public ParticlePreset burst = ParticlePreset.Dust;
    public string surface = HitTags.Concrete;
    public bool leaveMark = true;
    public Color32 markColor = new(30, 28, 26, 230);
    public float markSize = 0.09f;
    public ImpactMarkStyle markStyle = ImpactMarkStyle.BulletHole;

    protected override void OnCreated()
    {
        var up = Transform.Up;
        ParticleBurst.Spawn(World, burst, Transform.Position, up);
        if (leaveMark)
            ImpactMark.Spawn(World, Transform.Position, up, markSize, markColor, markStyle, Owner.Parent);
        var sound = Get<SoundPlayer>();
        sound?.PlayOneShot(SoundLibrary.ImpactFor(surface), 0.6f);
        Owner.Destroy(sound is null ? 0f : 1f);
    }
}
