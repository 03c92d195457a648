/*
 * Draws the meshes for held weapons, thrown objects and gloved hands in code, out of boxes, tubes
 * and extruded outlines. For maps a slot to its weapon table row, whose Recipe draws into a fresh
 * ModelKit and returns the Anchors; Build joins the two into a WeaponModel. Weapon and prop meshes
 * are cached on first use and the same instance goes to each caller, while HandsFor draws a new
 * mesh per call. Many anchors are typed by hand next to the parts they belong to, so moving a part
 * usually means moving its anchor as well. ModelKit does the geometry: Along places round
 * primitives between two points, and Slab cuts outlines into flat triangles.
 */
using System.Numerics;
using Ironvale.Engine.Rendering;

namespace Ironvale.Game.Kits;

/// <summary>
/// A first-person weapon mesh with the points the game attaches things to, all in the model's
/// own frame: metres, +Y up, forward -Z, origin where the firing hand holds the grip.
/// </summary>
public sealed class WeaponModel
{
    /// <summary>
    /// The whole weapon merged into one mesh, magazine included. A model taken from
    /// WeaponModels.For is cached, so this instance is shared by all who ask for that slot;
    /// changing it changes the weapon for each of them.
    /// </summary>
    public required MeshData Mesh { get; init; }

    /// <summary>Where shots, flashes and thrown objects leave the weapon.</summary>
    public required Vector3 MuzzleLocal { get; init; }

    /// <summary>The magazine (or drum, belt box, warhead) the reload animation moves.</summary>
    public required Vector3 MagazineLocal { get; init; }

    /// <summary>
    /// Where the firing hand holds the weapon. Build sets this to zero for each model, because the
    /// drawing functions place their parts round the grip as origin.
    /// </summary>
    public required Vector3 GripLocal { get; init; }

    /// <summary>Where the eye lines up when aiming: the rear sight, optic or scope eyepiece.</summary>
    public required Vector3 SightLocal { get; init; }

    /// <summary>Where the other hand rests (handguard, pump, or under the firing hand for pistols).</summary>
    public required Vector3 SupportLocal { get; init; }

    /// <summary>Front-to-back size along Z.</summary>
    public required float Length { get; init; }
}

/// <summary>
/// A smaller z is further forward and +X is the shooter's right. Part helpers that return a Vector3
/// (RedDot, Scope, Magazine) hand back the anchor for what they drew. Others, such as IronSights,
/// MuzzleBrake and FlashHider, return nothing, so their callers work out the matching anchor from
/// the same numbers.
/// </summary>
public static class WeaponModels
{
    /// <summary>
    /// One lazy entry per slot, indexed by slot number. For reads the entry at the Slot of the row
    /// it finds, so row s of WeaponTable.All must be the row whose Slot is s, or a weapon would
    /// show another's model. The table is read inside the lambda, on first use of a slot. A Lazy
    /// made this way runs its factory once even with several threads, and keeps an exception it
    /// throws, so a recipe that fails goes on failing for that slot.
    /// </summary>
    private static readonly Lazy<WeaponModel>[] models =
        Enumerable.Range(0, WeaponTable.SlotCount).Select(s => new Lazy<WeaponModel>(() => WeaponTable.All[s].Model.Build())).ToArray();

    /// <summary>How one look of weapon is drawn; each row of the weapon table names the recipe of its model.</summary>
    public sealed class Recipe
    {
        /// <summary>
        /// Internal because the delegate's types, ModelKit and Anchors, are internal too; code
        /// outside the assembly can build a recipe it is given but cannot make one.
        /// </summary>
        internal Recipe(Func<ModelKit, Anchors> draw) => Draw = draw;

        /// <summary>
        /// Adds parts to the kit it is handed and returns the anchors for them. It runs again on
        /// each Build, so it should depend on nothing but its own numbers and colours.
        /// </summary>
        internal Func<ModelKit, Anchors> Draw { get; }

        /// <summary>A new model drawn from this recipe.</summary>
        public WeaponModel Build() => WeaponModels.Build(this);
    }

    /// <summary>The looks the weapon table picks from.</summary>
    public static class Recipes
    {
        /// <summary>
        /// The first two numbers of a PistolLook are slide length and slide height. Pistol fixes
        /// the rear of the slide at z 0.04, so 0.165 puts the front at -0.125 and the muzzle 3 mm
        /// further, at -0.128.
        /// </summary>
        public static readonly Recipe CompactPistol = new(k => Pistol(k, new PistolLook(0.165f, 0.028f, Palette.Polymer, Palette.Gunmetal)));
        public static readonly Recipe Revolver = new(k => Revolver(k));
        public static readonly Recipe AutoPistol = new(k => Pistol(k, new PistolLook(0.19f, 0.03f, Palette.Polymer, Palette.Steel, LongMagazine: true, Compensator: true)));
        /// <summary>
        /// The widest slide of the Pistol recipes at 34 mm; grip, frame and serrations scale from
        /// that width. The length of 0.245 puts the slide front at -0.205, and the compensator
        /// moves the muzzle on to -0.238.
        /// </summary>
        public static readonly Recipe HandCannon = new(k => Pistol(k, new PistolLook(0.245f, 0.04f, Palette.Steel, Palette.Chrome, Compensator: true, Width: 0.034f)));
        public static readonly Recipe ServicePistol = new(k => Pistol(k, new PistolLook(0.19f, 0.031f, Palette.Polymer, Palette.Black)));
        public static readonly Recipe TacticalPistol = new(k => Pistol(k, new PistolLook(0.2f, 0.032f, Palette.Tan, Palette.Black, Light: true, RedDot: true)));
        public static readonly Recipe TwinPistols = new(k => TwinPistols(k));
        public static readonly Recipe Knife = new(k => Knife(k));
        public static readonly Recipe Machete = new(k => Machete(k));
        /// <summary>
        /// Without a stock, PumpShotgun adds 16 mm of breaching teeth past the barrel, so the
        /// muzzle is at -0.14 - 0.46 - 0.016 = -0.616. ThumperShotgun has a stock and no teeth,
        /// which gives -0.14 - 0.55 = -0.69.
        /// </summary>
        public static readonly Recipe BreacherPump = new(k => PumpShotgun(k, stock: false, Palette.Polymer, 0.46f));
        public static readonly Recipe SawnOff = new(k => SawnOff(k));
        public static readonly Recipe ThumperShotgun = new(k => PumpShotgun(k, stock: true, Palette.Wood, 0.55f));
        public static readonly Recipe DrumShotgun = new(k => DrumShotgun(k));
        public static readonly Recipe Spectre = new(k => Spectre(k));
        public static readonly Recipe PdrCompact = new(k => Compact(k));
        public static readonly Recipe Hornet = new(k => Hornet(k));
        public static readonly Recipe Whisper = new(k => Whisper(k));
        /// <summary>
        /// Shares its drawing function with ScoutCarbine. The scoped flag picks between a red dot
        /// with a front post and a scope with a front grip, and the support hand moves with that
        /// choice.
        /// </summary>
        public static readonly Recipe Carbine = new(k => Carbine(k, Palette.Black, Palette.Polymer, scoped: false));
        public static readonly Recipe MachinePistol = new(k => MachinePistol(k));
        public static readonly Recipe HeavyMachineGun = new(k => HeavyMachineGun(k));
        public static readonly Recipe LightMachineGun = new(k => LightMachineGun(k));
        public static readonly Recipe RotaryCannon = new(k => RotaryCannon(k));
        public static readonly Recipe BattleRifle = new(k => BattleRifle(k));
        public static readonly Recipe Bullpup = new(k => Bullpup(k));
        public static readonly Recipe AssaultRifle = new(k => AssaultRifle(k));
        public static readonly Recipe MarksmanRifle = new(k => MarksmanRifle(k));
        public static readonly Recipe BoltSniper = new(k => BoltSniper(k));
        public static readonly Recipe AntiMateriel = new(k => AntiMateriel(k));
        public static readonly Recipe EnergyLauncher = new(k => EnergyLauncher(k));
        public static readonly Recipe RocketTube = new(k => RocketTube(k));
        public static readonly Recipe GrenadeInHand = new(k => GrenadeInHand(k));
        public static readonly Recipe ChargeInHand = new(k => ChargeInHand(k));
        public static readonly Recipe ScoutCarbine = new(k => Carbine(k, Palette.Tan, Palette.Olive, scoped: true));
    }

    /// <summary>
    /// Props are drawn on first request and then shared. GrenadeInHand and ChargeInHand append
    /// these same meshes to their weapon, so a change to GrenadeBody or ChargeBody shows both in
    /// the hand and in the world.
    /// </summary>
    private static readonly Lazy<MeshData> grenade = new(() => Prop(GrenadeBody));
    private static readonly Lazy<MeshData> rocket = new(() => Prop(RocketBody));
    private static readonly Lazy<MeshData> remoteBomb = new(() => Prop(ChargeBody));
    /// <summary>
    /// The general pose puts the support hand at y 0.035, 30 cm in front of the grip. HandsFor is
    /// the one that follows a particular weapon.
    /// </summary>
    private static readonly Lazy<MeshData> hands = new(() => HandsAt(new Vector3(0f, 0.035f, -0.3f)));

    /// <summary>The model of the weapon in a slot, drawn once from its row's recipe; an unknown slot gets the starting pistol.</summary>
    public static WeaponModel For(int slot) => models[WeaponTable.Slot(slot).Slot].Value;

    /// <summary>Gloved hands with the firing hand on the origin and the other at a rifle's handguard.</summary>
    public static MeshData Hands() => hands.Value;

    /// <summary>Gloved hands posed for one weapon: the support hand goes to its <see cref="WeaponModel.SupportLocal"/>.</summary>
    public static MeshData HandsFor(int slot) => HandsAt(For(slot).SupportLocal);

    /// <summary>A thrown fragmentation grenade, about 11 cm tall, centred on the origin.</summary>
    public static MeshData Grenade() => grenade.Value;

    /// <summary>A rocket in flight, nose toward -Z, centred on the origin.</summary>
    public static MeshData Rocket() => rocket.Value;

    /// <summary>A placed remote charge lying on its base at y = 0.</summary>
    public static MeshData RemoteBomb() => remoteBomb.Value;

    /// <summary>
    /// The counterpart of Build for objects that need no anchors: a fresh kit, one drawing
    /// function, and the finished mesh.
    /// </summary>
    private static MeshData Prop(Action<ModelKit> draw)
    {
        var kit = new ModelKit();
        draw(kit);
        return kit.Mesh;
    }

    /// <summary>
    /// Turns a recipe into a new model without caching it; the caching is done by the lazy entries
    /// that For reads.
    /// </summary>
    private static WeaponModel Build(Recipe recipe)
    {
        var kit = new ModelKit();
        var a = recipe.Draw(kit);
        var mesh = kit.Mesh;
        // Length comes from the bounds of the finished mesh, so the recipe must have drawn before
        // this point. It covers everything along Z, including stock, pad and brake, and is
        // therefore not the distance from grip to muzzle.
        return new WeaponModel
        {
            Mesh = mesh,
            MuzzleLocal = a.Muzzle,
            MagazineLocal = a.Magazine,
            GripLocal = Vector3.Zero,
            SightLocal = a.Sight,
            SupportLocal = a.Support,
            Length = mesh.Bounds.Size.Z,
        };
    }

    /// <summary>
    /// The points a drawing function has to report, in model space. The grip is left out because it
    /// is the origin by definition.
    /// </summary>
    internal readonly record struct Anchors(Vector3 Muzzle, Vector3 Magazine, Vector3 Sight, Vector3 Support);

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// An outline point in the side plane. The vector's X holds model Z and its Y holds model Y,
    /// which is the order Slab expects; swapping the arguments would turn the part on its side.
    /// Magazine relies on this too when it reads a.X as a depth.
    /// </summary>
    private static Vector2 P(float z, float y) => new(z, y);

    /// <summary>
    /// Colours that ModelKit writes into the mesh as each part is added. Editing an entry recolours
    /// the parts that name it, across weapons, props and hands.
    /// </summary>
    private static class Palette
    {
        public static readonly MeshColor Black = new(30, 31, 33);
        public static readonly MeshColor Polymer = new(44, 45, 48);
        public static readonly MeshColor Gunmetal = new(72, 76, 82);
        public static readonly MeshColor Steel = new(104, 108, 114);
        public static readonly MeshColor Chrome = new(176, 180, 186);
        public static readonly MeshColor Blade = new(196, 200, 205);
        public static readonly MeshColor Tan = new(156, 134, 98);
        public static readonly MeshColor Olive = new(86, 94, 64);
        public static readonly MeshColor Wood = new(118, 74, 42);
        public static readonly MeshColor DarkWood = new(84, 52, 32);
        public static readonly MeshColor Rubber = new(24, 24, 24);
        public static readonly MeshColor Glass = new(40, 70, 96);
        public static readonly MeshColor Red = new(210, 40, 36);
        public static readonly MeshColor Brass = new(188, 150, 70);
        public static readonly MeshColor Glow = new(110, 255, 150);
        public static readonly MeshColor Plasma = new(60, 200, 255);
        public static readonly MeshColor Warhead = new(92, 100, 70);
        public static readonly MeshColor Orange = new(226, 120, 36);
        public static readonly MeshColor Glove = new(46, 44, 40);
        public static readonly MeshColor Sleeve = new(78, 88, 60);
        public static readonly MeshColor Putty = new(196, 184, 150);
    }

    // ---- Shared parts ---------------------------------------------------------------------

    /// <summary>A pistol grip hanging from y = top, raked back like a hand holds it.</summary>
    private static void Grip(ModelKit k, MeshColor color, float top = 0.035f, float length = 0.11f, float width = 0.03f, float depth = 0.042f, float rake = 16f)
    {
        // The angle is negative because a positive pitch tips a box's top to the rear, and here
        // the bottom must go back. The box turns about its centre, so the centre is moved back by
        // half the lean to keep the top at z 0.006. With the defaults, sin 16° * 0.055 is about
        // 0.015, so the centre lies at z 0.021, the top at 0.006 and the bottom at 0.036.
        var angle = -rake * MathF.PI / 180f;
        var center = V(0f, top - (length * 0.5f), 0.006f + (MathF.Sin(rake * MathF.PI / 180f) * length * 0.5f));
        k.Box(center, V(width, length, depth), color, angle);
    }

    /// <summary>
    /// Draws a ring in the side plane with the trigger inside it; y and z give the ring's centre.
    /// The trigger's offsets and height are fractions of size, so it stays within the ring when
    /// size changes: at 0.02 it is 18 mm tall and runs from about 3 mm below the centre to 15 mm
    /// above, before its slight tilt.
    /// </summary>
    private static void TriggerGuard(ModelKit k, float y, float z, MeshColor color, float size = 0.02f)
    {
        k.RingX(V(0f, y, z), size, 0.0026f, color);
        k.Box(V(0f, y + (size * 0.3f), z + (size * 0.15f)), V(0.005f, size * 0.9f, 0.005f), Palette.Black, 0.25f);
    }

    /// <summary>
    /// Here y is the surface the sights stand on, not the line of sight. The front post rises 30 mm
    /// and the rear posts 24 mm. Nothing is returned, so the caller sets its sight anchor by hand,
    /// close to the top of the rear posts: Whisper passes 0.105 and anchors at 0.13.
    /// </summary>
    private static void IronSights(ModelKit k, float y, float zFront, float zRear, MeshColor color)
    {
        k.Slab([P(zFront + 0.012f, y), P(zFront - 0.012f, y), P(zFront - 0.004f, y + 0.03f), P(zFront + 0.002f, y + 0.03f)], 0.006f, color);
        // The rear posts are 6 mm wide and centred 9 mm to each side, which leaves a 12 mm notch
        // to look through. The strip below ties them together.
        k.Box(V(-0.009f, y + 0.012f, zRear), V(0.006f, 0.024f, 0.02f), color);
        k.Box(V(0.009f, y + 0.012f, zRear), V(0.006f, 0.024f, 0.02f), color);
        k.Box(V(0f, y + 0.004f, zRear), V(0.024f, 0.008f, 0.024f), color);
    }

    /// <summary>A picatinny-style rail: a base strip with evenly spaced ribs.</summary>
    private static void Rail(ModelKit k, float y, float zRear, float zFront, float width = 0.022f, MeshColor? color = null)
    {
        var c = color ?? Palette.Black;
        // The strip's depth is zRear - zFront, so the rear must be the larger value.
        k.Box(V(0f, y + 0.003f, (zRear + zFront) * 0.5f), V(width * 0.8f, 0.006f, zRear - zFront), c);
        // Ribs start 6 mm in from the rear, step 14 mm forward and stop before the last 4 mm.
        // PumpShotgun's rail from 0.06 to -0.1 gets 11 ribs, the first at 0.054 and the last at
        // -0.086. The rib tops are 9.5 mm above y, which matters when something is to sit on the
        // rail.
        for (var z = zRear - 0.006f; z > zFront + 0.004f; z -= 0.014f)
        {
            k.Box(V(0f, y + 0.0075f, z), V(width, 0.004f, 0.007f), c);
        }
    }

    /// <summary>
    /// Draws an open red dot sight standing on y and returns the point to aim from. Callers use the
    /// result as their sight anchor, so the sight can be moved without a second number to update.
    /// </summary>
    private static Vector3 RedDot(ModelKit k, float y, float z)
    {
        k.Box(V(0f, y + 0.006f, z), V(0.026f, 0.012f, 0.05f), Palette.Black);
        k.Box(V(-0.014f, y + 0.028f, z - 0.005f), V(0.005f, 0.036f, 0.04f), Palette.Black);
        k.Box(V(0.014f, y + 0.028f, z - 0.005f), V(0.005f, 0.036f, 0.04f), Palette.Black);
        k.Box(V(0f, y + 0.048f, z - 0.005f), V(0.033f, 0.005f, 0.04f), Palette.Black);
        k.Box(V(0f, y + 0.028f, z - 0.018f), V(0.024f, 0.034f, 0.002f), Palette.Glass);
        k.Sphere(V(0f, y + 0.028f, z - 0.019f), 0.002f, Palette.Red, 6, 4);
        // The eye point has the same height as the dot, y + 0.028, and the same x of 0, so looking
        // straight along -Z from it passes through the dot. It lies 2 cm behind z.
        return V(0f, y + 0.028f, z + 0.02f);
    }

    /// <summary>A rifle scope over the bore: tube, bells, turrets and two rings; returns the eyepiece.</summary>
    private static Vector3 Scope(ModelKit k, float y, float zRear, float zFront, float tube = 0.015f, float bell = 0.025f, MeshColor? color = null)
    {
        var c = color ?? Palette.Black;
        // The bells are the widest part, so the axis is raised by the bell radius plus 12 mm to
        // keep them clear of the surface at y. BoltSniper's 0.095 with a bell of 0.028 gives an
        // axis at 0.135.
        var axis = y + bell + 0.012f;
        // The tube starts 5 cm in from the rear and ends 7 cm in from the front, so the scope has
        // to be longer than 12 cm. At exactly 12 cm both ends meet and Along throws. Bullpup's is
        // 13 cm, which leaves 1 cm of tube between the tapers.
        k.Tube(V(0f, axis, zRear - 0.05f), V(0f, axis, zFront + 0.07f), tube, c, 14);
        // Objective and eyepiece bells: a wide short drum tapering into the tube.
        k.Tube(V(0f, axis, zFront + 0.05f), V(0f, axis, zFront), bell, c, 16);
        // The cone's base closes the back of the bell and its apex lies on the axis inside the
        // scope. The tube hides the narrow end, so what shows is a taper from bell to tube.
        k.Cone(V(0f, axis, zFront + 0.05f), V(0f, axis, zFront + 0.12f), bell, c, 16);
        k.Tube(V(0f, axis, zRear), V(0f, axis, zRear - 0.035f), tube + 0.006f, c, 14);
        k.Cone(V(0f, axis, zRear - 0.035f), V(0f, axis, zRear - 0.08f), tube + 0.006f, c, 14);
        k.Disc(V(0f, axis, zFront - 0.0005f), bell * 0.85f, Palette.Glass);
        var mid = (zRear + zFront) * 0.5f;
        k.Tube(V(0f, axis + tube - 0.002f, mid), V(0f, axis + tube + 0.014f, mid), 0.009f, c, 10);
        k.Tube(V(tube - 0.002f, axis, mid), V(tube + 0.014f, axis, mid), 0.009f, c, 10);
        // Each ring gets a post that fills the space from the mounting surface y up to the
        // underside of the tube. For the scoped carbine the axis is 0.137, so the post is 0.137 -
        // 0.013 - 0.105 = 0.019 tall.
        foreach (var z in (ReadOnlySpan<float>)[zRear - 0.06f, zFront + 0.1f])
        {
            k.RingZ(V(0f, axis, z), tube + 0.002f, 0.003f, c);
            k.Box(V(0f, y + ((axis - tube - y) * 0.5f), z), V(0.012f, axis - tube - y, 0.014f), c);
        }
        // The eye is on the optical axis, 2 cm behind the eyepiece, whose rear face is at zRear.
        return V(0f, axis, zRear + 0.02f);
    }

    /// <summary>
    /// Runs from z forward by length, so the caller's muzzle belongs at z - length: AssaultRifle
    /// passes -0.64 and 0.06 and anchors at -0.7.
    /// </summary>
    private static void MuzzleBrake(ModelKit k, float y, float z, float radius, float length, MeshColor color)
    {
        k.Tube(V(0f, y, z), V(0f, y, z - length), radius, color, 12);
        // One port per full 18 mm, but at least two. A length of 0.05 gives 2.8, cut to 2, with
        // ports centred 12.5 and 37.5 mm from the rear; 0.07 gives 3.9, cut to 3. The ports are
        // dark bars slightly wider than the tube, not openings in it.
        var ports = Math.Max(2, (int)(length / 0.018f));
        for (var i = 0; i < ports; i++)
        {
            var pz = z - ((i + 0.5f) * length / ports);
            k.Box(V(0f, y, pz), V(radius * 2.3f, radius * 0.9f, length / ports * 0.45f), Palette.Black);
        }
    }

    /// <summary>
    /// The length is fixed at 5 cm, so callers place the muzzle at z - 0.05, as Carbine does with
    /// -0.55 and -0.6.
    /// </summary>
    private static void FlashHider(ModelKit k, float y, float z, float radius, MeshColor color)
    {
        k.Tube(V(0f, y, z), V(0f, y, z - 0.05f), radius, color, 10);
        for (var i = 0; i < 4; i++)
        {
            // The half step puts the four slots at 45, 135, 225 and 315 degrees, between the top,
            // sides and bottom. They are bars centred on the tube's surface, so half of their
            // thickness stands out.
            var a = (i + 0.5f) * MathF.PI * 0.5f;
            k.Box(V(MathF.Cos(a) * radius, y + (MathF.Sin(a) * radius), z - 0.035f), V(0.004f, 0.004f, 0.03f), Palette.Black);
        }
    }

    /// <summary>
    /// The legLength is how far the feet drop below y, not the length of a leg. The legs also
    /// spread 6 cm to each side and 9 cm forward, so a value of 0.16 gives a leg of about 18 cm.
    /// </summary>
    private static void Bipod(ModelKit k, float y, float z, float legLength, MeshColor color)
    {
        k.Box(V(0f, y - 0.008f, z), V(0.03f, 0.016f, 0.03f), color);
        k.Limb(V(-0.01f, y - 0.012f, z), V(-0.06f, y - legLength, z - 0.09f), 0.005f, color);
        k.Limb(V(0.01f, y - 0.012f, z), V(0.06f, y - legLength, z - 0.09f), 0.005f, color);
        k.Sphere(V(-0.06f, y - legLength, z - 0.09f), 0.009f, Palette.Rubber, 8, 4);
        k.Sphere(V(0.06f, y - legLength, z - 0.09f), 0.009f, Palette.Rubber, 8, 4);
    }

    /// <summary>A magazine hanging from (y, z), swept forward by <paramref name="curve"/> over its length.</summary>
    private static Vector3 Magazine(ModelKit k, float y, float z, float length, float depth, MeshColor color, float curve = 0f, float width = 0.024f, float rake = 0f)
    {
        // The magazine is a chain of straight slabs along a bent centre line. An even count keeps
        // points[segments / 2] exactly halfway down, which is the anchor returned below.
        const int segments = 4;
        var points = new Vector2[segments + 1];
        for (var i = 0; i <= segments; i++)
        {
            var t = (float)i / segments;
            // The curve grows with t squared, so the magazine leaves the receiver straight and
            // bends more toward its foot. AssaultRifle's curve of 0.06 moves the quarter points
            // forward by 4, 15, 34 and 60 mm. A positive rake leans the line back evenly.
            points[i] = P(z + (rake * t * length) - (curve * t * t), y - (t * length));
        }
        for (var i = 0; i < segments; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var d = depth * 0.5f;
            // The first slab's top is raised 10 mm so that it sinks into the receiver; the later
            // ones overlap the slab above by 1 mm, which stops gaps at the joints. The width is
            // halved because Slab measures from the centre plane.
            k.Slab([P(a.X - d, a.Y + (i == 0 ? 0.01f : 0.001f)), P(a.X + d, a.Y + (i == 0 ? 0.01f : 0.001f)), P(b.X + d, b.Y), P(b.X - d, b.Y)], width * 0.5f, color);
        }
        var end = points[segments];
        k.Box(V(0f, end.Y - 0.004f, end.X), V(width + 0.004f, 0.008f, depth + 0.008f), Palette.Black);
        var mid = points[segments / 2];
        // Returns the middle of the magazine rather than its top. For AssaultRifle, hung at y 0.04
        // and z -0.13 with length 0.2, that is y -0.06 and z -0.145, a quarter of the curve
        // forward.
        return V(0f, mid.Y, mid.X);
    }

    // ---- Pistols --------------------------------------------------------------------------

    private readonly record struct PistolLook(float Length, float SlideHeight, MeshColor Frame, MeshColor Slide,
        bool LongMagazine = false, bool Compensator = false, bool Light = false, bool RedDot = false, float Width = 0.028f);

    /// <summary>
    /// Draws each of the semi-automatic pistols from one PistolLook. The grip, trigger guard and
    /// rear of the slide stay put whatever the look, so a longer slide grows forward only and the
    /// hand pose keeps fitting.
    /// </summary>
    private static Anchors Pistol(ModelKit k, PistolLook look)
    {
        var rear = 0.04f;
        var front = rear - look.Length;
        // The slide's underside stays at y 0.048 for any height, resting in the frame, and a
        // taller slide raises the bore and sights. A height of 0.028 puts the slide's centre at
        // 0.062 and the bore at 0.060.
        var slideY = 0.048f + (look.SlideHeight * 0.5f);
        var bore = slideY - 0.002f;
        k.Box(V(0f, slideY, (rear + front) * 0.5f), V(look.Width, look.SlideHeight, look.Length), look.Slide);
        // Cocking serrations and the ejection port.
        for (var i = 0; i < 5; i++)
        {
            // The serrations are 1 mm wider than the slide on each side. At the same width their
            // faces would lie in the slide's own and flicker.
            k.Box(V(0f, slideY, rear - 0.01f - (i * 0.006f)), V(look.Width + 0.002f, look.SlideHeight * 0.75f, 0.0025f), Palette.Black);
        }
        k.Box(V(look.Width * 0.5f, slideY + 0.004f, front + (look.Length * 0.55f)), V(0.002f, look.SlideHeight * 0.45f, look.Length * 0.22f), Palette.Black);
        k.Box(V(0f, 0.038f, (rear + front + 0.015f) * 0.5f), V(look.Width * 0.9f, 0.022f, look.Length - 0.015f), look.Frame);
        k.Tube(V(0f, bore, front + 0.002f), V(0f, bore, front - 0.003f), 0.006f, Palette.Steel, 10);
        Grip(k, look.Frame, top: 0.04f, length: 0.1f, width: look.Width + 0.002f);
        TriggerGuard(k, 0.02f, -0.032f, look.Frame, 0.017f);
        k.Box(V(0f, 0.062f, rear + 0.004f), V(0.01f, 0.014f, 0.01f), Palette.Black, -0.4f);
        var top = slideY + (look.SlideHeight * 0.5f);
        k.Box(V(0f, top + 0.003f, front + 0.01f), V(0.004f, 0.006f, 0.006f), Palette.Black);
        k.Box(V(-0.007f, top + 0.004f, rear - 0.008f), V(0.006f, 0.008f, 0.008f), Palette.Black);
        k.Box(V(0.007f, top + 0.004f, rear - 0.008f), V(0.006f, 0.008f, 0.008f), Palette.Black);
        var sight = V(0f, top + 0.006f, rear);
        var muzzle = V(0f, bore, front - 0.003f);
        var magY = -0.075f;
        if (look.LongMagazine)
        {
            // The pitch of -0.28 radians is the grip's default rake of 16 degrees, so the magazine
            // continues the line of the grip. A new rake in Grip needs the same change here and in
            // the base plate below.
            k.Box(V(0f, -0.09f, 0.024f), V(look.Width - 0.004f, 0.08f, 0.032f), Palette.Black, -0.28f);
            k.Box(V(0f, -0.13f, 0.036f), V(look.Width, 0.008f, 0.038f), Palette.Black, -0.28f);
            magY = -0.1f;
        }
        else
        {
            k.Box(V(0f, -0.062f, 0.024f), V(look.Width + 0.004f, 0.008f, 0.046f), Palette.Black, -0.28f);
        }
        if (look.Compensator)
        {
            // The block fills the 32 mm ahead of the slide, so the muzzle set earlier would now be
            // inside it; it is moved to 1 mm past the block's face.
            k.Box(V(0f, slideY, front - 0.016f), V(look.Width, look.SlideHeight, 0.032f), look.Slide);
            for (var i = 0; i < 3; i++)
            {
                k.Box(V(0f, top, front - 0.006f - (i * 0.009f)), V(0.008f, 0.006f, 0.004f), Palette.Black);
            }
            muzzle = V(0f, bore, front - 0.033f);
        }
        if (look.Light)
        {
            // The light's rail starts at the fixed z -0.045 and ends 1 cm short of the slide's
            // front, so a look with a light needs a slide well over 9.5 cm long. At 0.2 the rail
            // runs from -0.045 to -0.15.
            Rail(k, 0.02f, -0.045f, front + 0.01f, 0.018f);
            k.Box(V(0f, 0.012f, front + 0.03f), V(0.026f, 0.02f, 0.05f), Palette.Black);
            k.Tube(V(0f, 0.012f, front + 0.005f), V(0f, 0.012f, front - 0.006f), 0.012f, Palette.Black, 12);
            k.Disc(V(0f, 0.012f, front - 0.0065f), 0.01f, Palette.Putty);
        }
        if (look.RedDot)
        {
            // Replaces the iron sight anchor chosen earlier, so aiming goes through the dot. The
            // iron posts are still drawn.
            sight = RedDot(k, top, rear - 0.04f);
        }
        return new Anchors(muzzle, V(0f, magY, 0.018f), sight, V(-0.03f, -0.03f, 0.006f));
    }

    /// <summary>
    /// The frame, cylinder and barrel are placed with fixed numbers rather than a look. The
    /// cylinder takes the part of the magazine, so its centre is the magazine anchor the function
    /// returns.
    /// </summary>
    private static Anchors Revolver(ModelKit k)
    {
        var bore = 0.062f;
        k.Slab([P(0.05f, 0.04f), P(0.05f, 0.075f), P(0.035f, 0.085f), P(-0.05f, 0.085f), P(-0.05f, 0.035f), P(0.02f, 0.03f)], 0.013f, Palette.Steel);
        // Cylinder with six chambers showing on its face.
        k.Tube(V(0f, bore - 0.005f, 0.02f), V(0f, bore - 0.005f, -0.03f), 0.022f, Palette.Gunmetal, 18);
        for (var i = 0; i < 6; i++)
        {
            // Six bars at 60 degree steps, centred on the cylinder's 22 mm radius so that half of
            // each is sunk in. They are shorter than the cylinder and end inside its faces.
            var a = i * MathF.PI / 3f;
            k.Box(V(MathF.Cos(a) * 0.022f, bore - 0.005f + (MathF.Sin(a) * 0.022f), -0.005f), V(0.006f, 0.006f, 0.036f), Palette.Black);
        }
        k.Tube(V(0f, bore, -0.03f), V(0f, bore, -0.2f), 0.009f, Palette.Steel, 14);
        k.Box(V(0f, bore + 0.01f, -0.115f), V(0.01f, 0.01f, 0.17f), Palette.Steel);
        k.Box(V(0f, bore - 0.014f, -0.09f), V(0.014f, 0.014f, 0.1f), Palette.Steel);
        k.Slab([P(-0.2f, bore + 0.015f), P(-0.19f, bore + 0.028f), P(-0.18f, bore + 0.028f), P(-0.18f, bore + 0.015f)], 0.003f, Palette.Black);
        k.Slab([P(0.05f, 0.078f), P(0.068f, 0.092f), P(0.062f, 0.098f), P(0.04f, 0.085f)], 0.004f, Palette.Black);
        // A rounded wooden grip.
        k.Slab([P(0.045f, 0.045f), P(0.01f, 0.04f), P(-0.008f, -0.02f), P(0.005f, -0.07f), P(0.04f, -0.072f), P(0.055f, -0.03f)], 0.016f, Palette.Wood);
        TriggerGuard(k, 0.022f, -0.018f, Palette.Steel, 0.016f);
        return new Anchors(V(0f, bore, -0.2f), V(0f, bore - 0.005f, -0.005f), V(0f, 0.088f, 0.04f), V(-0.03f, -0.03f, 0.01f));
    }

    private static Anchors TwinPistols(ModelKit k)
    {
        var look = new PistolLook(0.2f, 0.031f, Palette.Black, Palette.Chrome, Compensator: true);
        // The right-hand gun is drawn round the origin and supplies the muzzle, magazine and
        // sight, so shots leave from this one.
        var a = Pistol(k, look);
        // Pistol can draw only round the origin, so the second gun goes into its own kit and is
        // appended 20 cm to the left. Its anchors are dropped; its grip is at its own origin,
        // which after the move is (-0.2, 0, 0), and that becomes the support point so the other
        // hand closes on it.
        var left = new ModelKit();
        Pistol(left, look with { Slide = Palette.Gunmetal });
        k.Append(left.Mesh, Matrix4x4.CreateTranslation(-0.2f, 0f, 0f));
        return a with { Support = V(-0.2f, 0f, 0f) };
    }

    // ---- Blades ---------------------------------------------------------------------------

    // Half thickness of a sharpened edge: thin, but not zero, so the two faces never meet in one plane.
    private const float Edge = 0.0004f;

    private static Anchors Knife(ModelKit k)
    {
        k.Tube(V(0f, 0f, 0.055f), V(0f, 0f, -0.05f), 0.013f, Palette.Rubber, 10);
        for (var i = 0; i < 4; i++)
        {
            k.RingZ(V(0f, 0f, 0.035f - (i * 0.022f)), 0.0135f, 0.0022f, Palette.Black);
        }
        k.Sphere(V(0f, 0f, 0.058f), 0.014f, Palette.Steel, 10, 6);
        k.Box(V(0f, 0f, -0.054f), V(0.018f, 0.05f, 0.008f), Palette.Steel);
        // Clip point blade: spine on top, edge below, thinned to nothing at the edge and tip.
        Vector2[] blade = [P(-0.058f, 0.012f), P(-0.15f, 0.012f), P(-0.2f, 0.002f), P(-0.225f, -0.004f), P(-0.2f, -0.014f), P(-0.12f, -0.02f), P(-0.058f, -0.017f)];
        // One half width per outline point, in the same order; Slab throws if the counts differ.
        // The spine keeps 3 mm a side and the points from tip to belly use Edge. The zero before
        // the list is the centre plane, and the single width is not used once a list is given.
        k.Slab(blade, 0.003f, Palette.Blade, 0f, [0.003f, 0.003f, 0.0015f, Edge, Edge, Edge, 0.0008f]);
        // At 6.2 mm across, this groove is 0.1 mm proud of the 6 mm spine on each side, just
        // enough to show on the blade.
        k.Box(V(0f, 0.007f, -0.1f), V(0.0062f, 0.004f, 0.08f), Palette.Gunmetal);
        // The muzzle is the blade's tip. There is nothing for a second hand to hold, so the
        // support point parks it low, to the left and behind; the machete and the two throwables
        // use the same point.
        return new Anchors(V(0f, -0.004f, -0.225f), V(0f, 0f, 0f), V(0f, 0.02f, 0.02f), V(-0.25f, -0.12f, 0.12f));
    }

    private static Anchors Machete(ModelKit k)
    {
        k.Slab([P(0.07f, 0.012f), P(-0.06f, 0.014f), P(-0.06f, -0.016f), P(0.05f, -0.02f), P(0.08f, -0.01f)], 0.012f, Palette.DarkWood);
        for (var i = 0; i < 3; i++)
        {
            // The rivets run right across the handle and stand out 1 mm on each side of its 12 mm
            // half width.
            k.Tube(V(-0.013f, -0.002f, 0.04f - (i * 0.04f)), V(0.013f, -0.002f, 0.04f - (i * 0.04f)), 0.0035f, Palette.Brass, 8);
        }
        k.Box(V(0f, -0.002f, -0.064f), V(0.02f, 0.046f, 0.008f), Palette.Steel);
        k.RingX(V(0f, -0.002f, 0.085f), 0.012f, 0.0025f, Palette.Steel);
        // Wide, slightly curved blade that widens toward the tip.
        Vector2[] blade = [P(-0.066f, 0.012f), P(-0.3f, 0.018f), P(-0.44f, 0.022f), P(-0.5f, 0.01f), P(-0.49f, -0.035f), P(-0.3f, -0.04f), P(-0.066f, -0.022f)];
        k.Slab(blade, 0.0025f, Palette.Blade, 0f, [0.0025f, 0.0025f, 0.0022f, 0.001f, Edge, Edge, Edge]);
        // A strip along the spine, 0.3 mm proud of the blade on each side so that it is not lost
        // in the blade's own faces.
        k.Slab([P(-0.066f, 0.012f), P(-0.44f, 0.022f), P(-0.44f, 0.014f), P(-0.066f, 0.004f)], 0.0028f, Palette.Steel);
        return new Anchors(V(0f, -0.01f, -0.5f), V(0f, 0f, 0f), V(0f, 0.03f, 0.02f), V(-0.25f, -0.12f, 0.12f));
    }

    // ---- Shotguns -------------------------------------------------------------------------

    private static void Buttstock(ModelKit k, MeshColor color, float zFront, float length, float topY, float drop, bool pad = true)
    {
        // The top edge falls by drop toward the rear, and the butt is 11 cm deep. PumpShotgun's
        // call gives a back at z 0.37 between y 0.065 and -0.045, and an underside bend at z
        // 0.175, y 0.02. That bend is above the straight line between its neighbours, so the
        // outline is concave, which Slab allows.
        var back = zFront + length;
        k.Slab([P(zFront, topY), P(back, topY - drop), P(back, topY - drop - 0.11f), P(zFront + (length * 0.35f), topY - 0.075f), P(zFront, topY - 0.05f)], 0.02f, color);
        if (pad)
        {
            k.Slab([P(back, topY - drop + 0.002f), P(back + 0.018f, topY - drop + 0.002f), P(back + 0.018f, topY - drop - 0.114f), P(back, topY - drop - 0.114f)], 0.021f, Palette.Rubber);
        }
    }

    /// <summary>
    /// The barrel is the length ahead of the receiver's front at z -0.14, and furniture colours the
    /// pump and, with a stock, also the grip and stock. The stock flag decides the rear end and
    /// whether the muzzle carries teeth.
    /// </summary>
    private static Anchors PumpShotgun(ModelKit k, bool stock, MeshColor furniture, float barrel)
    {
        var bore = 0.075f;
        var front = -0.14f;
        k.Box(V(0f, 0.068f, -0.035f), V(0.036f, 0.06f, 0.22f), Palette.Black);
        k.Box(V(0.0185f, 0.075f, -0.04f), V(0.002f, 0.02f, 0.06f), Palette.Steel);
        k.Tube(V(0f, bore + 0.008f, front), V(0f, bore + 0.008f, front - barrel), 0.011f, Palette.Gunmetal, 14);
        // The magazine tube under the barrel is 86% of its length, so it scales along with it; the
        // clamp just below sits at 85% to cover the tube's end.
        k.Tube(V(0f, bore - 0.018f, front), V(0f, bore - 0.018f, front - (barrel * 0.86f)), 0.011f, Palette.Gunmetal, 12);
        k.Box(V(0f, bore - 0.005f, front - (barrel * 0.85f)), V(0.012f, 0.03f, 0.016f), Palette.Gunmetal);
        // Ribbed pump.
        var pump = front - 0.13f;
        k.Tube(V(0f, bore - 0.018f, pump + 0.09f), V(0f, bore - 0.018f, pump - 0.09f), 0.02f, furniture, 12);
        for (var i = 0; i < 7; i++)
        {
            k.RingZ(V(0f, bore - 0.018f, pump + 0.075f - (i * 0.025f)), 0.02f, 0.003f, Palette.Black);
        }
        k.Sphere(V(0f, bore + 0.022f, front - barrel + 0.01f), 0.004f, Palette.Brass, 8, 4);
        Rail(k, 0.098f, 0.06f, -0.1f, 0.02f);
        Grip(k, stock ? furniture : Palette.Polymer, top: 0.04f, length: 0.11f, width: 0.032f);
        TriggerGuard(k, 0.022f, -0.035f, Palette.Black);
        if (stock)
        {
            Buttstock(k, furniture, 0.07f, 0.3f, 0.095f, 0.03f);
        }
        else
        {
            // Breaching tip and a short end cap instead of a stock.
            for (var i = 0; i < 4; i++)
            {
                // Four teeth at right angles round the barrel axis, reaching from the muzzle to 16
                // mm beyond it.
                var a = i * MathF.PI * 0.5f;
                k.Box(V(MathF.Cos(a) * 0.012f, bore + 0.008f + (MathF.Sin(a) * 0.012f), front - barrel - 0.008f), V(0.006f, 0.006f, 0.016f), Palette.Steel);
            }
            k.Box(V(0f, 0.07f, 0.09f), V(0.034f, 0.05f, 0.03f), Palette.Rubber);
        }
        // The muzzle is moved past the teeth when they are drawn. The magazine anchor is a point
        // on the tube under the barrel, and the support hand lies below the middle of the pump.
        return new Anchors(V(0f, bore + 0.008f, front - barrel - (stock ? 0f : 0.016f)), V(0f, bore - 0.018f, front - 0.2f), V(0f, 0.11f, 0.04f), V(0f, bore - 0.045f, pump));
    }

    private static Anchors SawnOff(ModelKit k)
    {
        var bore = 0.072f;
        k.Box(V(0f, 0.062f, -0.05f), V(0.05f, 0.05f, 0.1f), Palette.Steel);
        k.Tube(V(-0.012f, bore, -0.1f), V(-0.012f, bore, -0.43f), 0.012f, Palette.Gunmetal, 14);
        k.Tube(V(0.012f, bore, -0.1f), V(0.012f, bore, -0.43f), 0.012f, Palette.Gunmetal, 14);
        k.Box(V(0f, bore + 0.011f, -0.265f), V(0.008f, 0.006f, 0.33f), Palette.Gunmetal);
        k.Slab([P(-0.1f, bore - 0.008f), P(-0.28f, bore - 0.008f), P(-0.27f, bore - 0.04f), P(-0.1f, bore - 0.045f)], 0.02f, Palette.Wood);
        // Cut-down wooden wrist and pistol grip, twin hammers.
        k.Slab([P(0.0f, 0.087f), P(0.05f, 0.08f), P(0.045f, 0.03f), P(0.0f, 0.037f)], 0.02f, Palette.Wood);
        Grip(k, Palette.Wood, top: 0.045f, length: 0.11f, width: 0.034f, depth: 0.045f, rake: 20f);
        k.Box(V(-0.01f, 0.095f, 0.0f), V(0.006f, 0.02f, 0.008f), Palette.Black, -0.5f);
        k.Box(V(0.01f, 0.095f, 0.0f), V(0.006f, 0.02f, 0.008f), Palette.Black, -0.5f);
        k.Box(V(0f, 0.09f, -0.05f), V(0.012f, 0.008f, 0.04f), Palette.Black);
        TriggerGuard(k, 0.026f, -0.035f, Palette.Steel);
        // Two barrels are drawn, 12 mm to each side of the centre, but there is one muzzle anchor,
        // on the right-hand barrel. The magazine anchor is the breech, where the barrels meet the
        // action.
        return new Anchors(V(0.012f, bore, -0.43f), V(0f, bore, -0.1f), V(0f, bore + 0.02f, 0.0f), V(0f, bore - 0.06f, -0.2f));
    }

    private static Anchors DrumShotgun(ModelKit k)
    {
        var bore = 0.078f;
        k.Box(V(0f, 0.07f, -0.05f), V(0.04f, 0.07f, 0.28f), Palette.Olive);
        k.Box(V(0f, 0.11f, -0.05f), V(0.034f, 0.012f, 0.26f), Palette.Black);
        k.Tube(V(0f, bore, -0.19f), V(0f, bore, -0.52f), 0.013f, Palette.Gunmetal, 14);
        k.Box(V(0f, bore - 0.005f, -0.29f), V(0.048f, 0.05f, 0.2f), Palette.Black);
        for (var i = 0; i < 5; i++)
        {
            k.Box(V(0f, bore - 0.005f, -0.21f - (i * 0.04f)), V(0.05f, 0.012f, 0.016f), Palette.Polymer);
        }
        MuzzleBrake(k, bore, -0.52f, 0.017f, 0.05f, Palette.Black);
        // The drum: a thick disc across the gun in front of the grip.
        k.Tube(V(-0.03f, -0.03f, -0.09f), V(0.03f, -0.03f, -0.09f), 0.07f, Palette.Black, 20);
        k.Tube(V(-0.032f, -0.03f, -0.09f), V(0.032f, -0.03f, -0.09f), 0.025f, Palette.Steel, 12);
        k.Box(V(0f, 0.03f, -0.09f), V(0.03f, 0.03f, 0.05f), Palette.Black);
        Grip(k, Palette.Polymer);
        TriggerGuard(k, 0.022f, -0.028f, Palette.Black);
        Buttstock(k, Palette.Olive, 0.09f, 0.26f, 0.1f, 0.01f);
        var sight = RedDot(k, 0.116f, 0.0f);
        // The muzzle is the brake's start at -0.52 less its 5 cm. The drum's centre serves as the
        // magazine anchor, and the sight stands on the top cover, whose upper face is at 0.116.
        return new Anchors(V(0f, bore, -0.57f), V(0f, -0.03f, -0.09f), sight, V(0f, bore - 0.045f, -0.3f));
    }

    // ---- SMGs -----------------------------------------------------------------------------

    private static void WireStock(ModelKit k, float y, float zFront, float length, MeshColor color)
    {
        var back = zFront + length;
        k.Limb(V(-0.012f, y + 0.01f, zFront), V(-0.012f, y + 0.01f, back), 0.004f, color);
        k.Limb(V(0.012f, y + 0.01f, zFront), V(0.012f, y + 0.01f, back), 0.004f, color);
        k.Limb(V(0f, y - 0.035f, zFront), V(0f, y - 0.045f, back), 0.004f, color);
        k.Box(V(0f, y - 0.02f, back), V(0.036f, 0.09f, 0.012f), color);
        k.Box(V(0f, y - 0.02f, back + 0.008f), V(0.04f, 0.094f, 0.006f), Palette.Rubber);
    }

    private static Anchors Spectre(ModelKit k)
    {
        var bore = 0.07f;
        k.Box(V(0f, 0.068f, -0.06f), V(0.038f, 0.066f, 0.28f), Palette.Black);
        k.Box(V(0.0195f, 0.08f, -0.06f), V(0.002f, 0.018f, 0.07f), Palette.Steel);
        k.Tube(V(0.022f, 0.088f, -0.03f), V(0.04f, 0.088f, -0.03f), 0.005f, Palette.Steel, 8);
        Rail(k, 0.101f, 0.07f, -0.19f);
        k.Box(V(0f, bore - 0.004f, -0.27f), V(0.04f, 0.05f, 0.13f), Palette.Polymer);
        for (var i = 0; i < 4; i++)
        {
            k.Box(V(0f, bore - 0.004f, -0.225f - (i * 0.03f)), V(0.042f, 0.01f, 0.012f), Palette.Black);
        }
        k.Tube(V(0f, bore, -0.33f), V(0f, bore, -0.37f), 0.008f, Palette.Gunmetal, 10);
        FlashHider(k, bore, -0.37f, 0.011f, Palette.Black);
        var mag = Magazine(k, 0.035f, -0.12f, 0.15f, 0.032f, Palette.Black, curve: 0.02f, width: 0.024f);
        Grip(k, Palette.Polymer);
        TriggerGuard(k, 0.022f, -0.028f, Palette.Black);
        WireStock(k, 0.07f, 0.08f, 0.24f, Palette.Gunmetal);
        var sight = RedDot(k, 0.112f, 0.0f);
        // The magazine anchor comes from the helper: halfway down a 0.15 magazine hung at 0.035 is
        // y -0.04, and a quarter of its curve puts it at z -0.125.
        return new Anchors(V(0f, bore, -0.42f), mag, sight, V(0f, bore - 0.04f, -0.27f));
    }

    private static Anchors Compact(ModelKit k)
    {
        // Rounded bullpup-style shell around the action, magazine well behind the grip.
        k.Capsule(V(0f, 0.06f, 0.16f), V(0f, 0.06f, -0.16f), 0.04f, Palette.Tan, 16, 0.7f, 1.0f, 1.0f);
        k.Box(V(0f, 0.035f, 0.09f), V(0.05f, 0.05f, 0.16f), Palette.Tan);
        // The shell's radius of 0.04 is squashed to 0.7 across, which makes its half width 0.028.
        // The panel is centred on that value so that half of its 2 mm shows; change the squash and
        // the panel has to move with it.
        k.Box(V(0.028f, 0.06f, 0.02f), V(0.002f, 0.03f, 0.18f), Palette.Black);
        k.Slab([P(-0.05f, 0.005f), P(-0.03f, 0.01f), P(-0.04f, -0.075f), P(-0.06f, -0.075f)], 0.02f, Palette.Polymer);
        k.Box(V(0f, 0.07f, -0.2f), V(0.03f, 0.034f, 0.06f), Palette.Black);
        k.Tube(V(0f, 0.072f, -0.23f), V(0f, 0.072f, -0.28f), 0.009f, Palette.Gunmetal, 10);
        k.Box(V(0f, 0.01f, 0.09f), V(0.056f, 0.008f, 0.14f), Palette.Black);
        Grip(k, Palette.Black, top: 0.02f, length: 0.095f);
        TriggerGuard(k, 0.012f, -0.03f, Palette.Black);
        var mag = Magazine(k, 0.005f, 0.12f, 0.08f, 0.03f, Palette.Black, width: 0.022f);
        Rail(k, 0.104f, 0.15f, -0.1f);
        var sight = RedDot(k, 0.115f, 0.02f);
        return new Anchors(V(0f, 0.072f, -0.28f), mag, sight, V(0f, 0.0f, -0.15f));
    }

    private static Anchors Hornet(ModelKit k)
    {
        var bore = 0.072f;
        // Tubular receiver and a ventilated barrel jacket.
        k.Tube(V(0f, bore, 0.08f), V(0f, bore, -0.16f), 0.022f, Palette.Gunmetal, 16);
        k.Tube(V(0f, bore, -0.16f), V(0f, bore, -0.36f), 0.017f, Palette.Black, 14);
        for (var i = 0; i < 6; i++)
        {
            k.Box(V(0f, bore, -0.18f - (i * 0.03f)), V(0.036f, 0.012f, 0.014f), Palette.Polymer);
        }
        k.Tube(V(0f, bore, -0.36f), V(0f, bore, -0.38f), 0.01f, Palette.Steel, 10);
        k.Box(V(0f, 0.042f, -0.02f), V(0.03f, 0.03f, 0.18f), Palette.Gunmetal);
        k.Slab([P(-0.345f, bore + 0.016f), P(-0.355f, bore + 0.016f), P(-0.352f, bore + 0.035f), P(-0.347f, bore + 0.035f)], 0.003f, Palette.Black);
        k.Box(V(0f, bore + 0.028f, 0.05f), V(0.014f, 0.014f, 0.01f), Palette.Black);
        // Side-mounted magazine sticking out to the left.
        k.Box(V(-0.03f, bore, -0.09f), V(0.02f, 0.03f, 0.04f), Palette.Gunmetal);
        // The magazine lies on its side, reaching from x -0.035 to -0.165. Its anchor is therefore
        // out to the left at x -0.1 and not below the receiver as on most of the other guns.
        k.Box(V(-0.1f, bore - 0.004f, -0.09f), V(0.13f, 0.014f, 0.034f), Palette.Black);
        k.Tube(V(0.02f, bore, -0.02f), V(0.035f, bore, -0.02f), 0.006f, Palette.Steel, 8);
        Grip(k, Palette.DarkWood, top: 0.03f);
        TriggerGuard(k, 0.02f, -0.03f, Palette.Gunmetal);
        k.Slab([P(0.08f, bore + 0.018f), P(0.3f, bore - 0.005f), P(0.3f, bore - 0.105f), P(0.12f, bore - 0.06f), P(0.08f, bore - 0.03f)], 0.018f, Palette.DarkWood);
        return new Anchors(V(0f, bore, -0.38f), V(-0.1f, bore, -0.09f), V(0f, bore + 0.035f, 0.05f), V(0f, bore - 0.03f, -0.24f));
    }

    /// <summary>
    /// The suppressor is the front of the weapon, so the muzzle anchor is simply the end of the can
    /// at -0.42, with no flash hider to add.
    /// </summary>
    private static Anchors Whisper(ModelKit k)
    {
        var bore = 0.068f;
        k.Box(V(0f, 0.066f, -0.04f), V(0.036f, 0.062f, 0.24f), Palette.Olive);
        k.Box(V(0f, 0.1f, -0.04f), V(0.03f, 0.01f, 0.24f), Palette.Black);
        // Integral suppressor: a fat can with ring grooves.
        k.Tube(V(0f, bore, -0.16f), V(0f, bore, -0.42f), 0.022f, Palette.Black, 18);
        for (var i = 0; i < 5; i++)
        {
            k.RingZ(V(0f, bore, -0.2f - (i * 0.045f)), 0.022f, 0.0025f, Palette.Polymer);
        }
        k.Box(V(0f, bore - 0.028f, -0.2f), V(0.03f, 0.03f, 0.1f), Palette.Olive);
        var mag = Magazine(k, 0.035f, -0.11f, 0.13f, 0.03f, Palette.Black, width: 0.022f);
        Grip(k, Palette.Polymer);
        TriggerGuard(k, 0.022f, -0.028f, Palette.Black);
        k.Slab([P(0.08f, 0.1f), P(0.3f, 0.085f), P(0.3f, -0.02f), P(0.26f, -0.02f), P(0.18f, 0.04f), P(0.08f, 0.04f)], 0.017f, Palette.Olive);
        k.Box(V(0f, 0.032f, 0.3f), V(0.036f, 0.11f, 0.014f), Palette.Rubber);
        IronSights(k, 0.105f, -0.14f, 0.06f, Palette.Black);
        return new Anchors(V(0f, bore, -0.42f), mag, V(0f, 0.13f, 0.06f), V(0f, bore - 0.05f, -0.2f));
    }

    private static Anchors MachinePistol(ModelKit k)
    {
        var bore = 0.062f;
        k.Box(V(0f, 0.06f, -0.07f), V(0.032f, 0.05f, 0.22f), Palette.Black);
        k.Box(V(0f, 0.09f, -0.07f), V(0.026f, 0.012f, 0.2f), Palette.Gunmetal);
        k.Tube(V(0f, bore, -0.18f), V(0f, bore, -0.24f), 0.008f, Palette.Steel, 10);
        k.Tube(V(0f, bore, -0.24f), V(0f, bore, -0.26f), 0.011f, Palette.Black, 10);
        // Magazine through the grip, long enough to hang below the hand.
        Grip(k, Palette.Polymer, top: 0.035f, length: 0.1f, width: 0.032f, rake: 6f);
        // The pitch of -0.1 radians matches the 6 degree rake given to the grip above, so the
        // magazine comes out of it in line. The centre of this box is also the magazine anchor.
        k.Box(V(0f, -0.1f, 0.006f), V(0.026f, 0.1f, 0.032f), Palette.Black, -0.1f);
        k.Box(V(0f, -0.15f, 0.012f), V(0.03f, 0.008f, 0.038f), Palette.Black, -0.1f);
        TriggerGuard(k, 0.02f, -0.035f, Palette.Black);
        // Folding front grip.
        k.Box(V(0f, 0.0f, -0.15f), V(0.024f, 0.06f, 0.026f), Palette.Polymer, -0.2f);
        k.Box(V(0f, 0.03f, 0.05f), V(0.018f, 0.04f, 0.012f), Palette.Gunmetal);
        IronSights(k, 0.096f, -0.16f, 0.02f, Palette.Black);
        return new Anchors(V(0f, bore, -0.26f), V(0f, -0.1f, 0.006f), V(0f, 0.12f, 0.02f), V(0f, -0.01f, -0.15f));
    }

    // ---- Rifles ---------------------------------------------------------------------------

    private static void CollapsibleStock(ModelKit k, float y, float zFront, float length, MeshColor color)
    {
        // The shoulder piece is a fixed 14 cm measured from the back, so length should be more
        // than that to leave some of the tube in view; both callers pass 0.26.
        k.Tube(V(0f, y, zFront), V(0f, y, zFront + length), 0.013f, Palette.Black, 12);
        var back = zFront + length;
        k.Slab([P(back - 0.14f, y + 0.018f), P(back, y + 0.022f), P(back, y - 0.1f), P(back - 0.03f, y - 0.1f), P(back - 0.14f, y - 0.03f)], 0.02f, color);
        k.Box(V(0f, y - 0.04f, back + 0.007f), V(0.042f, 0.13f, 0.014f), Palette.Rubber);
    }

    private static Anchors Carbine(ModelKit k, MeshColor body, MeshColor furniture, bool scoped)
    {
        var bore = 0.07f;
        k.Box(V(0f, 0.072f, -0.05f), V(0.036f, 0.05f, 0.26f), body);
        k.Box(V(0f, 0.04f, -0.02f), V(0.032f, 0.03f, 0.2f), body);
        k.Box(V(0.019f, 0.078f, -0.03f), V(0.002f, 0.02f, 0.07f), Palette.Steel);
        Rail(k, 0.097f, 0.08f, -0.42f);
        // Quad-rail handguard.
        k.Box(V(0f, bore, -0.3f), V(0.042f, 0.046f, 0.24f), furniture);
        // Side and bottom rails of the handguard; the top is covered by the long Rail above. An x
        // of exactly 0 marks the bottom one, which swaps width and height to lie flat. The
        // comparison is reliable because the value is a literal 0.
        foreach (var (x, y) in (ReadOnlySpan<(float, float)>)[(0.023f, bore), (-0.023f, bore), (0f, bore - 0.025f)])
        {
            k.Box(V(x, y, -0.3f), V(x == 0f ? 0.02f : 0.006f, x == 0f ? 0.006f : 0.02f, 0.22f), Palette.Black);
        }
        k.Tube(V(0f, bore, -0.42f), V(0f, bore, -0.55f), 0.009f, Palette.Gunmetal, 12);
        FlashHider(k, bore, -0.55f, 0.012f, Palette.Black);
        var mag = Magazine(k, 0.03f, -0.1f, 0.17f, 0.038f, Palette.Black, curve: 0.03f, width: 0.024f);
        Grip(k, furniture);
        TriggerGuard(k, 0.022f, -0.03f, body);
        CollapsibleStock(k, 0.075f, 0.08f, 0.26f, furniture);
        // The scoped form returns early: it gets a scope and a slanted front grip, and its support
        // point is 7 cm below the bore, on that grip. The other form goes on to draw a front post
        // and a red dot, with the hand 3 cm below the bore under the handguard.
        if (scoped)
        {
            var eye = Scope(k, 0.105f, -0.05f, -0.2f, 0.013f, 0.02f);
            k.Box(V(0f, bore - 0.04f, -0.3f), V(0.022f, 0.07f, 0.026f), furniture, -0.15f);
            return new Anchors(V(0f, bore, -0.6f), mag, eye, V(0f, bore - 0.07f, -0.3f));
        }
        k.Slab([P(-0.4f, 0.105f), P(-0.38f, 0.105f), P(-0.388f, 0.15f), P(-0.393f, 0.15f)], 0.004f, Palette.Black);
        k.Box(V(0f, 0.115f, -0.4f), V(0.02f, 0.02f, 0.02f), Palette.Black);
        var sight = RedDot(k, 0.105f, -0.04f);
        return new Anchors(V(0f, bore, -0.6f), mag, sight, V(0f, bore - 0.03f, -0.3f));
    }

    private static Anchors AssaultRifle(ModelKit k)
    {
        var bore = 0.07f;
        k.Box(V(0f, 0.07f, -0.06f), V(0.038f, 0.058f, 0.3f), Palette.Black);
        k.Box(V(0.02f, 0.08f, -0.04f), V(0.002f, 0.022f, 0.08f), Palette.Steel);
        // Carry handle with the rear sight on it.
        k.Box(V(0f, 0.13f, -0.04f), V(0.02f, 0.014f, 0.16f), Palette.Black);
        k.Box(V(0f, 0.112f, 0.03f), V(0.02f, 0.03f, 0.02f), Palette.Black);
        k.Box(V(0f, 0.112f, -0.1f), V(0.02f, 0.03f, 0.02f), Palette.Black);
        k.Box(V(0f, 0.145f, 0.02f), V(0.016f, 0.018f, 0.018f), Palette.Black);
        // Round ribbed handguard.
        k.Tube(V(0f, bore, -0.21f), V(0f, bore, -0.47f), 0.026f, Palette.Polymer, 6);
        for (var i = 0; i < 8; i++)
        {
            k.Box(V(0f, bore, -0.23f - (i * 0.03f)), V(0.054f, 0.008f, 0.01f), Palette.Black);
        }
        k.Tube(V(0f, bore, -0.47f), V(0f, bore, -0.64f), 0.008f, Palette.Gunmetal, 12);
        k.Slab([P(-0.55f, bore + 0.006f), P(-0.57f, bore + 0.006f), P(-0.565f, 0.14f), P(-0.558f, 0.14f)], 0.005f, Palette.Black);
        k.Box(V(0f, bore - 0.01f, -0.56f), V(0.02f, 0.022f, 0.02f), Palette.Black);
        MuzzleBrake(k, bore, -0.64f, 0.012f, 0.06f, Palette.Black);
        var mag = Magazine(k, 0.04f, -0.13f, 0.2f, 0.04f, Palette.Gunmetal, curve: 0.06f, width: 0.025f);
        Grip(k, Palette.Polymer);
        TriggerGuard(k, 0.022f, -0.03f, Palette.Black);
        Buttstock(k, Palette.Polymer, 0.09f, 0.26f, 0.1f, 0.01f);
        // Aiming uses the block on the carry handle: its top is at 0.154 and the sight anchor is 1
        // mm above it.
        return new Anchors(V(0f, bore, -0.7f), mag, V(0f, 0.155f, 0.02f), V(0f, bore - 0.04f, -0.34f));
    }

    private static Anchors Bullpup(ModelKit k)
    {
        var bore = 0.075f;
        // The action sits behind the grip, so the stock is the receiver.
        k.Slab([P(-0.2f, 0.1f), P(0.3f, 0.1f), P(0.3f, -0.04f), P(0.26f, -0.045f), P(0.08f, 0.02f), P(-0.2f, 0.03f)], 0.026f, Palette.Olive);
        k.Box(V(0f, 0.03f, -0.2f), V(0.044f, 0.13f, 0.05f), Palette.Olive, 0.1f);
        k.Box(V(0f, 0.064f, -0.14f), V(0.054f, 0.016f, 0.12f), Palette.Olive);
        k.Box(V(0f, -0.035f, 0.31f), V(0.054f, 0.15f, 0.016f), Palette.Rubber);
        k.Box(V(0.027f, 0.07f, 0.15f), V(0.002f, 0.02f, 0.07f), Palette.Black);
        k.Tube(V(0f, bore, -0.2f), V(0f, bore, -0.36f), 0.009f, Palette.Gunmetal, 12);
        FlashHider(k, bore, -0.36f, 0.012f, Palette.Black);
        // The z of 0.12 puts the magazine behind the grip, inside the stock, so the reload point
        // is behind the firing hand.
        var mag = Magazine(k, 0.02f, 0.12f, 0.15f, 0.036f, Palette.Black, curve: 0.03f, width: 0.024f);
        Grip(k, Palette.Polymer, top: 0.03f, length: 0.1f);
        TriggerGuard(k, 0.02f, -0.03f, Palette.Olive);
        // Integrated optic on a raised bridge.
        k.Box(V(0f, 0.11f, 0.0f), V(0.02f, 0.02f, 0.06f), Palette.Olive);
        var eye = Scope(k, 0.1f, 0.05f, -0.08f, 0.016f, 0.022f, Palette.Olive);
        return new Anchors(V(0f, bore, -0.41f), mag, eye, V(0f, -0.02f, -0.2f));
    }

    private static Anchors BattleRifle(ModelKit k)
    {
        var bore = 0.072f;
        k.Box(V(0f, 0.074f, -0.05f), V(0.036f, 0.05f, 0.28f), Palette.Gunmetal);
        k.Tube(V(0.02f, 0.084f, -0.04f), V(0.045f, 0.084f, -0.04f), 0.006f, Palette.Steel, 8);
        // Full-length wooden stock running under the receiver.
        k.Slab([P(-0.45f, 0.07f), P(-0.45f, 0.045f), P(-0.2f, 0.03f), P(-0.2f, 0.07f)], 0.022f, Palette.Wood);
        k.Slab([P(-0.2f, 0.07f), P(-0.2f, 0.03f), P(0.08f, 0.03f), P(0.08f, 0.07f)], 0.02f, Palette.Wood);
        k.Slab([P(0.06f, 0.08f), P(0.38f, 0.065f), P(0.38f, -0.07f), P(0.16f, -0.02f), P(0.06f, 0.02f)], 0.021f, Palette.Wood);
        k.Box(V(0f, 0.0f, 0.385f), V(0.042f, 0.14f, 0.014f), Palette.Rubber);
        k.Tube(V(0f, bore, -0.45f), V(0f, bore, -0.66f), 0.009f, Palette.Gunmetal, 12);
        k.Slab([P(-0.6f, bore + 0.006f), P(-0.615f, bore + 0.006f), P(-0.61f, 0.12f), P(-0.605f, 0.12f)], 0.005f, Palette.Black);
        FlashHider(k, bore, -0.66f, 0.012f, Palette.Black);
        var mag = Magazine(k, 0.035f, -0.11f, 0.14f, 0.05f, Palette.Black, width: 0.028f);
        Grip(k, Palette.Wood, top: 0.035f);
        TriggerGuard(k, 0.022f, -0.03f, Palette.Black);
        IronSights(k, 0.099f, -0.2f, 0.07f, Palette.Black);
        return new Anchors(V(0f, bore, -0.71f), mag, V(0f, 0.125f, 0.07f), V(0f, 0.02f, -0.3f));
    }

    private static Anchors HeavyMachineGun(ModelKit k)
    {
        var bore = 0.08f;
        k.Box(V(0f, 0.075f, -0.05f), V(0.06f, 0.08f, 0.32f), Palette.Gunmetal);
        k.Box(V(0f, 0.12f, -0.03f), V(0.052f, 0.012f, 0.22f), Palette.Black);
        // Perforated cooling jacket.
        k.Tube(V(0f, bore, -0.21f), V(0f, bore, -0.62f), 0.03f, Palette.Black, 16);
        for (var i = 0; i < 9; i++)
        {
            // Two rows of bars, one above the bore and one below, with the lower row shifted 21
            // mm, half of the 42 mm spacing, to give a staggered pattern. They are wider than the
            // jacket at that height and so stand out on both sides.
            var z = -0.24f - (i * 0.042f);
            k.Box(V(0f, bore + 0.012f, z), V(0.064f, 0.012f, 0.014f), Palette.Polymer);
            k.Box(V(0f, bore - 0.012f, z - 0.021f), V(0.064f, 0.012f, 0.014f), Palette.Polymer);
        }
        k.Tube(V(0f, bore, -0.62f), V(0f, bore, -0.72f), 0.012f, Palette.Gunmetal, 12);
        MuzzleBrake(k, bore, -0.72f, 0.02f, 0.07f, Palette.Black);
        // Carry handle, ammo box, feed cover.
        k.Limb(V(0f, 0.12f, -0.12f), V(0f, 0.17f, -0.15f), 0.006f, Palette.Black);
        k.Limb(V(0f, 0.12f, -0.26f), V(0f, 0.17f, -0.23f), 0.006f, Palette.Black);
        k.Limb(V(0f, 0.17f, -0.15f), V(0f, 0.17f, -0.23f), 0.01f, Palette.Polymer);
        k.Box(V(0.0f, -0.02f, -0.12f), V(0.08f, 0.11f, 0.12f), Palette.Olive);
        k.Box(V(0.0f, 0.04f, -0.12f), V(0.084f, 0.012f, 0.124f), Palette.Black);
        k.Box(V(0.041f, -0.02f, -0.12f), V(0.002f, 0.06f, 0.07f), Palette.Putty);
        Grip(k, Palette.Polymer, top: 0.035f);
        TriggerGuard(k, 0.022f, -0.03f, Palette.Black);
        Buttstock(k, Palette.Polymer, 0.11f, 0.28f, 0.11f, 0.0f);
        Bipod(k, bore - 0.03f, -0.58f, 0.16f, Palette.Black);
        IronSights(k, 0.126f, -0.56f, 0.06f, Palette.Black);
        k.Box(V(0f, 0.11f, -0.4f), V(0.02f, 0.03f, 0.02f), Palette.Black);
        // The support hand goes between the legs of the carry handle on top, not under the barrel.
        // The magazine anchor is the centre of the ammo box.
        return new Anchors(V(0f, bore, -0.79f), V(0f, -0.02f, -0.12f), V(0f, 0.155f, 0.06f), V(0f, 0.12f, -0.19f));
    }

    private static Anchors LightMachineGun(ModelKit k)
    {
        var bore = 0.074f;
        k.Box(V(0f, 0.072f, -0.06f), V(0.048f, 0.066f, 0.3f), Palette.Tan);
        k.Box(V(0f, 0.108f, -0.04f), V(0.042f, 0.01f, 0.2f), Palette.Tan);
        Rail(k, 0.113f, 0.08f, -0.18f);
        k.Box(V(0f, bore - 0.006f, -0.3f), V(0.046f, 0.05f, 0.2f), Palette.Polymer);
        k.Tube(V(0f, bore, -0.4f), V(0f, bore, -0.66f), 0.013f, Palette.Gunmetal, 14);
        FlashHider(k, bore, -0.66f, 0.016f, Palette.Black);
        // Soft belt pouch hanging under the feed.
        k.Capsule(V(0f, -0.02f, -0.08f), V(0f, -0.02f, -0.2f), 0.055f, Palette.Olive, 12, 0.7f, 1f, 1f);
        k.Box(V(0f, 0.03f, -0.14f), V(0.05f, 0.03f, 0.1f), Palette.Black);
        Grip(k, Palette.Polymer);
        TriggerGuard(k, 0.022f, -0.03f, Palette.Black);
        CollapsibleStock(k, 0.08f, 0.09f, 0.26f, Palette.Tan);
        Bipod(k, bore - 0.03f, -0.38f, 0.15f, Palette.Black);
        var sight = RedDot(k, 0.121f, -0.02f);
        // The magazine anchor is the middle of the belt pouch, and the muzzle is the flash hider's
        // start at -0.66 less its 5 cm.
        return new Anchors(V(0f, bore, -0.71f), V(0f, -0.02f, -0.14f), sight, V(0f, bore - 0.035f, -0.3f));
    }

    private static Anchors RotaryCannon(ModelKit k)
    {
        var axis = 0.07f;
        // Motor housing behind a cluster of six barrels.
        k.Tube(V(0f, axis, 0.12f), V(0f, axis, -0.12f), 0.055f, Palette.Gunmetal, 18);
        k.Tube(V(0f, axis, -0.12f), V(0f, axis, -0.16f), 0.045f, Palette.Black, 16);
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.PI / 3f;
            // Barrels at 60 degree steps on a circle of 26 mm. Neighbours are then also 26 mm
            // apart, which leaves 8 mm between barrels of 9 mm radius. The clamps drawn below have
            // a radius of 40 mm and so enclose the outermost 35 mm.
            var (s, c) = MathF.SinCos(a);
            k.Tube(V(c * 0.026f, axis + (s * 0.026f), -0.16f), V(c * 0.026f, axis + (s * 0.026f), -0.72f), 0.009f, Palette.Steel, 8);
        }
        k.Tube(V(0f, axis, -0.16f), V(0f, axis, -0.7f), 0.01f, Palette.Black, 8);
        foreach (var z in (ReadOnlySpan<float>)[-0.32f, -0.62f])
        {
            k.Tube(V(0f, axis, z + 0.015f), V(0f, axis, z - 0.015f), 0.04f, Palette.Black, 16);
        }
        // Carry handle on top, a rear spade grip, ammo box below.
        k.Limb(V(0f, axis + 0.05f, 0.06f), V(0f, axis + 0.11f, 0.03f), 0.008f, Palette.Black);
        k.Limb(V(0f, axis + 0.05f, -0.12f), V(0f, axis + 0.11f, -0.09f), 0.008f, Palette.Black);
        k.Limb(V(0f, axis + 0.11f, 0.03f), V(0f, axis + 0.11f, -0.09f), 0.012f, Palette.Polymer);
        k.Box(V(0f, 0.0f, 0.06f), V(0.03f, 0.05f, 0.05f), Palette.Gunmetal);
        Grip(k, Palette.Polymer, top: 0.025f, length: 0.1f);
        TriggerGuard(k, 0.015f, -0.03f, Palette.Black);
        k.Box(V(0f, -0.02f, -0.1f), V(0.09f, 0.1f, 0.12f), Palette.Olive);
        k.Limb(V(0.04f, 0.02f, -0.1f), V(0.045f, 0.04f, -0.05f), 0.01f, Palette.Brass);
        k.Box(V(0f, axis, 0.16f), V(0.06f, 0.06f, 0.08f), Palette.Black);
        // Shots leave from the centre of the cluster, not from one barrel. The support point is
        // the middle of the carry handle's bar, so the hand holds the gun from above.
        return new Anchors(V(0f, axis, -0.72f), V(0f, -0.02f, -0.1f), V(0f, axis + 0.13f, 0.03f), V(0f, axis + 0.11f, -0.03f));
    }

    // ---- Snipers --------------------------------------------------------------------------

    private static Anchors MarksmanRifle(ModelKit k)
    {
        var bore = 0.07f;
        k.Box(V(0f, 0.072f, -0.06f), V(0.036f, 0.05f, 0.3f), Palette.Black);
        Rail(k, 0.097f, 0.08f, -0.44f);
        k.Box(V(0f, bore, -0.33f), V(0.04f, 0.044f, 0.26f), Palette.Tan);
        k.Tube(V(0f, bore, -0.46f), V(0f, bore, -0.78f), 0.01f, Palette.Gunmetal, 12);
        MuzzleBrake(k, bore, -0.78f, 0.014f, 0.05f, Palette.Black);
        var mag = Magazine(k, 0.04f, -0.12f, 0.1f, 0.045f, Palette.Black, width: 0.026f);
        Grip(k, Palette.Tan);
        TriggerGuard(k, 0.022f, -0.03f, Palette.Black);
        k.Slab([P(0.08f, 0.1f), P(0.36f, 0.1f), P(0.36f, -0.03f), P(0.3f, -0.03f), P(0.2f, 0.035f), P(0.08f, 0.035f)], 0.02f, Palette.Tan);
        k.Box(V(0f, 0.118f, 0.24f), V(0.03f, 0.02f, 0.1f), Palette.Tan);
        k.Box(V(0f, 0.035f, 0.366f), V(0.042f, 0.14f, 0.014f), Palette.Rubber);
        // The scope stands on the rail: the rail's ribs end at 0.1065 and the scope's base at
        // 0.105 sinks slightly into them. The returned eye point is used as the sight anchor.
        var eye = Scope(k, 0.105f, 0.0f, -0.22f, 0.014f, 0.022f);
        return new Anchors(V(0f, bore, -0.83f), mag, eye, V(0f, bore - 0.03f, -0.33f));
    }

    private static Anchors BoltSniper(ModelKit k)
    {
        var bore = 0.072f;
        k.Tube(V(0f, 0.075f, 0.06f), V(0f, 0.075f, -0.18f), 0.02f, Palette.Gunmetal, 16);
        // Bolt handle with a round knob.
        k.Limb(V(0.015f, 0.08f, 0.03f), V(0.055f, 0.055f, 0.04f), 0.004f, Palette.Steel);
        k.Sphere(V(0.058f, 0.052f, 0.04f), 0.009f, Palette.Black, 10, 6);
        // Thumbhole stock in dark green, one piece from the fore-end back.
        MeshColor furniture = new(52, 66, 52);
        // Slab cannot make an outline with a hole, so the stock is built from several pieces. The
        // thumbhole is the space left between the grip and the lower rear piece, which starts at z
        // 0.2, under the bar that runs along the top.
        k.Slab([P(-0.5f, 0.07f), P(-0.5f, 0.045f), P(-0.1f, 0.03f), P(-0.1f, 0.07f)], 0.024f, furniture);
        k.Slab([P(-0.1f, 0.075f), P(-0.1f, 0.03f), P(0.04f, 0.03f), P(0.07f, 0.075f)], 0.026f, furniture);
        k.Slab([P(0.04f, 0.1f), P(0.42f, 0.1f), P(0.42f, 0.06f), P(0.07f, 0.06f)], 0.022f, furniture);
        k.Slab([P(0.2f, 0.06f), P(0.42f, 0.06f), P(0.42f, -0.06f), P(0.35f, -0.06f), P(0.2f, 0.0f)], 0.022f, furniture);
        k.Box(V(0f, 0.02f, 0.428f), V(0.046f, 0.165f, 0.016f), Palette.Rubber);
        k.Box(V(0f, 0.114f, 0.3f), V(0.03f, 0.02f, 0.12f), furniture);
        Grip(k, furniture, top: 0.04f, length: 0.1f, width: 0.034f);
        k.Box(V(0f, -0.035f, 0.06f), V(0.034f, 0.016f, 0.12f), furniture, -0.18f);
        TriggerGuard(k, 0.022f, -0.03f, Palette.Black);
        k.Tube(V(0f, bore, -0.18f), V(0f, bore, -0.82f), 0.011f, Palette.Gunmetal, 14);
        MuzzleBrake(k, bore, -0.82f, 0.016f, 0.07f, Palette.Black);
        k.Box(V(0f, 0.02f, -0.06f), V(0.026f, 0.03f, 0.07f), Palette.Black);
        Bipod(k, 0.04f, -0.45f, 0.16f, Palette.Black);
        var eye = Scope(k, 0.095f, 0.04f, -0.24f, 0.016f, 0.028f);
        return new Anchors(V(0f, bore, -0.89f), V(0f, 0.02f, -0.06f), eye, V(0f, 0.02f, -0.3f));
    }

    private static Anchors AntiMateriel(ModelKit k)
    {
        var bore = 0.08f;
        k.Box(V(0f, 0.078f, -0.05f), V(0.05f, 0.08f, 0.36f), Palette.Tan);
        Rail(k, 0.118f, 0.12f, -0.3f, 0.026f);
        k.Tube(V(0f, bore, -0.23f), V(0f, bore, -1.0f), 0.016f, Palette.Black, 16);
        for (var i = 0; i < 6; i++)
        {
            k.Box(V(0f, bore + 0.016f, -0.28f - (i * 0.05f)), V(0.006f, 0.006f, 0.03f), Palette.Gunmetal);
        }
        // Big twin-chamber brake.
        k.Box(V(0f, bore, -1.03f), V(0.07f, 0.036f, 0.03f), Palette.Gunmetal);
        k.Box(V(0f, bore, -1.08f), V(0.07f, 0.036f, 0.03f), Palette.Gunmetal);
        k.Box(V(0f, bore, -1.055f), V(0.03f, 0.03f, 0.11f), Palette.Gunmetal);
        var mag = Magazine(k, 0.04f, -0.12f, 0.11f, 0.07f, Palette.Black, width: 0.032f);
        Grip(k, Palette.Polymer, width: 0.034f);
        TriggerGuard(k, 0.022f, -0.03f, Palette.Black);
        k.Box(V(0f, 0.085f, 0.23f), V(0.046f, 0.05f, 0.2f), Palette.Tan);
        k.Box(V(0f, 0.02f, 0.33f), V(0.046f, 0.16f, 0.04f), Palette.Tan);
        k.Box(V(0f, 0.02f, 0.355f), V(0.05f, 0.17f, 0.014f), Palette.Rubber);
        k.Limb(V(0f, 0.04f, 0.24f), V(0f, -0.06f, 0.27f), 0.008f, Palette.Black);
        Bipod(k, bore - 0.02f, -0.6f, 0.2f, Palette.Black);
        var eye = Scope(k, 0.124f, 0.05f, -0.26f, 0.018f, 0.032f);
        // The other hand goes to z 0.26, behind the firing hand, beside the short leg under the
        // stock. The bipod carries the front.
        return new Anchors(V(0f, bore, -1.1f), mag, eye, V(0f, 0.0f, 0.26f));
    }

    // ---- Launchers ------------------------------------------------------------------------

    private static Anchors RocketTube(ModelKit k)
    {
        var axis = 0.1f;
        k.Tube(V(0f, axis, 0.4f), V(0f, axis, -0.45f), 0.042f, Palette.Olive, 18);
        // The base is at the rear and the apex further forward inside the tube, so the visible
        // part flares toward the back. The black band below covers its widest end.
        k.Cone(V(0f, axis, 0.4f), V(0f, axis, 0.33f), 0.06f, Palette.Olive, 18);
        k.Tube(V(0f, axis, 0.4f), V(0f, axis, 0.36f), 0.06f, Palette.Black, 18);
        k.RingZ(V(0f, axis, -0.1f), 0.043f, 0.005f, Palette.Black);
        k.RingZ(V(0f, axis, 0.2f), 0.043f, 0.005f, Palette.Black);
        // The loaded warhead sticks out of the front.
        k.Tube(V(0f, axis, -0.45f), V(0f, axis, -0.5f), 0.028f, Palette.Warhead, 14);
        k.Tube(V(0f, axis, -0.5f), V(0f, axis, -0.58f), 0.052f, Palette.Warhead, 16);
        k.Cone(V(0f, axis, -0.58f), V(0f, axis, -0.72f), 0.052f, Palette.Warhead, 16);
        // The tip starts 2 cm behind the cone's apex at -0.72, so it grows out of the cone instead
        // of touching it at a point. Its front end, -0.76, is the muzzle anchor.
        k.Tube(V(0f, axis, -0.7f), V(0f, axis, -0.76f), 0.008f, Palette.Brass, 8);
        Grip(k, Palette.Black, top: 0.06f, length: 0.11f);
        k.Box(V(0f, 0.055f, -0.01f), V(0.03f, 0.03f, 0.12f), Palette.Black);
        TriggerGuard(k, 0.04f, -0.03f, Palette.Black);
        k.Box(V(0f, 0.02f, -0.25f), V(0.03f, 0.1f, 0.035f), Palette.Black, -0.1f);
        // Side optic.
        k.Box(V(-0.05f, axis + 0.03f, -0.05f), V(0.02f, 0.02f, 0.05f), Palette.Black);
        k.Tube(V(-0.065f, axis + 0.045f, 0.03f), V(-0.065f, axis + 0.045f, -0.09f), 0.014f, Palette.Black, 12);
        k.Box(V(0f, axis + 0.045f, 0.0f), V(0.01f, 0.012f, 0.01f), Palette.Black);
        // The sight is 6.5 cm to the left, on the side optic's axis and 1 cm behind its rear end,
        // so aiming moves the view off the centre line. The magazine anchor is the warhead, the
        // part that is reloaded.
        return new Anchors(V(0f, axis, -0.76f), V(0f, axis, -0.58f), V(-0.065f, axis + 0.045f, 0.04f), V(0f, -0.03f, -0.25f));
    }

    private static Anchors EnergyLauncher(ModelKit k)
    {
        var axis = 0.1f;
        // A heavy armoured body with a glowing chamber and coils round the barrel.
        k.Box(V(0f, axis - 0.005f, 0.02f), V(0.11f, 0.13f, 0.42f), Palette.Gunmetal);
        k.Box(V(0f, axis + 0.07f, 0.02f), V(0.08f, 0.02f, 0.36f), Palette.Black);
        k.Slab([P(0.23f, axis + 0.065f), P(0.4f, axis + 0.04f), P(0.4f, axis - 0.07f), P(0.23f, axis - 0.07f)], 0.05f, Palette.Gunmetal);
        k.Box(V(0f, axis, 0.405f), V(0.1f, 0.11f, 0.014f), Palette.Rubber);
        k.Box(V(0.056f, axis, -0.02f), V(0.004f, 0.06f, 0.2f), Palette.Glow);
        k.Box(V(-0.056f, axis, -0.02f), V(0.004f, 0.06f, 0.2f), Palette.Glow);
        k.Tube(V(0f, axis, -0.19f), V(0f, axis, -0.6f), 0.034f, Palette.Black, 16);
        for (var i = 0; i < 5; i++)
        {
            // Even coils are brass and odd ones gunmetal, so the five begin and end with brass.
            k.RingZ(V(0f, axis, -0.24f - (i * 0.075f)), 0.046f, 0.01f, i % 2 == 0 ? Palette.Brass : Palette.Gunmetal);
        }
        k.Tube(V(0f, axis, -0.6f), V(0f, axis, -0.66f), 0.06f, Palette.Gunmetal, 18);
        // The disc is centred 1 mm past the end of the muzzle ring so that its face lies in front
        // of the ring's and is not hidden by it.
        k.Disc(V(0f, axis, -0.661f), 0.04f, Palette.Plasma);
        k.Sphere(V(0f, axis, -0.64f), 0.03f, Palette.Glow, 14, 8);
        // Fins along the top of the barrel.
        for (var i = 0; i < 4; i++)
        {
            k.Box(V(0f, axis + 0.05f, -0.26f - (i * 0.09f)), V(0.006f, 0.035f, 0.04f), Palette.Gunmetal);
        }
        k.Sphere(V(0f, axis + 0.08f, -0.1f), 0.028f, Palette.Glow, 14, 8);
        k.Box(V(0f, axis + 0.075f, -0.1f), V(0.07f, 0.02f, 0.08f), Palette.Black);
        Grip(k, Palette.Polymer, top: 0.04f, length: 0.11f, width: 0.034f);
        TriggerGuard(k, 0.025f, -0.03f, Palette.Black);
        k.Box(V(0f, 0.0f, -0.28f), V(0.034f, 0.11f, 0.04f), Palette.Polymer, -0.12f);
        var sight = RedDot(k, axis + 0.08f, 0.12f);
        // The glowing sphere on top stands in the magazine's place as the reload point, at y 0.18.
        return new Anchors(V(0f, axis, -0.66f), V(0f, axis + 0.08f, -0.1f), sight, V(0f, -0.04f, -0.28f));
    }

    // ---- Throwables -----------------------------------------------------------------------

    private static void GrenadeBody(ModelKit k)
    {
        k.Sphere(V(0f, -0.01f, 0f), 0.032f, Palette.Olive, 16, 10);
        for (var i = 0; i < 3; i++)
        {
            // The middle ring is at the height of the sphere's centre and is the largest: the
            // radii for i of 0, 1 and 2 are 22, 30 and 22 mm, following the body's curve.
            k.RingY(V(0f, -0.03f + (i * 0.02f), 0f), 0.03f - (MathF.Abs(i - 1) * 0.008f), 0.0025f, Palette.Olive);
        }
        k.Tube(V(0f, 0.02f, 0f), V(0f, 0.042f, 0f), 0.012f, Palette.Gunmetal, 12);
        k.Slab([P(-0.008f, 0.045f), P(0.012f, 0.045f), P(0.036f, 0.0f), P(0.03f, -0.02f), P(0.026f, 0.0f), P(0.006f, 0.036f)], 0.006f, Palette.Gunmetal, 0.0f);
        k.RingX(V(-0.013f, 0.036f, -0.016f), 0.011f, 0.0015f, Palette.Steel);
    }

    private static void RocketBody(ModelKit k)
    {
        k.Tube(V(0f, 0f, 0.28f), V(0f, 0f, -0.14f), 0.028f, Palette.Olive, 14);
        k.Tube(V(0f, 0f, -0.14f), V(0f, 0f, -0.22f), 0.046f, Palette.Warhead, 16);
        k.Cone(V(0f, 0f, -0.22f), V(0f, 0f, -0.34f), 0.046f, Palette.Warhead, 16);
        k.Tube(V(0f, 0f, -0.33f), V(0f, 0f, -0.36f), 0.007f, Palette.Brass, 8);
        // The nozzle's wide end is at the rear, z 0.3, and its apex points forward into the body.
        k.Cone(V(0f, 0f, 0.3f), V(0f, 0f, 0.26f), 0.022f, Palette.Black, 12);
        for (var i = 0; i < 4; i++)
        {
            // Slab draws in the side plane only, so each fin is drawn upright in its own kit and
            // then turned about the rocket's axis, to 45, 135, 225 and 315 degrees. Its inner edge
            // at 0.028 equals the body's radius, so after turning it still touches the tube.
            var fin = new ModelKit();
            fin.Slab([P(0.2f, 0.028f), P(0.28f, 0.028f), P(0.3f, 0.07f), P(0.25f, 0.07f)], 0.002f, Palette.Black);
            k.Append(fin.Mesh, Matrix4x4.CreateRotationZ((i * MathF.PI * 0.5f) + (MathF.PI * 0.25f)));
        }
    }

    private static void ChargeBody(ModelKit k)
    {
        // Two putty blocks taped together, a detonator box and an aerial.
        k.Box(V(-0.035f, 0.025f, 0f), V(0.065f, 0.05f, 0.16f), Palette.Putty);
        k.Box(V(0.035f, 0.025f, 0f), V(0.065f, 0.05f, 0.16f), Palette.Putty);
        foreach (var z in (ReadOnlySpan<float>)[-0.05f, 0.05f])
        {
            // The straps are 1.5 mm wider than the two blocks on each side and 2 mm higher, so
            // they show as tape wrapped round them. Their underside stays at y 0, which keeps the
            // charge flat on the ground.
            k.Box(V(0f, 0.026f, z), V(0.138f, 0.052f, 0.02f), Palette.Black);
        }
        k.Box(V(0f, 0.062f, 0f), V(0.06f, 0.025f, 0.06f), Palette.Polymer);
        k.Sphere(V(0.015f, 0.076f, -0.015f), 0.006f, Palette.Red, 8, 5);
        k.Box(V(-0.012f, 0.077f, 0.012f), V(0.02f, 0.004f, 0.014f), Palette.Glow);
        k.Limb(V(-0.02f, 0.07f, 0.02f), V(-0.03f, 0.17f, 0.04f), 0.0025f, Palette.Black);
        k.Sphere(V(-0.03f, 0.17f, 0.04f), 0.004f, Palette.Black, 6, 4);
        k.Limb(V(0.02f, 0.06f, 0.03f), V(0.045f, 0.03f, 0.07f), 0.002f, Palette.Red);
    }

    private static Anchors GrenadeInHand(ModelKit k)
    {
        // The prop is centred on its own origin, so the offset is also where its centre ends up,
        // and the magazine anchor repeats it. If the grenade is moved in the hand, that anchor
        // goes with it.
        k.Append(Grenade(), Matrix4x4.CreateTranslation(0f, 0.02f, -0.02f));
        return new Anchors(V(0f, 0.02f, -0.06f), V(0f, 0.02f, -0.02f), V(0f, 0.065f, -0.02f), V(-0.25f, -0.12f, 0.12f));
    }

    private static Anchors ChargeInHand(ModelKit k)
    {
        // The charge has its base at y 0, so this offset puts the base 1 cm below the hand's
        // origin. The blocks are 16 cm long, which brings their front to -0.04 - 0.08 = -0.12, the
        // z of the muzzle anchor.
        k.Append(RemoteBomb(), Matrix4x4.CreateTranslation(0f, -0.01f, -0.04f));
        // The clacker clipped to the charge, aerial and all.
        k.Box(V(0.09f, 0.02f, 0.03f), V(0.03f, 0.07f, 0.04f), Palette.Polymer);
        k.Tube(V(0.09f, 0.055f, 0.03f), V(0.09f, 0.065f, 0.03f), 0.008f, Palette.Red, 10);
        return new Anchors(V(0f, 0.02f, -0.12f), V(0f, 0.02f, -0.04f), V(0f, 0.09f, 0.0f), V(-0.25f, -0.12f, 0.12f));
    }

    // ---- Hands ----------------------------------------------------------------------------

    private static MeshData HandsAt(Vector3 support)
    {
        var k = new ModelKit();
        // Firing hand round the grip, forearm running back toward the camera.
        k.Box(V(0f, -0.02f, 0.02f), V(0.05f, 0.085f, 0.06f), Palette.Glove, -0.28f);
        for (var i = 0; i < 3; i++)
        {
            // Each finger is 24 mm lower and 6 mm further back than the one above, a slope of
            // about 14 degrees that follows the rake of the default grip.
            var y = 0.0f - (i * 0.024f);
            k.Limb(V(0.026f, y, -0.01f + (i * 0.006f)), V(-0.022f, y - 0.004f, -0.025f + (i * 0.006f)), 0.0105f, Palette.Glove, 8);
        }
        // The trigger finger points forward, past the trigger guards that most guns place near z
        // -0.03; the thumb follows on the other side.
        k.Limb(V(0.02f, 0.015f, -0.03f), V(0.02f, 0.02f, -0.06f), 0.0095f, Palette.Glove, 8);
        k.Limb(V(-0.026f, 0.035f, 0.02f), V(-0.022f, 0.04f, -0.03f), 0.011f, Palette.Glove, 8);
        k.Limb(V(0.005f, -0.04f, 0.05f), V(0.06f, -0.16f, 0.34f), 0.035f, Palette.Sleeve, 12);
        k.Limb(V(0.0f, -0.035f, 0.045f), V(0.02f, -0.07f, 0.11f), 0.031f, Palette.Glove, 12);

        // Support hand cupped under the handguard.
        var s = support;
        // From here on each position is an offset from the support point, so hand, fingers and
        // forearm move together. When the point is far off to the left, as for a knife, the whole
        // arm goes there.
        k.Box(s + V(0f, -0.02f, 0f), V(0.055f, 0.03f, 0.08f), Palette.Glove);
        for (var i = 0; i < 3; i++)
        {
            var z = -0.025f + (i * 0.022f);
            k.Limb(s + V(0.03f, -0.02f, z), s + V(0.032f, 0.02f, z), 0.0095f, Palette.Glove, 8);
        }
        k.Limb(s + V(-0.03f, -0.02f, 0.02f), s + V(-0.03f, 0.015f, -0.02f), 0.0105f, Palette.Glove, 8);
        k.Limb(s + V(-0.005f, -0.035f, 0.035f), s + V(-0.1f, -0.15f, 0.32f), 0.034f, Palette.Sleeve, 12);
        k.Limb(s + V(-0.004f, -0.03f, 0.03f), s + V(-0.025f, -0.06f, 0.09f), 0.03f, Palette.Glove, 12);
        return k.Mesh;
    }
}

/// <summary>
/// Places white primitives into one mesh, tinted per part. Everything is given in the model's
/// frame, so each weapon reads as a list of parts with positions and sizes.
/// </summary>
internal sealed class ModelKit
{
    /// <summary>
    /// Grows as parts are added and is handed out as the finished mesh. One kit makes one model;
    /// drawing again into the same kit would add to what is already there.
    /// </summary>
    public MeshData Mesh { get; } = new();

    /// <summary>
    /// For meshes that are already finished, such as a second pistol, a fin or a shared prop. The
    /// part helpers below give a colour for their primitive, while the callers of this method pass
    /// no tint.
    /// </summary>
    public void Append(MeshData part, Matrix4x4 transform, MeshColor? tint = null) => Mesh.Append(part, transform, tint);

    /// <summary>A box at <paramref name="center"/>, pitched about X (positive tips the top toward +Z).</summary>
    public void Box(Vector3 center, Vector3 size, MeshColor color, float pitch = 0f) =>
        Mesh.Append(MeshBuilder.Box(size), Matrix4x4.CreateRotationX(pitch) * Matrix4x4.CreateTranslation(center), color);

    /// <summary>A cylinder between two points.</summary>
    public void Tube(Vector3 from, Vector3 to, float radius, MeshColor color, int segments = 12)
    {
        // The primitive stands on Y and is centred, and Along turns and moves it to fit. Swapping
        // the ends gives the same shape, but two equal ends make Along throw.
        var length = Vector3.Distance(from, to);
        Mesh.Append(MeshBuilder.Cylinder(radius, length, segments), Along(from, to), color);
    }

    /// <summary>A rounded rod between two points.</summary>
    public void Limb(Vector3 from, Vector3 to, float radius, MeshColor color, int segments = 10)
    {
        // The length asked for is the distance plus two radii and the rod is centred between the
        // points, so the round ends reach one radius past each of them. Joints between limbs are
        // therefore filled. Two equal points throw in Along; use Sphere for a single bead.
        var length = Vector3.Distance(from, to) + (2f * radius);
        Mesh.Append(MeshBuilder.Capsule(radius, length, segments), Along(from, to), color);
    }

    /// <summary>A capsule between two points, squashed on its own axes (x, y across and z along).</summary>
    public void Capsule(Vector3 from, Vector3 to, float radius, MeshColor color, int segments, float scaleX, float scaleY, float scaleAlong)
    {
        var length = Vector3.Distance(from, to) + (2f * radius);
        // The squash is multiplied in before the rotation, while the capsule still stands on Y.
        // That is why the factor along the length is in the Y slot and the one for height in the Z
        // slot. For a capsule running forward, x and y then match the model's own.
        var squash = Matrix4x4.CreateScale(scaleX, scaleAlong, scaleY);
        Mesh.Append(MeshBuilder.Capsule(radius, length, segments), squash * Along(from, to), color);
    }

    /// <summary>A cone whose base is centred on <paramref name="baseCenter"/> and whose apex is at <paramref name="apex"/>.</summary>
    public void Cone(Vector3 baseCenter, Vector3 apex, float radius, MeshColor color, int segments = 12)
    {
        // The order of the ends matters here, unlike in Tube: the radius is at the first point and
        // the tip at the second.
        var length = Vector3.Distance(baseCenter, apex);
        Mesh.Append(MeshBuilder.Cone(radius, length, segments), Along(baseCenter, apex), color);
    }

    public void Sphere(Vector3 center, float radius, MeshColor color, int segments = 12, int rings = 8) =>
        Mesh.Append(MeshBuilder.Sphere(radius, segments, rings), Matrix4x4.CreateTranslation(center), color);

    /// <summary>A thin disc facing -Z (lenses, muzzle faces).</summary>
    public void Disc(Vector3 center, float radius, MeshColor color) =>
        Mesh.Append(MeshBuilder.Cylinder(radius, 0.001f, 14), Matrix4x4.CreateRotationX(MathF.PI * 0.5f) * Matrix4x4.CreateTranslation(center), color);

    /// <summary>A ring round the Z axis (barrel bands, scope rings).</summary>
    public void RingZ(Vector3 center, float radius, float thickness, MeshColor color) =>
        Mesh.Append(MeshBuilder.Torus(radius, thickness, 16, 6), Matrix4x4.CreateRotationX(MathF.PI * 0.5f) * Matrix4x4.CreateTranslation(center), color);

    /// <summary>A ring round the X axis, standing in the side plane (trigger guards, pull rings).</summary>
    public void RingX(Vector3 center, float radius, float thickness, MeshColor color) =>
        Mesh.Append(MeshBuilder.Torus(radius, thickness, 14, 6), Matrix4x4.CreateRotationZ(MathF.PI * 0.5f) * Matrix4x4.CreateTranslation(center), color);

    /// <summary>
    /// The torus primitive already lies round Y, so it needs no turn; RingX and RingZ rotate the
    /// same shape by 90 degrees.
    /// </summary>
    public void RingY(Vector3 center, float radius, float thickness, MeshColor color) =>
        Mesh.Append(MeshBuilder.Torus(radius, thickness, 16, 6), Matrix4x4.CreateTranslation(center), color);

    /// <summary>
    /// Extrudes a simple (not self-crossing) side profile, points given as (z, y), to a slab across X. Per-point
    /// half widths let an edge thin out to nothing, as on a blade.
    /// </summary>
    public void Slab(IReadOnlyList<Vector2> profile, float halfWidth, MeshColor color, float centerX = 0f, IReadOnlyList<float>? halfWidths = null)
    {
        var n = profile.Count;
        // Fewer than three points enclose nothing, and a width list of another length would pair
        // widths with the wrong points, so both throw. Either direction round the outline is
        // accepted.
        if (n < 3 || (halfWidths is not null && halfWidths.Count != n))
        {
            throw new ArgumentException("A slab needs three or more points and one width per point.", nameof(profile));
        }
        var right = new Vector3[n];
        var left = new Vector3[n];
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            // A width list, when given, replaces halfWidth for each point.
            var w = halfWidths?[i] ?? halfWidth;
            right[i] = new Vector3(centerX + w, profile[i].Y, profile[i].X);
            left[i] = new Vector3(centerX - w, profile[i].Y, profile[i].X);
            var next = profile[(i + 1) % n];
            // The shoelace sum: twice the signed area of the outline in the (z, y) plane. For
            // (0,0), (1,0), (1,1) it adds up to 1, and listed backwards to -1. The size is not
            // used, only the sign.
            area += (profile[i].X * next.Y) - (next.X * profile[i].Y);
        }
        // The sign records which way the outline runs, so that recipes may list points in either
        // order. Ear clipping and the wall normals below both multiply by it.
        var winding = area >= 0f ? 1f : -1f;
        // One triangulation serves both sides. The hints along +X and -X make Face turn the left
        // copies round. With a width list the sides are not flat, so the way the outline is cut
        // also shapes the facets of a blade.
        foreach (var (a, b, c) in EarClip(profile, winding))
        {
            Face(right[a], right[b], right[c], Vector3.UnitX, color);
            Face(left[a], left[b], left[c], -Vector3.UnitX, color);
        }
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var d = profile[j] - profile[i];
            // The edge turned by a right angle, away from the inside. For the edge (0,0) to (1,0)
            // of a positive outline, d is (1,0) and the result points to -Y, below the edge, while
            // the shape lies above it. For an outline listed the other way the winding flips the
            // sign.
            var outward = new Vector3(0f, -d.X, d.Y) * winding;
            // Each edge becomes a wall of two triangles between the right and left copies. An edge
            // of no length, from a repeated point, gives triangles without area, which Face drops.
            Face(right[i], right[j], left[j], outward, color);
            Face(right[i], left[j], left[i], outward, color);
        }
    }

    // Cuts a simple polygon into triangles by clipping ears, so stocks and blades may be concave.
    private static List<(int A, int B, int C)> EarClip(IReadOnlyList<Vector2> points, float winding)
    {
        // Indices of the points not yet cut off. For the PumpShotgun stock, points 0 to 4, corner
        // 0 goes first as (4,0,1). Corner 1 is then refused because the inward bend, point 3, lies
        // inside (4,1,2), so corner 2 goes as (1,2,3) and the last triangle is (1,3,4).
        var left = Enumerable.Range(0, points.Count).ToList();
        // Each cut takes away one point and adds one triangle, and the closing fan adds the rest,
        // so the total is the point count less two.
        var result = new List<(int, int, int)>(points.Count - 2);
        // Positive when b lies to the left of the line from o to a. Multiplied by the winding, it
        // is positive for a corner that bulges outward, whichever way the outline runs.
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => ((a.X - o.X) * (b.Y - o.Y)) - ((a.Y - o.Y) * (b.X - o.X));
        while (left.Count > 3)
        {
            var clipped = false;
            for (var i = 0; i < left.Count && !clipped; i++)
            {
                var ia = left[(i + left.Count - 1) % left.Count];
                var ib = left[i];
                var ic = left[(i + 1) % left.Count];
                Vector2 a = points[ia], b = points[ib], c = points[ic];
                // A corner that bends inward or is straight is no ear: its triangle would lie
                // outside the shape or have no area.
                if (Cross(a, b, c) * winding <= 0f)
                {
                    continue;
                }
                var blocked = false;
                foreach (var j in left)
                {
                    // Another remaining point inside the triangle means the cut would cross the
                    // outline. Points exactly on the border count as inside, because a side
                    // running through one would leave that point on an edge of the cut.
                    if (j != ia && j != ib && j != ic
                        && Cross(a, b, points[j]) * winding >= 0f && Cross(b, c, points[j]) * winding >= 0f && Cross(c, a, points[j]) * winding >= 0f)
                    {
                        blocked = true;
                        break;
                    }
                }
                if (!blocked)
                {
                    result.Add((ia, ib, ic));
                    // The list has changed, so the flag set next ends the scan and the outer loop
                    // starts again from the first corner.
                    left.RemoveAt(i);
                    clipped = true;
                }
            }
            if (!clipped)
            {
                // Only a degenerate outline gets here; fan what is left rather than loop forever.
                break;
            }
        }
        // Normally three points are left and this adds the last triangle.
        for (var i = 1; i + 1 < left.Count; i++)
        {
            result.Add((left[0], left[i], left[i + 1]));
        }
        return result;
    }

    // One flat-shaded triangle, turned to face along the hint. Thinned edges can leave sliver
    // triangles with no area; those are dropped.
    private void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, MeshColor color)
    {
        // The cross product gives the facing direction, and its length is twice the triangle's
        // area. The limit on the squared length therefore drops areas under about 0.05 square
        // millimetres; for a triangle of no area, Normalize would return NaN.
        var cross = Vector3.Cross(b - a, c - a);
        if (cross.LengthSquared() < 1e-14f)
        {
            return;
        }
        var normal = Vector3.Normalize(cross);
        // Callers pass corners in any order and say which way is out. When the triangle faces
        // away, swapping two corners and negating the normal keeps the winding and the normal in
        // agreement.
        if (Vector3.Dot(normal, outward) < 0f)
        {
            (b, c) = (c, b);
            normal = -normal;
        }
        // Each triangle gets three vertices of its own, since sharing them between faces would
        // also share the normal and lose the hard edges. Texture coordinates are the position in
        // the side plane, in metres. The next two vertices are expected to follow first directly,
        // as the indices below assume.
        var first = Mesh.AddVertex(a, normal, new Vector2(a.Z, a.Y), color);
        Mesh.AddVertex(b, normal, new Vector2(b.Z, b.Y), color);
        Mesh.AddVertex(c, normal, new Vector2(c.Z, c.Y), color);
        Mesh.AddTriangle(first, first + 1, first + 2);
    }

    // Stands a Y-axis primitive centred on the origin between two points.
    private static Matrix4x4 Along(Vector3 from, Vector3 to)
    {
        var d = to - from;
        var length = d.Length();
        // With less than a micrometre between the ends there is no direction to turn to, so a
        // mistyped part fails when its model is built.
        if (length < 1e-6f)
        {
            throw new ArgumentException("The two ends are the same point.", nameof(to));
        }
        d /= length;
        // The axis that turns +Y onto the direction, with length equal to the sine of the angle.
        // For a barrel pointing to (0, 0, -1) it is (-1, 0, 0) with sine 1 and cosine 0, which
        // gives a quarter turn.
        var axis = Vector3.Cross(Vector3.UnitY, d);
        var sin = axis.Length();
        var cos = Vector3.Dot(Vector3.UnitY, d);
        Matrix4x4 rotation;
        // Straight up or down leaves no axis, and dividing by its length would give NaN. Up needs
        // no turn; down takes a half turn about X, which matters for a cone because its tip must
        // change ends.
        if (sin < 1e-6f)
        {
            rotation = cos > 0f ? Matrix4x4.Identity : Matrix4x4.CreateRotationX(MathF.PI);
        }
        else
        {
            rotation = Matrix4x4.CreateFromAxisAngle(axis / sin, MathF.Atan2(sin, cos));
        }
        // Rotation comes first, about the primitive's centre, and then the move to the midpoint.
        // In the other order the offset would be rotated too and the part would land elsewhere.
        return rotation * Matrix4x4.CreateTranslation((from + to) * 0.5f);
    }
}
