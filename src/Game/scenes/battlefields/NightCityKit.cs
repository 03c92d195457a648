using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;

namespace Ironvale.Game.Scenes.Battlefields;

/// <summary>The surfaces downtown is built from; each is a procedural texture at a scale of its own.</summary>
internal enum CityLook
{
    Asphalt,
    Paving,
    Concrete,
    Brick,
    Metal,
    Wood,
    Water,
    Plain,
}

/// <summary>
/// Makes downtown's pieces: textured, tinted boxes, stairs, ramps, ladders and rails, each solid with its
/// collider tagged by the surface a footstep or a bullet meets there. The street lamps are kept as
/// points, so the ground tiles can be painted with the pools of light they throw.
/// </summary>
internal sealed class NightCityKit(SceneObject root) : LevelKit<CityLook>(root, Skin)
{
    private readonly List<(Vector3 At, Vector2 Size)> waters = [];

    /// <summary>How far a street lamp's pool reaches on the ground.</summary>
    public const float PoolRadius = 10f;

    /// <summary>Share of a ground tile's colour left where no lamp reaches.</summary>
    public const float Darkness = 0.16f;

    /// <summary>Every ladder built, foot first, for climbing volumes and navigation links.</summary>
    public List<(Vector3 Foot, Vector3 Top)> Ladders { get; } = [];

    /// <summary>Where the lamp heads hang, with each one's colour, for the ground's pools.</summary>
    public List<(Vector3 At, Color32 Colour)> Lamps { get; } = [];

    public static Vector3 Facing(float yaw) => Vector3.Transform(-Vector3.UnitZ, Yaw(yaw));

    private static (ProceduralSurface? Surface, float UvScale, int Size) Skin(CityLook look) => look switch
    {
        CityLook.Asphalt => (ProceduralSurface.Concrete, 0.18f, 128),
        CityLook.Paving => (ProceduralSurface.Brick, 0.6f, 128),
        CityLook.Concrete => (ProceduralSurface.Concrete, 0.3f, 128),
        CityLook.Brick => (ProceduralSurface.Brick, 0.7f, 128),
        CityLook.Metal => (ProceduralSurface.MetalPlates, 0.4f, 128),
        CityLook.Wood => (ProceduralSurface.WoodPlanks, 0.5f, 128),
        CityLook.Water => (ProceduralSurface.Water, 0.08f, 128),
        _ => (null, 1f, 0),
    };

    public SceneObject Block(SceneObject parent, string name, string tag, CityLook look, Vector3 center, Vector3 size, Color32 tint, float yaw = 0f) =>
        Solid(parent, name, tag, look, center, size, yaw != 0f ? Yaw(yaw) : null, tint);

    /// <summary>A box given by its corners, for walls and slabs laid out on a plan.</summary>
    public SceneObject Span(SceneObject parent, string name, string tag, CityLook look, Vector3 min, Vector3 max, Color32 tint) =>
        Block(parent, name, tag, look, (min + max) / 2f, max - min, tint);

    /// <summary>A piece that shines by itself (a lamp head, a neon tube, a lit window): no collider, no shading.</summary>
    public SceneObject Glow(SceneObject parent, string name, Vector3 min, Vector3 max, Color32 colour)
    {
        var obj = Prop(parent, name, "Untagged", CityLook.Plain, BoxMesh(max - min, CityLook.Plain), (min + max) / 2f, null, colour);
        obj.Require<MeshRenderer>().Unlit = true;
        return obj;
    }

    /// <summary>
    /// A flat glowing pane (a lit window, an advert) of <paramref name="size"/> centred at <paramref name="center"/>,
    /// seen only from the side <paramref name="facing"/> points to: two triangles where a box would take twelve.
    /// </summary>
    public SceneObject GlowPane(SceneObject parent, string name, Vector3 center, Vector2 size, Vector3 facing, Color32 colour)
    {
        var n = Vector3.Normalize(facing);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n)) * (size.X / 2f);
        var up = Vector3.UnitY * (size.Y / 2f);
        var mesh = new MeshData();
        mesh.AddVertex(-right - up, n, new Vector2(0f, 0f));
        mesh.AddVertex(right - up, n, new Vector2(1f, 0f));
        mesh.AddVertex(right + up, n, new Vector2(1f, 1f));
        mesh.AddVertex(-right + up, n, new Vector2(0f, 1f));
        mesh.AddTriangle(0, 1, 2);
        mesh.AddTriangle(0, 2, 3);
        var obj = Prop(parent, name, "Untagged", CityLook.Plain, mesh, center, null, colour);
        obj.Require<MeshRenderer>().Unlit = true;
        return obj;
    }

    /// <summary>
    /// A straight wall on a plan line, cut round rectangular openings (doors, windows). The wall runs
    /// along X when <paramref name="alongX"/> and takes <paramref name="across"/> as its thickness span;
    /// each opening is (start, end, bottom, top).
    /// </summary>
    public void Wall(SceneObject parent, string name, string tag, CityLook look, Color32 tint, bool alongX, (float Min, float Max) across,
        float from, float to, float bottom, float top, params (float A0, float A1, float Y0, float Y1)[] openings)
    {
        Vector3 Corner(float a, float y, float c) => alongX ? new Vector3(a, y, c) : new Vector3(c, y, a);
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

    /// <summary>A flight of stairs rising toward its turned local +Z.</summary>
    public SceneObject Flight(SceneObject parent, string name, string tag, CityLook look, Vector3 center, float width, float height, float run, int steps, float yaw, Color32 tint) =>
        Flight(parent, name, tag, look, center, width, height, run, steps, yaw != 0f ? Yaw(yaw) : null, tint);

    /// <summary>A driving ramp rising toward its turned local +Z.</summary>
    public SceneObject Ramp(SceneObject parent, string name, string tag, CityLook look, Vector3 center, Vector3 size, float yaw, Color32 tint) =>
        Ramp(parent, name, tag, look, center, size, yaw != 0f ? Yaw(yaw) : null, tint);

    /// <summary>A pipe railing of <paramref name="length"/> along its turned local X; only the top rail stops a walker.</summary>
    public void Railing(SceneObject parent, string name, Vector3 foot, float length, float yaw, Color32 tint) =>
        Railing(parent, name, "metal", CityLook.Plain, foot, length, yaw != 0f ? Yaw(yaw) : null, tint, 2.5f, 0.1f);

    /// <summary>
    /// A ladder standing at <paramref name="foot"/> against a face, <paramref name="height"/> tall; a climber
    /// at its foot looks along <paramref name="climbYaw"/> at it. The top is where a climber steps off.
    /// </summary>
    public void Ladder(SceneObject parent, Vector3 foot, float height, float climbYaw)
    {
        var holder = World.CreateObject("Ladder", parent);
        holder.Transform.LocalPosition = foot;
        holder.Transform.LocalRotation = Yaw(climbYaw + 180f);
        var rails = Prop(holder, "Rails", "metal", CityLook.Plain, BattlefieldPieces.LadderRails(height), Vector3.Zero, null, new Color32(120, 128, 138));
        rails.Add<BoxCollider>(b =>
        {
            b.Size = new Vector3(0.6f, height, 0.08f);
            b.Center = new Vector3(0f, height / 2f, 0f);
        });
        BattlefieldPieces.ClimbVolume(holder, new Vector3(0f, height / 2f, -0.44f), Quaternion.Identity, height);
        var toward = Facing(climbYaw);
        Ladders.Add((foot - (toward * 0.6f), foot + new Vector3(0f, height, 0f) + (toward * 1.5f)));
    }

    /// <summary>A standing cylinder held by two crossed boxes, so its edge stops a walker all round.</summary>
    public SceneObject Drum(SceneObject parent, string name, string tag, CityLook look, Vector3 foot, float radius, float height, int segments, Color32 tint)
    {
        var obj = Prop(parent, name, tag, look, Tiled(MeshBuilder.Cylinder(radius, height, segments), look), foot + new Vector3(0f, height / 2f, 0f), null, tint);
        var side = radius * 1.7f;
        obj.Add<BoxCollider>(b => b.Size = new Vector3(side, height, side));
        var turned = World.CreateObject("Edge", obj);
        turned.Tag = tag;
        turned.Transform.LocalRotation = Yaw(45f);
        turned.Add<BoxCollider>(b => b.Size = new Vector3(side, height, side));
        return obj;
    }

    /// <summary>
    /// A street lamp: a pole at <paramref name="foot"/> with its arm reaching along <paramref name="armYaw"/>,
    /// a glowing head, and the head's place kept for the pool it throws on the ground.
    /// </summary>
    public void StreetLamp(SceneObject parent, string name, Vector3 foot, float armYaw, Color32 colour)
    {
        var pole = new Color32(52, 56, 62);
        var arm = Facing(armYaw);
        var g = World.CreateObject(name, parent);
        Span(g, "Pole", "metal", CityLook.Plain, foot + new Vector3(-0.12f, 0f, -0.12f), foot + new Vector3(0.12f, 6f, 0.12f), pole);
        var reach = foot + (arm * 1.6f);
        var a0 = Vector3.Min(foot, reach);
        var a1 = Vector3.Max(foot, reach);
        Span(g, "Arm", "metal", CityLook.Plain, new Vector3(a0.X - 0.07f, 5.9f, a0.Z - 0.07f), new Vector3(a1.X + 0.07f, 6.05f, a1.Z + 0.07f), pole);
        Glow(g, "Head", reach + new Vector3(-0.3f, 5.68f, -0.3f), reach + new Vector3(0.3f, 5.88f, 0.3f), colour);
        Lamps.Add((reach + new Vector3(0f, 5.7f, 0f), colour));
    }

    /// <summary>
    /// A neon sign on a face: a dark board from <paramref name="min"/> to <paramref name="max"/> (thin along
    /// the axis it faces out on), a glowing tube round its edge and a few strokes across it for the lettering.
    /// </summary>
    public void NeonSign(SceneObject parent, string name, Vector3 min, Vector3 max, Color32 colour, int seed)
    {
        var g = World.CreateObject(name, parent);
        Span(g, "Board", "metal", CityLook.Plain, min, max, new Color32(18, 16, 24));
        var size = max - min;
        // The thin axis is the one the sign faces out along; the tubes stand a little proud of the board.
        var alongX = size.X >= size.Z;
        var proud = 0.05f;
        var (t0, t1) = alongX ? (min.Z - proud, max.Z + proud) : (min.X - proud, max.X + proud);
        var (a0, a1) = alongX ? (min.X, max.X) : (min.Z, max.Z);
        Vector3 P(float a, float y, float t) => alongX ? new Vector3(a, y, t) : new Vector3(t, y, a);
        const float tube = 0.07f;
        var (y0, y1) = (min.Y, max.Y);
        Glow(g, "TubeBottom", P(a0, y0, t0), P(a1, y0 + tube, t1), colour);
        Glow(g, "TubeTop", P(a0, y1 - tube, t0), P(a1, y1, t1), colour);
        Glow(g, "TubeLeft", P(a0, y0 + tube, t0), P(a0 + tube, y1 - tube, t1), colour);
        Glow(g, "TubeRight", P(a1 - tube, y0 + tube, t0), P(a1, y1 - tube, t1), colour);
        var rng = new Random(seed);
        var pad = MathF.Min(0.25f, (y1 - y0) * 0.2f);
        var a = a0 + (pad * 1.5f);
        var letter = 0;
        while (a < a1 - (pad * 2.5f))
        {
            var w = MathF.Min((y1 - y0) * 0.45f, a1 - pad - a);
            var low = y0 + pad;
            var high = y1 - pad;
            // Each letter is an upright and one or two bars: enough to read as writing from the street.
            Glow(g, $"Letter{letter}Stem", P(a, low, t0), P(a + tube, high, t1), colour);
            var bar = low + ((high - low) * rng.NextSingle());
            Glow(g, $"Letter{letter}Bar", P(a, bar, t0), P(a + w, bar + tube, t1), colour);
            if (rng.NextSingle() < 0.5f)
                Glow(g, $"Letter{letter}Foot", P(a, low, t0), P(a + w, low + tube, t1), colour);
            a += w + (pad * 1.2f);
            letter++;
        }
    }

    /// <summary>A lamp whose pool is painted on the ground but whose fitting the caller builds (a shop front, a ceiling).</summary>
    public void LightSource(Vector3 at, Color32 colour) => Lamps.Add((at, colour));

    /// <summary>
    /// A flat ground tile from <paramref name="min"/> to <paramref name="max"/> (top at min.Y), cut in
    /// cells of about three metres whose corners carry the light of the lamps nearby; drawn without shading, so
    /// away from the lamps it is as dark as the night. Solid below its top.
    /// </summary>
    public SceneObject Ground(SceneObject parent, string name, string tag, CityLook look, Vector2 min, Vector2 max, float top, Color32 tint)
    {
        var size = max - min;
        var nx = Math.Max(1, (int)MathF.Ceiling(size.X / 3f));
        var nz = Math.Max(1, (int)MathF.Ceiling(size.Y / 3f));
        var centre = new Vector3((min.X + max.X) / 2f, top, (min.Y + max.Y) / 2f);
        var mesh = new MeshData();
        for (var j = 0; j <= nz; j++)
        {
            for (var i = 0; i <= nx; i++)
            {
                var local = new Vector3((-size.X / 2f) + (size.X * i / nx), 0f, (-size.Y / 2f) + (size.Y * j / nz));
                mesh.AddVertex(local, Vector3.UnitY, new Vector2(centre.X + local.X, centre.Z + local.Z), LampLight(centre + local));
            }
        }
        for (var j = 0; j < nz; j++)
        {
            for (var i = 0; i < nx; i++)
            {
                var a = (j * (nx + 1)) + i;
                mesh.AddTriangle(a, a + nx + 1, a + nx + 2);
                mesh.AddTriangle(a, a + nx + 2, a + 1);
            }
        }
        var obj = Prop(parent, name, tag, look, Tiled(mesh, look), centre, null, tint);
        obj.Require<MeshRenderer>().Unlit = true;
        obj.Add<BoxCollider>(b =>
        {
            b.Size = new Vector3(size.X, 1f, size.Y);
            b.Center = new Vector3(0f, -0.5f, 0f);
        });
        return obj;
    }

    /// <summary>The light the lamps throw on a point of the ground: the night's dark plus each pool, warmest under its head.</summary>
    public MeshColor LampLight(Vector3 at)
    {
        var r = Darkness;
        var g = Darkness;
        var b = Darkness * 1.25f;
        foreach (var (lamp, colour) in Lamps)
        {
            var dx = at.X - lamp.X;
            var dz = at.Z - lamp.Z;
            var flat = (dx * dx) + (dz * dz);
            if (flat >= PoolRadius * PoolRadius)
                continue;
            // A soft round pool: full under the head, easing off to nothing at its rim.
            var f = 1f - (MathF.Sqrt(flat) / PoolRadius);
            f *= f * 1.25f;
            r += f * colour.R / 255f;
            g += f * colour.G / 255f;
            b += f * colour.B / 255f;
        }
        static byte Ch(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
        return new MeshColor(Ch(r), Ch(g), Ch(b));
    }

    /// <summary>Queues a water surface; it lies on the water layer, which a walker's capsule leaves out.</summary>
    public void WaterSurface(Vector3 at, Vector2 size) => waters.Add((at, size));

    /// <summary>Makes the queued water and panes last, so what stands behind them is already drawn.</summary>
    public void BuildTranslucent(int waterLayer)
    {
        var g = Group("Water");
        for (var i = 0; i < waters.Count; i++)
            Water(g, $"WaterSurface{i}", "water", CityLook.Water, waters[i].At, waters[i].Size, 8, new Color32(40, 62, 80, 230), waterLayer);
        BuildPanes("glass", CityLook.Plain, new Color32(120, 150, 180, 80));
    }
}
