/*
 * Turns each shot into physics raycasts from this object's transform and applies the result to
 * whatever they hit. fire runs firebullet once per projectile; firebullet spreads the ray, reacts
 * to the target's tag, pushes the body, sends the damage message, then spawns a tracer and a
 * surface impact. fireMelee follows a shorter path through the same Spread and PlaceImpact, with
 * its damage, reach and push passed in. OnFrame works apart from these: while auto-fire is on, it
 * sets startFire from what lies straight ahead.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Game.Combat;
using Ironvale.Game.Content;
using Ironvale.Game.Missions;
using Ironvale.Game.Player;

namespace Ironvale.Game.Weapons;

/// <summary>
/// Resolves every shot of the player as a ray with spread along the cross-hair: head-shots, damage, pushes,
/// tracers and impacts by surface, melee strikes, and the auto-fire check under the cross-hair.
/// </summary>
public sealed class raycastfire : Behaviour, IShooter, IAutoFireTrigger
{
    public float force = 500f;
    public float damage = 50f;
    public float range = 100f;
    public int mask = ~0;
    public int projectilecount = 1;
    public float inaccuracy = 0.1f;
    public SceneObject linetemplate = null!;
    public SceneObject? currentmuzzle;
    public SceneObject impactnormal = null!, impactconcrete = null!, impactwood = null!, impactblood = null!, impactwater = null!,
        impactmetal = null!, impactglass = null!, impactmelee = null!, impactnodecal = null!;
    public GameManagerScript GM = null!;
    public int playerID;
    public bool isAutoFire;
    public bool startFire;
    public bool barelfire;
    /// <summary>
    /// Set at the first hit on the demo enemy and not cleared in this class, so the tutorial prompt
    /// is requested once per weapon object.
    /// </summary>
    public bool isOnce;
    /// <summary>
    /// Head-shot cooldown: while true, further head-shots deal the plain damage without the bonus,
    /// until AutoIsOneHSDisabler clears it 1.5 s later.
    /// </summary>
    public bool isOneHS;

    /// <summary>Bullets fired since the weapon was made (a scene's worth), for the adaptive difficulty.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>Of those, the ones that struck a soldier's body or head.</summary>
    public int ShotsOnSoldiers { get; private set; }

    int IShooter.ShooterId => playerID;

    bool IAutoFireTrigger.AutoFire
    {
        get => isAutoFire;
        set => isAutoFire = value;
    }

    void IAutoFireTrigger.LowerTrigger() => startFire = false;

    protected override void OnCreated() => GM = World.FindRequired<GameManagerScript>();

    protected override void OnFrame()
    {
        if (!isAutoFire)
            return;
        if (!World.Physics.Raycast(Transform.Position, Transform.Forward, range, mask, out var hit))
            return;
        var ui = UIManagerScript.Required;
        var onEnemy = hit.Object()?.Layer == HitTags.HitBoxLayer;
        startFire = onEnemy;
        ui.SetCrossHairOnEnemy(onEnemy);
    }

    /// <summary>One volley: <see cref="projectilecount"/> bullets, then the barrel flag.</summary>
    public void fire()
    {
        for (var i = 0; i < projectilecount; i++)
            firebullet();
        barelfire = true;
    }

    /// <summary>
    /// Adds a random share of up and right to forward, each in [-amount, amount). With amount 0.1,
    /// draws of 0.75 and 0.25 give 0.05 up and -0.05 right. The sum is not unit length, so callers
    /// normalise it before casting.
    /// </summary>
    private Vector3 Spread(float amount)
    {
        var r1 = ((World.Rng.NextSingle() * 2f) - 1f) * amount;
        var r2 = ((World.Rng.NextSingle() * 2f) - 1f) * amount;
        return Transform.Forward + (Transform.Up * r1) + (Transform.Right * r2);
    }

    public void firebullet()
    {
        var direction = Spread(inaccuracy);
        // Counted before the cast, so misses count too, and a volley adds one per projectile.
        ShotsFired++;
        if (!World.Physics.Raycast(Transform.Position, Vector3.Normalize(direction), range, mask, out var hit))
            return;
        var target = hit.Object();
        if (target is null)
            return;
        if (target.Tag is HitTags.HitBox or HitTags.Headshot)
            ShotsOnSoldiers++;
        // The head-shot branch overwrites both fields. No return lies between here and the restore
        // lines, so the boost does not carry over to the next bullet.
        var keptDamage = damage;
        var keptForce = force;

        if (target.Tag == HitTags.Headshot && !isOneHS)
        {
            damage = 1000f;
            GM.TriggerHeadshot();
            Save.SetInt(SaveKeys.Headshots, Save.GetInt(SaveKeys.Headshots) + 1);
            force = 2000f;
            isOneHS = true;
            GM.TriggerFloatingDamage(target, 1);
            Invoke(nameof(AutoIsOneHSDisabler), 1.5f);
        }
        if (target.Tag == HitTags.DemoEnemy && !isOnce)
        {
            isOnce = true;
            // The tutorial hides itself once the fight is on; a late hit on the dummy then teaches nothing.
            World.FindFirst<TutorialHandlerScript>()?.TriggerWeaponSwitcherTutorial();
        }
        if (target.Tag == HitTags.HitBox)
        {
            GM.TriggerFloatingDamage(target, 0);
            // hitBy is written before the damage message goes out, so a handler reacting to the
            // damage can already read who fired.
            if (target.Get<HitBox>() is { health: { } health })
                health.hitBy = playerID;
        }
        if (target.Tag == HitTags.Barrel)
            target.GetInParent<BarrelExplotionHandlerScript>()?.DoDamageExplodeBarrel();
        // Scaling by the fixed step turns the force into the impulse of one physics step: 500 with
        // a step of 0.02 s would give 10. The push follows the aim, not the spread ray.
        hit.PhysicsBody()?.AddImpulseAtPoint(force * Time.FixedDeltaTime * Transform.Forward, hit.Point);
        target.SendMessage(IHealth.DamageMessage, damage);

        damage = keptDamage;
        force = keptForce;

        var line = World.Clone(linetemplate, Transform.Position, Transform.Rotation);
        line.Require<ShotLine>().Set(currentmuzzle?.Transform.Position ?? Transform.Position, hit.Point);
        var impact = ImpactFor(target.Tag);
        if (impact is not null)
            PlaceImpact(impact, hit, target);
    }

    /// <summary>
    /// Tags not listed, Barrel and DemoEnemy among them, give null, and firebullet then places no
    /// impact.
    /// </summary>
    private SceneObject? ImpactFor(string tag) => tag switch
    {
        HitTags.Untagged => impactnormal,
        HitTags.Concrete => impactconcrete,
        HitTags.NoDecal => impactnodecal,
        HitTags.Metal => impactmetal,
        HitTags.Wood => impactwood,
        HitTags.Water => impactwater,
        HitTags.Glass => impactglass,
        HitTags.Flesh or HitTags.HitBox or HitTags.Headshot => impactblood,
        _ => null,
    };

    private void PlaceImpact(SceneObject template, RayHit hit, SceneObject target)
    {
        // The spin applies first, about the template's own Y axis, and the tilt then carries that
        // axis onto the surface normal; the reverse order would swing the impact off the surface.
        var up = Quaternion.Normalize(FromToRotation(Vector3.UnitY, hit.Normal));
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, World.Rng.Next(-90, 90) * MathF.PI / 180f);
        World.Clone(template, hit.Point, Quaternion.Normalize(up * spin), target);
    }

    /// <summary>
    /// Builds the shortest turn from the cross product and 1 + dot, an unnormalised half-angle
    /// quaternion. Y to X gives dot 0 and cross (0, 0, -1), so (0, 0, -1, 1) normalises to -90
    /// degrees about Z.
    /// </summary>
    internal static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        var dot = Vector3.Dot(from, to);
        if (dot > 0.99999f)
            return Quaternion.Identity;
        // For opposite vectors the cross product vanishes and 1 + dot reaches 0, which leaves the
        // formula below without an axis. Any perpendicular axis serves for a half turn; Z replaces
        // X when from lies along X.
        if (dot < -0.99999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f)
                axis = Vector3.Cross(Vector3.UnitZ, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var cross = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }

    /// <summary>The off-hand strike: 1000 damage within 3 units.</summary>
    public void fireMelee() => fireMelee(1000f, 3f, 5000f);

    /// <summary>A strike with a blade's own damage, reach and push.</summary>
    public void fireMelee(float strikeDamage, float reach, float push)
    {
        var direction = Spread(0.1f);
        if (!World.Physics.Raycast(Transform.Position, Vector3.Normalize(direction), reach, mask, out var hit))
            return;
        var target = hit.Object();
        if (target is null)
            return;
        hit.PhysicsBody()?.AddImpulseAtPoint(push * Time.FixedDeltaTime * Transform.Forward, hit.Point);
        target.SendMessage(IHealth.DamageMessage, strikeDamage);
        PlaceImpact(target.Tag == HitTags.Flesh ? impactblood : impactmelee, hit, target);
    }

    public void AutoIsOneHSDisabler() => isOneHS = false;
}
