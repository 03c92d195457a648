/*
 * Holds the fixed particle recipes of the game as shared static data, with no logic of its own.
 * Each look pairs a name with one or more layers, and ParticleLook.Spawn hands those layers, a
 * position, a normal and the name to ParticleBurst.Spawn. A look with several layers mixes
 * particles that move and fade differently within one burst. The closing list gathers the looks
 * for code that has to go through them as a set.
 */
using Ironvale.Engine.Rendering;

namespace Ironvale.Game.Content;

/// <summary>The game's particle looks: muzzle smoke, impacts by surface, blood and blasts.</summary>
public static class Particles
{
    /// <summary>
    /// Negative gravity makes the puffs drift up instead of falling. They swell from 0.04 to 0.22
    /// while their alpha runs from 110 to 0, so the smoke thins out as it spreads.
    /// </summary>
    public static readonly ParticleLook MuzzleSmoke = new("MuzzleSmoke",
    [
        new() { Count = 6, Speed = 0.8f, SpreadDegrees = 25f, Gravity = -0.4f, Drag = 2.5f, StartSize = 0.04f, EndSize = 0.22f,
                StartColor = new(200, 200, 200, 110), EndColor = new(170, 170, 170, 0), Life = 0.7f },
    ]);

    /// <summary>
    /// High speed with a 0.35 life keeps the sparks brief, and full gravity of 9.8 bends their
    /// streaks downwards.
    /// </summary>
    public static readonly ParticleLook Sparks = new("Sparks",
    [
        new() { Count = 14, Speed = 6f, SpeedJitter = 0.6f, SpreadDegrees = 60f, Gravity = 9.8f, Drag = 1.5f, StartSize = 0.012f, EndSize = 0.006f,
                StartColor = new(255, 230, 150), EndColor = new(255, 120, 30, 0), Life = 0.35f, Additive = true, Shape = ParticleShape.Streak, Stretch = 0.015f },
    ]);

    /// <summary>
    /// Two layers share the burst: 8 pale puffs that hang under weak gravity, and 6 dark flakes
    /// that drop at 9.8. The flakes live 0.5 against 0.9 for the puffs, so the cloud outlasts the
    /// debris.
    /// </summary>
    public static readonly ParticleLook Dust = new("Dust",
    [
        new() { Count = 8, Speed = 1.4f, SpreadDegrees = 40f, Gravity = 0.6f, Drag = 3f, StartSize = 0.05f, EndSize = 0.3f,
                StartColor = new(150, 140, 125, 150), EndColor = new(150, 140, 125, 0), Life = 0.9f },
        new() { Count = 6, Speed = 3f, SpreadDegrees = 35f, Gravity = 9.8f, Drag = 0.5f, StartSize = 0.015f, EndSize = 0.015f,
                StartColor = new(90, 85, 75), EndColor = new(90, 85, 75, 0), Life = 0.5f, Shape = ParticleShape.Flake },
    ]);

    /// <summary>
    /// The 10 drops fall and shrink, while 3 faint puffs grow from 0.05 to 0.18 under weak gravity
    /// and read as mist.
    /// </summary>
    public static readonly ParticleLook Blood = new("Blood",
    [
        new() { Count = 10, Speed = 2.2f, SpreadDegrees = 35f, Gravity = 9.8f, Drag = 1f, StartSize = 0.03f, EndSize = 0.015f,
                StartColor = new(140, 8, 8, 230), EndColor = new(90, 0, 0, 0), Life = 0.45f },
        new() { Count = 3, Speed = 0.5f, SpreadDegrees = 50f, Gravity = 0.5f, Drag = 3f, StartSize = 0.05f, EndSize = 0.18f,
                StartColor = new(150, 20, 20, 120), EndColor = new(120, 10, 10, 0), Life = 0.4f },
    ]);

    /// <summary>
    /// The 16 streaks keep to a narrow 25 degree spread and fall back. The 4 puffs have zero
    /// gravity and an 80 degree spread, so they widen where the splash began.
    /// </summary>
    public static readonly ParticleLook WaterSplash = new("WaterSplash",
    [
        new() { Count = 16, Speed = 3.5f, SpreadDegrees = 25f, Gravity = 9.8f, Drag = 0.8f, StartSize = 0.025f, EndSize = 0.015f,
                StartColor = new(220, 235, 255, 220), EndColor = new(200, 220, 240, 0), Life = 0.7f, Shape = ParticleShape.Streak, Stretch = 0.01f },
        new() { Count = 4, Speed = 0.6f, SpreadDegrees = 80f, Gravity = 0f, Drag = 3f, StartSize = 0.08f, EndSize = 0.35f,
                StartColor = new(235, 245, 255, 120), EndColor = new(235, 245, 255, 0), Life = 0.5f },
    ]);

    /// <summary>
    /// Start and end size are equal, so a shard vanishes through its alpha alone.
    /// </summary>
    public static readonly ParticleLook GlassShards = new("GlassShards",
    [
        new() { Count = 12, Speed = 3f, SpeedJitter = 0.5f, SpreadDegrees = 55f, Gravity = 9.8f, Drag = 0.3f, StartSize = 0.02f, EndSize = 0.02f,
                StartColor = new(210, 235, 240, 220), EndColor = new(210, 235, 240, 0), Life = 0.8f, Shape = ParticleShape.Flake },
    ]);

    public static readonly ParticleLook WoodChips = new("WoodChips",
    [
        new() { Count = 9, Speed = 3f, SpreadDegrees = 45f, Gravity = 9.8f, Drag = 0.6f, StartSize = 0.025f, EndSize = 0.02f,
                StartColor = new(150, 105, 60), EndColor = new(120, 85, 50, 0), Life = 0.7f, Shape = ParticleShape.Flake },
        new() { Count = 4, Speed = 1f, SpreadDegrees = 40f, Gravity = 0.4f, Drag = 3f, StartSize = 0.04f, EndSize = 0.2f,
                StartColor = new(160, 135, 100, 110), EndColor = new(160, 135, 100, 0), Life = 0.6f },
    ]);

    /// <summary>
    /// One blast is 18 + 24 + 16 = 58 particles. The lives are staggered at 0.55, 0.8 and 3, so the
    /// smoke remains long after the fire and the streaks are gone.
    /// </summary>
    public static readonly ParticleLook Explosion = new("Explosion",
    [
        // The fireball: big bright puffs that swell and burn out fast.
        new() { Count = 18, Speed = 5f, SpeedJitter = 0.5f, SpreadDegrees = 180f, Gravity = -1f, Drag = 4f, StartSize = 0.6f, EndSize = 1.6f,
                StartColor = new(255, 210, 120), EndColor = new(200, 60, 10, 0), Life = 0.55f, SpawnRadius = 0.3f, Additive = true },
        new() { Count = 24, Speed = 14f, SpeedJitter = 0.5f, SpreadDegrees = 80f, Gravity = 9.8f, Drag = 1f, StartSize = 0.03f, EndSize = 0.015f,
                StartColor = new(255, 220, 140), EndColor = new(255, 100, 20, 0), Life = 0.8f, Additive = true, Shape = ParticleShape.Streak, Stretch = 0.012f },
        // The smoke: slower, darker, rising and lasting.
        new() { Count = 16, Speed = 2.5f, SpeedJitter = 0.5f, SpreadDegrees = 100f, Gravity = -0.8f, Drag = 1.5f, StartSize = 0.8f, EndSize = 3f,
                StartColor = new(60, 56, 52, 200), EndColor = new(90, 88, 85, 0), Life = 3f, SpawnRadius = 0.5f },
    ]);

    /// <summary>
    /// Must stay below the looks: static initializers run in the order they are written, so a look
    /// declared after this line would enter the list as null. A new look has to be added here by
    /// hand.
    /// </summary>
    public static IReadOnlyList<ParticleLook> All { get; } = [MuzzleSmoke, Sparks, Dust, Blood, WaterSplash, GlassShards, WoodChips, Explosion];
}
