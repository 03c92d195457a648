using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;

namespace Ironvale.Game.Scenes.Battlefields;

/// <summary>The surfaces the docks are built from; each is a procedural texture at a scale of its own.</summary>
internal enum HarborLook
{
    Concrete,
    Metal,
    Wood,
    Brick,
    Water,
    Plain,
}

/// <summary>
/// Makes the docks' pieces: textured, tinted boxes, stairs, ladders and rails, each solid with its
/// collider tagged by the surface a footstep or a bullet meets there.
/// </summary>
internal sealed class HarborYardKit(SceneObject root) : LevelKit<HarborLook>(root, Skin)
{
    private readonly List<(Vector3 At, Vector2 Size)> waters = [];

    /// <summary>Every ladder built, foot first, for climbing volumes and navigation links.</summary>
    public List<(Vector3 Foot, Vector3 Top)> Ladders { get; } = [];

    /// <summary>The way a spot's yaw faces (0 = −Z, 90 = −X).</summary>
    public static Vector3 Facing(float yaw) => Vector3.Transform(-Vector3.UnitZ, Yaw(yaw));

    private static (ProceduralSurface? Surface, float UvScale, int Size) Skin(HarborLook look) => look switch
    {
        HarborLook.Concrete => (ProceduralSurface.Concrete, 0.25f, 128),
        HarborLook.Metal => (ProceduralSurface.MetalPlates, 0.4f, 128),
        HarborLook.Wood => (ProceduralSurface.WoodPlanks, 0.5f, 128),
        HarborLook.Brick => (ProceduralSurface.Brick, 0.8f, 128),
        HarborLook.Water => (ProceduralSurface.Water, 0.08f, 128),
        _ => (null, 1f, 0),
    };

    /// <summary>An object with a mesh and no collider yet; static unless it must stay apart from the batches.</summary>
    public SceneObject Prop(SceneObject parent, string name, string tag, HarborLook look, MeshData mesh, Vector3 position, float yaw, Color32 tint, bool batched = true) =>
        Prop(parent, name, tag, look, mesh, position, yaw != 0f ? Yaw(yaw) : null, tint, batched);

    public SceneObject Block(SceneObject parent, string name, string tag, HarborLook look, Vector3 center, Vector3 size, Color32 tint, float yaw = 0f, bool batched = true) =>
        Solid(parent, name, tag, look, center, size, yaw != 0f ? Yaw(yaw) : null, tint, batched);

    /// <summary>A box given by its corners, for walls and slabs laid out on a plan.</summary>
    public SceneObject Span(SceneObject parent, string name, string tag, HarborLook look, Vector3 min, Vector3 max, Color32 tint) =>
        Block(parent, name, tag, look, (min + max) / 2f, max - min, tint);

    /// <summary>
    /// A straight wall on a plan line, cut round rectangular openings (doors, windows). The wall runs
    /// along X when <paramref name="alongX"/> (from <paramref name="from"/> to <paramref name="to"/>) and
    /// takes <paramref name="across"/> as its thickness span; each opening is (start, end, bottom, top).
    /// </summary>
    public void Wall(SceneObject parent, string name, string tag, HarborLook look, Color32 tint, bool alongX, (float Min, float Max) across,
        float from, float to, float bottom, float top, params (float A0, float A1, float Y0, float Y1)[] openings)
    {
        Vector3 Corner(float a, float y, float c) => alongX ? new Vector3(a, y, c) : new Vector3(c, y, a);
        // Cut the run at every opening's edge; each strip is then solid between the openings it crosses.
        var cuts = openings.SelectMany(o => new[] { o.A0, o.A1 }).Append(from).Append(to).Where(a => a >= from && a <= to).Distinct().Order().ToList();
        var piece = 0;
        for (var i = 0; i + 1 < cuts.Count; i++)
        {
            var (a0, a1) = (cuts[i], cuts[i + 1]);
            var mid = (a0 + a1) / 2f;
            var y = bottom;
            foreach (var o in openings.Where(o => o.A0 < mid && o.A1 > mid).OrderBy(o => o.Y0))
            {
                if (o.Y0 > y)
                    Span(parent, $"{name}{piece++}", tag, look, Corner(a0, y, across.Min), Corner(a1, o.Y0, across.Max), tint);
                y = MathF.Max(y, o.Y1);
            }
            if (top > y)
                Span(parent, $"{name}{piece++}", tag, look, Corner(a0, y, across.Min), Corner(a1, top, across.Max), tint);
        }
    }

    /// <summary>
    /// A flight of stairs rising toward its local +Z. Feet follow a slab through the step noses, and a
    /// flat box under the top tread meets the landing.
    /// </summary>
    public SceneObject Flight(SceneObject parent, string name, string tag, HarborLook look, Vector3 center, float width, float height, float run, int steps, float yaw, Color32 tint) =>
        Flight(parent, name, tag, look, center, width, height, run, steps, yaw != 0f ? Yaw(yaw) : null, tint);

    /// <summary>A pipe railing of <paramref name="length"/> along its local X; only the top rail stops a walker, shots pass between the bars.</summary>
    public void Railing(SceneObject parent, string name, Vector3 foot, float length, float yaw, Color32 tint) =>
        Railing(parent, name, "metal", HarborLook.Plain, foot, length, yaw != 0f ? Yaw(yaw) : null, tint, 2.5f, 0.1f);

    /// <summary>
    /// A ladder standing at <paramref name="foot"/> against a face, <paramref name="height"/> tall; a climber
    /// at its foot looks along <paramref name="climbYaw"/> at it. The climbing trigger stands on the
    /// climber's side, and the top is where a climber steps off, a little past the rungs.
    /// </summary>
    public void Ladder(SceneObject parent, Vector3 foot, float height, float climbYaw)
    {
        // Local +Z points from the climber to the ladder.
        var turn = climbYaw + 180f;
        var holder = World.CreateObject("Ladder", parent);
        holder.Transform.LocalPosition = foot;
        holder.Transform.LocalRotation = Yaw(turn);
        var mesh = BattlefieldPieces.LadderRails(height);
        var rails = Prop(holder, "Rails", "metal", HarborLook.Plain, mesh, Vector3.Zero, 0f, new Color32(226, 180, 50));
        rails.Add<BoxCollider>(b =>
        {
            b.Size = new Vector3(0.6f, height, 0.08f);
            b.Center = new Vector3(0f, height / 2f, 0f);
        });

        BattlefieldPieces.ClimbVolume(holder, new Vector3(0f, height / 2f, -0.44f), Quaternion.Identity, height);

        var toward = Facing(climbYaw);
        Ladders.Add((foot - (toward * 0.6f), foot + new Vector3(0f, height, 0f) + (toward * 1.5f)));
    }

    /// <summary>A standing cylinder (a tank, a bollard) held by two crossed boxes, so its edge stops a walker all round.</summary>
    public SceneObject Drum(SceneObject parent, string name, string tag, Vector3 foot, float radius, float height, int segments, Color32 tint)
    {
        var mesh = MeshBuilder.Cylinder(radius, height, segments);
        var obj = Prop(parent, name, tag, HarborLook.Plain, mesh, foot + new Vector3(0f, height / 2f, 0f), 0f, tint);
        var side = radius * 1.7f;
        obj.Add<BoxCollider>(b => b.Size = new Vector3(side, height, side));
        var turned = World.CreateObject("Edge", obj);
        turned.Tag = tag;
        turned.Transform.LocalRotation = Yaw(45f);
        turned.Add<BoxCollider>(b => b.Size = new Vector3(side, height, side));
        return obj;
    }

    /// <summary>Queues a water surface at <paramref name="at"/>; it lies on the water layer, which a walker's capsule leaves out.</summary>
    public void WaterSurface(Vector3 at, Vector2 size) => waters.Add((at, size));

    /// <summary>Makes the queued water and panes last, so what stands behind them is already drawn.</summary>
    public void BuildTranslucent(int waterLayer)
    {
        var g = Group("Water");
        for (var i = 0; i < waters.Count; i++)
            Water(g, $"WaterSurface{i}", "water", HarborLook.Water, waters[i].At, waters[i].Size, 8, new Color32(118, 140, 132, 228), waterLayer);
        BuildPanes("glass", HarborLook.Plain, new Color32(150, 190, 210, 90));
    }
}
