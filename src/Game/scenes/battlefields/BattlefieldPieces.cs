using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Player;

namespace Ironvale.Game.Scenes.Battlefields;

/// <summary>Pieces every battlefield's builder makes the same way: walkable slopes and ladders.</summary>
public static class BattlefieldPieces
{
    /// <summary>
    /// Gives every "LadderVolume" object of <paramref name="scene"/> its climbing behaviour between its
    /// "LadderBottom" and "LadderTop" children, and returns how many it wired. <paramref name="place"/>
    /// names the level in the error when an end is missing.
    /// </summary>
    public static int WireLadders(Scene scene, string place)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var volumes = scene.AllObjects().Where(o => o.Name == "LadderVolume").ToList();
        foreach (var volume in volumes)
        {
            // Without both ends the ladder would silently not climb: the builder has a fault.
            var bottom = End(volume, "LadderBottom", place);
            var top = End(volume, "LadderTop", place);
            volume.Add<LadderVolume>(l =>
            {
                l.bottom = bottom;
                l.top = top;
            });
        }
        return volumes.Count;
    }

    private static SceneObject End(SceneObject volume, string name, string place) =>
        volume.Find(name) ?? throw new InvalidOperationException($"A ladder of {place} has no \"{name}\".");

    /// <summary>Two rails along local X, 0.5 m apart, with a rung every 0.3 m up to <paramref name="height"/>.</summary>
    public static MeshData LadderRails(float height)
    {
        var mesh = new MeshData();
        var railLength = height + 1f;
        foreach (var side in (ReadOnlySpan<float>)[-0.25f, 0.25f])
            mesh.Append(MeshBuilder.Box(new Vector3(0.06f, railLength, 0.06f)), Matrix4x4.CreateTranslation(side, railLength / 2f, 0f));
        for (var y = 0.3f; y < height; y += 0.3f)
            mesh.Append(MeshBuilder.Box(new Vector3(0.5f, 0.04f, 0.04f)), Matrix4x4.CreateTranslation(0f, y, 0f));
        return mesh;
    }

    /// <summary>
    /// The climbing trigger of a ladder of <paramref name="height"/>, centred at <paramref name="center"/> with
    /// its forward (+Z) toward the rungs, and its "LadderBottom" and "LadderTop" ends.
    /// </summary>
    public static SceneObject ClimbVolume(SceneObject parent, Vector3 center, Quaternion rotation, float height)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var volume = parent.World.CreateObject("LadderVolume", parent);
        volume.Transform.LocalPosition = center;
        volume.Transform.LocalRotation = rotation;
        volume.Add<BoxCollider>(b =>
        {
            b.IsTrigger = true;
            b.Size = new Vector3(0.9f, height + 1f, 0.8f);
            b.Center = new Vector3(0f, 0.5f, 0f);
        });
        parent.World.CreateObject("LadderBottom", volume).Transform.LocalPosition = new Vector3(0f, -height / 2f, 0f);
        parent.World.CreateObject("LadderTop", volume).Transform.LocalPosition = new Vector3(0f, height / 2f, 0f);
        return volume;
    }

    /// <summary>A thin solid, tagged <paramref name="tag"/>, whose top face runs from <paramref name="low"/> to <paramref name="high"/> in the parent's YZ plane.</summary>
    public static void Slab(SceneObject parent, string tag, Vector3 low, Vector3 high, float width)
    {
        ArgumentNullException.ThrowIfNull(parent);
        const float thickness = 0.3f;
        var along = high - low;
        var length = along.Length();
        var pitch = MathF.Atan2(along.Y, along.Z);
        var normal = new Vector3(0f, along.Z, -along.Y) / length;
        var slab = parent.World.CreateObject("Walk", parent);
        slab.Tag = tag;
        slab.Transform.LocalPosition = ((low + high) / 2f) - (normal * (thickness / 2f));
        slab.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch);
        slab.Add<BoxCollider>(b => b.Size = new Vector3(width, thickness, length));
    }
}
