/*
 * Builds soldiers in a bare headless scene and steps the host, so tests can examine their pose,
 * hit boxes and drawn extent. The constructor loads the scene, whose callback creates the shared
 * Root; Spawn hangs a soldier's root under it and returns the body, from which the static helpers
 * reach the animator, the parent and the meshes. Run and Move advance time, after which Shoot and
 * DrawnBounds read the resulting state. Whoever creates the yard must dispose it to end the host.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Combat;
using Ironvale.Game.Kits.Soldiers;

namespace Ironvale.Game.Tests.Kits;

/// <summary>An empty scene in the headless host where soldiers are built by their own builder and driven frame by frame.</summary>
internal sealed class SoldierYard : IDisposable
{
    public const int HitMask = 1 << HitTags.HitBoxLayer;

    public SoldierYard()
    {
        Host = new HeadlessHost();
        // Registering comes before LoadScene because this callback is what fills Root, the parent
        // Spawn needs.
        Host.World.Scenes.Register("Yard", s => { Root = s.Create("Yard"); });
        Host.LoadScene("Yard");
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public SceneObject Root { get; private set; } = null!;
    public float Dt => Host.FrameStep;

    public static TheoryData<SoldierKind> Kinds => [.. Enum.GetValues<SoldierKind>()];

    /// <summary>A soldier standing at <paramref name="position"/>, turned <paramref name="yawDegrees"/> to its left from facing -Z.</summary>
    public SoldierBody Spawn(SoldierKind kind, Vector3 position = default, float yawDegrees = 0f, SoldierPalette? palette = null)
    {
        var root = World.CreateObject($"Soldier{kind}", Root);
        root.Transform.Position = position;
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var body = SoldierBuilder.Build(root, kind, palette);
        Host.Step();
        return body;
    }

    public static SoldierAnimator Animator(SoldierBody body) => body.Owner.Require<SoldierAnimator>();

    public static SceneObject RootOf(SoldierBody body) => body.Owner.Parent!;

    public void Run(float seconds) => Host.RunFor(seconds);

    /// <summary>Moves the soldier's root by <paramref name="velocity"/> every frame, the way a walking agent would.</summary>
    public void Move(SoldierBody body, Vector3 velocity, float seconds, Action? eachFrame = null)
    {
        var root = RootOf(body);
        // Rounds instead of truncating, so a float quotient of 29.9999 gives 30 frames, not 29.
        var frames = (int)MathF.Round(seconds / Dt);
        for (var i = 0; i < frames; i++)
        {
            root.Transform.Position += velocity * Dt;
            Host.Step();
            eachFrame?.Invoke();
        }
    }

    /// <summary>
    /// The ray runs up to 50 units along the direction, so it can hit something beyond the second
    /// point. The two points must differ, or normalizing gives NaN.
    /// </summary>
    public SceneObject? Shoot(Vector3 from, Vector3 to) =>
        World.Physics.Raycast(from, Vector3.Normalize(to - from), 50f, HitMask, out var hit) ? hit.Object() : null;

    /// <summary>The world box around what is drawn of the soldier's body (and of its gun, if asked).</summary>
    public static MeshBounds DrawnBounds(SoldierBody body, bool withGun = false)
    {
        // Starting from inverted infinities lets the first vertex set both corners; with nothing
        // drawn the box stays inverted.
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var r in body.Owner.GetAllInChildren<MeshRenderer>())
        {
            if (!withGun && r.Owner == body.gun)
                continue;
            var m = r.Transform.WorldMatrix;
            foreach (var p in r.Mesh.Positions)
            {
                var w = Vector3.Transform(p, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        return new MeshBounds(min, max);
    }

    /// <summary>
    /// Rounding can push the dot of two unit vectors just past 1, where Acos returns NaN, hence the
    /// clamp.
    /// </summary>
    public static float AngleDegrees(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    /// <summary>
    /// Yaw 0 and pitch 0 give (0, 0, -1); yaw 90 gives (-1, 0, 0), the same left turn Spawn
    /// applies; pitch 90 gives (0, 1, 0).
    /// </summary>
    public static Vector3 FromYawPitch(float yawDegrees, float pitchDegrees)
    {
        var yaw = yawDegrees * MathF.PI / 180f;
        var pitch = pitchDegrees * MathF.PI / 180f;
        return new Vector3(-MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), -MathF.Cos(yaw) * MathF.Cos(pitch));
    }

    public void Dispose() => Host.Dispose();
}
