using System.Numerics;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Combat;
using Ironvale.Game.Content;
using Ironvale.Game.Kits;

namespace Ironvale.Game.Missions;

/// <summary>
/// An explosive barrel: shooters call <see cref="DoDamageExplodeBarrel"/> on each hit, each taking 20 of its
/// 50 health, so the third hit blows it up once. Everything within the blast radius is sent "Damage", loose
/// bodies are thrown away, the drum bursts into shards, and a while later a fresh barrel stands there.
/// </summary>
public sealed class BarrelExplotionHandlerScript : Behaviour
{
    public float health = FullHealth;
    public const float FullHealth = 50f;
    public const float DamagePerHit = 20f;

    /// <summary>Cloned where the barrel stood when it blows (its own fireball when none is set).</summary>
    public SceneObject? explosion;

    /// <summary>Shards the drum bursts into.</summary>
    public int shards = 10;
    public float explosionDamage = 300f;
    public float explosionRadius = 6f;

    /// <summary>Impulse given to a body at the barrel, fading to nothing at the radius.</summary>
    public float explosionForce = 14f;
    public float respawnSeconds = 10f;
    public int mask = ~0;
    /// <summary>Hits taken since it last stood whole.</summary>
    public int hits;

    private SoundPlayer sound = null!;

    public bool Exploded { get; private set; }

    public event Action<BarrelExplotionHandlerScript>? Blown;

    protected override void OnCreated() => sound = Get<SoundPlayer>() ?? Owner.Add<SoundPlayer>();

    public void DoDamageExplodeBarrel()
    {
        if (Exploded)
            return;
        hits++;
        health -= DamagePerHit;
        Log.Info("Applying Barrel Damage!");
        if (health <= 0f)
            Explode();
    }

    private void Explode()
    {
        Exploded = true;
        var center = Transform.Position;
        // Full damage within the radius; the barrel shows its own fireball and bang.
        Explosion.Detonate(World, center, explosionRadius, explosionDamage, explosionForce, Owner, falloff: false, effects: false, mask: mask);
        sound.PlayOneShot(SoundLibrary.Explosion);
        if (explosion is not null)
            World.Clone(explosion, center, Quaternion.Identity, Owner.Parent);
        else
            ExplosionFireball.Spawn(World, Owner.Parent, center);
        MeshShatter.Shatter(Owner, shards);
        Show(false);
        Invoke(nameof(Respawn), respawnSeconds);
        Blown?.Invoke(this);
    }

    public void Respawn()
    {
        CancelInvoke(nameof(Respawn));
        hits = 0;
        health = FullHealth;
        Exploded = false;
        Show(true);
    }

    // Meshes on the barrel itself are switched off; meshes on child objects go with their object.
    private void Show(bool on)
    {
        foreach (var r in Owner.GetAll<MeshRenderer>())
            r.Enabled = on;
        foreach (var child in Owner.Transform.Children.Select(c => c.Owner).ToArray())
            child.SetActive(on);
        foreach (var c in Owner.GetAll<ColliderBehaviour>())
            c.Enabled = on;
    }
}

/// <summary>A quick orange ball of fire that swells and fades, then removes itself.</summary>
public sealed class ExplosionFireball : Behaviour
{
    public float seconds = 0.7f;
    public float startRadius = 0.6f;
    public float endRadius = 3.6f;

    private float age;
    private MeshRenderer renderer = null!;

    private static readonly Lazy<MeshData> ballMesh = new(() => MeshBuilder.Sphere(1f, 16, 10));

    public static SceneObject Spawn(World world, SceneObject? parent, Vector3 position)
    {
        var obj = world.CreateObject("Fireball", parent);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = new Vector3(0.6f);
        obj.Add<MeshRenderer>(r =>
        {
            r.Mesh = ballMesh.Value;
            r.Unlit = true;
            r.Tint = new Color32(255, 170, 60);
        });
        obj.Add<ExplosionFireball>();
        return obj;
    }

    protected override void OnCreated() => renderer = Owner.Require<MeshRenderer>();

    protected override void OnFrame()
    {
        age += Time.DeltaTime;
        var t = Math.Clamp(age / seconds, 0f, 1f);
        var grow = 1f - ((1f - t) * (1f - t));
        Transform.LocalScale = new Vector3(startRadius + ((endRadius - startRadius) * grow));
        // Yellow-white core cooling to dull red as it fades.
        var g = (byte)(190 - (150 * t));
        var b = (byte)(50 - (50 * t));
        renderer.Tint = new Color32(255, g, b, (byte)(255 * (1f - (t * t))));
        if (t >= 1f)
            Owner.Destroy();
    }
}
