/*
 * Builds a soldier's visible body as sixteen coloured low-poly meshes, one per bone, and keeps
 * each finished set for reuse. For looks up a kind and palette in a static cache; on a miss Build
 * makes a skeleton from the kind's design, has Dresser lay down the body, then adds that kind's
 * clothing and gear to the same meshes. Dresser decides sizes, places and colours, while Sculpt
 * turns each block, rod, ellipsoid or dome into vertices and triangles. Lengths are metres in the
 * bone's own frame: -Z is front, +X the soldier's right, +Y up. Chest and head pieces rise from
 * their joint, while arm and leg pieces hang below it.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Ironvale.Engine.Rendering;

namespace Ironvale.Game.Kits.Soldiers;

/// <summary>
/// The meshes of one kind in one uniform: one per body part in the part's own frame (see
/// <see cref="SoldierSkeleton"/>), built once and shared by every soldier that looks the same.
/// </summary>
public sealed class SoldierMeshSet
{
    /// <summary>
    /// Holds Lazy values because GetOrAdd may run its factory twice when two threads miss together;
    /// only the stored Lazy is ever asked for its value, so a look is built once. Entries are never
    /// removed, and an exception thrown by a build is kept and thrown again on later requests for
    /// that key.
    /// </summary>
    private static readonly ConcurrentDictionary<(SoldierKind, SoldierPalette), Lazy<SoldierMeshSet>> cache = new();

    private SoldierMeshSet(IReadOnlyList<MeshData> parts) => Parts = parts;

    /// <summary>Indexed by <see cref="SoldierBone"/>.</summary>
    public IReadOnlyList<MeshData> Parts { get; }

    /// <summary>
    /// Summed over the parts again on each read, so keep the result if it is needed every frame.
    /// </summary>
    public int TriangleCount => Parts.Sum(m => m.TriangleCount);

    /// <summary>
    /// The set returned is the cached one itself: changing a mesh in it changes every soldier with
    /// that kind and palette. Which palettes share a set depends on how SoldierPalette compares for
    /// equality.
    /// </summary>
    public static SoldierMeshSet For(SoldierKind kind, SoldierPalette palette)
    {
        ArgumentNullException.ThrowIfNull(palette);
        return cache.GetOrAdd((kind, palette), key => new Lazy<SoldierMeshSet>(() => Build(SoldierDesign.Of(key.Item1), key.Item2))).Value;
    }

    /// <summary>
    /// The body must come first only in the sense that gear is sized to cover it; both are appended
    /// to the same sixteen meshes, and nothing is cut away underneath. The kind is read from the
    /// design, not from the cache key.
    /// </summary>
    private static SoldierMeshSet Build(SoldierDesign design, SoldierPalette palette)
    {
        var dresser = new Dresser(new SoldierSkeleton(design), palette);
        dresser.Body();
        switch (design.Kind)
        {
            case SoldierKind.Pistol:
                dresser.Pistol();
                break;
            case SoldierKind.Shotgun:
                dresser.Shotgun();
                break;
            case SoldierKind.Assault:
                dresser.Assault();
                break;
            case SoldierKind.Boss:
                dresser.Boss();
                break;
            // A kind with no case of its own gets the marksman's outfit instead of an error, so a
            // new kind needs a case here to look different.
            default:
                dresser.Rifle();
                break;
        }
        // Keeps the array order, since the position in Parts is the bone's number; filtering or
        // sorting here would hang meshes on the wrong bones.
        return new SoldierMeshSet(dresser.Parts.Select(p => p.Mesh).ToArray());
    }

    /// <summary>Puts the body, then a kind's clothing and gear, on the sixteen part meshes.</summary>
    private sealed class Dresser(SoldierSkeleton sk, SoldierPalette pal)
    {
        /// <summary>
        /// The index is the SoldierBone value, so the count must cover the highest bone; a bone
        /// numbered 16 would throw in the indexer below.
        /// </summary>
        public readonly Sculpt[] Parts = Enumerable.Range(0, 16).Select(_ => new Sculpt()).ToArray();

        /// <summary>
        /// The scale factors are used by axis: h for heights, w for breadth, b for the thickness of
        /// neck, hands, feet and pads. Terms added without a factor, such as 0.014f, are fixed
        /// clearances that stay the same on a big soldier.
        /// </summary>
        private readonly float h = sk.Design.Height;
        private readonly float w = sk.Design.Width;
        private readonly float b = sk.Design.Bulk;

        // Front-to-back depth grows slower than breadth, or big kinds turn into boxes.
        private readonly float d = MathF.Sqrt(sk.Design.Width * sk.Design.Bulk);
        private readonly MeshColor skin = sk.Design.Skin;
        private static readonly MeshColor steel = new(104, 108, 116);
        private static readonly MeshColor darkTint = new(26, 26, 28);
        private static readonly MeshColor glass = new(34, 44, 56);

        private Sculpt this[SoldierBone bone] => Parts[(int)bone];

        /// <summary>
        /// Limb lengths and radii come from the skeleton, not from constants, so that each segment
        /// ends where the poser puts the next joint.
        /// </summary>
        public void Body()
        {
            var hips = this[SoldierBone.Hips];
            hips.Block(new Vector3(0f, 0f, 0f), new Vector3(0.31f * w, 0.15f * h, 0.2f * d), pal.Trousers);
            hips.Ellipsoid(new Vector3(0f, -0.04f * h, 0f), new Vector3(0.15f * w, 0.08f * h, 0.1f * d), pal.Trousers);
            // The belt is 14 mm wider and deeper than the hip block, so it stands 7 mm proud on
            // each side at any scale and their faces never coincide.
            hips.Block(new Vector3(0f, 0.05f * h, 0f), new Vector3((0.31f * w) + 0.014f, 0.045f, (0.2f * d) + 0.014f), pal.Gear);
            // The buckle's front lies 16 mm ahead of the hip block, 9 mm beyond the belt's.
            hips.Block(new Vector3(0f, 0.05f * h, (-0.1f * d) - 0.01f), new Vector3(0.05f, 0.032f, 0.012f), new MeshColor(150, 146, 128));

            // Boxy trunk pieces that overlap at the joints, so bending never opens a gap.
            this[SoldierBone.Spine].Block(new Vector3(0f, 0.095f * h, 0f), new Vector3(0.29f * w, 0.2f * h, 0.185f * d), pal.Shirt);

            var chest = this[SoldierBone.Chest];
            chest.Block(new Vector3(0f, 0.11f * h, 0f), new Vector3(0.35f * w, 0.22f * h, 0.215f * d), pal.Shirt);
            chest.Ellipsoid(new Vector3(0f, 0.195f * h, 0f), new Vector3(0.19f * w, 0.075f * h, 0.11f * d), pal.Shirt);
            foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
                chest.Ellipsoid(new Vector3(s * 0.17f * w, 0.2f * h, 0f), new Vector3(0.068f * d, 0.06f * h, 0.07f * b), pal.Shirt);
            chest.Cylinder(new Vector3(0f, 0.225f * h, 0f), new Vector3(0f, 0.262f * h, 0f), 0.062f * b, Shade(pal.Shirt, 0.85f));

            var head = this[SoldierBone.Head];
            head.Pill(new Vector3(0f, -0.02f, 0f), new Vector3(0f, 0.08f * h, 0f), 0.05f * b, skin);
            // Only the skull's height follows h; its breadth and depth are fixed. The headgear
            // below relies on that when it uses fixed radii, so scaling the skull by w or b would
            // push it through caps and helmets.
            head.Ellipsoid(new Vector3(0f, 0.155f * h, 0f), new Vector3(0.092f, 0.115f * h, 0.104f), skin, 12, 8);
            head.Block(new Vector3(0f, 0.085f * h, -0.035f), new Vector3(0.115f, 0.07f, 0.1f), skin);
            foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
            {
                head.Ellipsoid(new Vector3(s * 0.092f, 0.15f * h, 0.01f), new Vector3(0.016f, 0.03f, 0.022f), Shade(skin, 0.9f), 6, 4);
                // At this spot the skull's surface is about 96 mm forward of the centre and the
                // eye block reaches 103 mm, so some 7 mm show. Moving it back by that much would
                // bury the eyes.
                head.Block(new Vector3(s * 0.034f, 0.168f * h, -0.097f), new Vector3(0.03f, 0.016f, 0.012f), darkTint);
                head.Block(new Vector3(s * 0.034f, 0.19f * h, -0.097f), new Vector3(0.036f, 0.01f, 0.014f), Shade(skin, 0.55f));
            }
            head.Block(new Vector3(0f, 0.13f * h, -0.106f), new Vector3(0.024f, 0.045f, 0.03f), Shade(skin, 0.92f));
            head.Block(new Vector3(0f, 0.085f * h, -0.086f), new Vector3(0.045f, 0.01f, 0.01f), Shade(skin, 0.7f));

            foreach (var left in (ReadOnlySpan<bool>)[true, false])
            {
                // The left side is -X, so s times an offset points away from the body and -s times
                // an offset points toward its midline.
                var s = left ? -1f : 1f;
                var upperArm = this[left ? SoldierBone.UpperArmL : SoldierBone.UpperArmR];
                // The lower cap is centred on the elbow, where the forearm's upper cap is centred
                // too, so the two round ends overlap and the joint stays closed when bent.
                upperArm.Pill(new Vector3(0f, 0.01f, 0f), new Vector3(0f, -sk.UpperArm, 0f), sk.ArmRadius, pal.Shirt);
                // The left arm gets a full ring, 7 mm outside the sleeve, and the right only a
                // patch on its outer side.
                if (left)
                    upperArm.Cylinder(new Vector3(0f, -0.07f, 0f), new Vector3(0f, -0.125f, 0f), sk.ArmRadius + 0.007f, pal.Accent);
                else
                    upperArm.Block(new Vector3(sk.ArmRadius, -0.07f, 0f), new Vector3(0.014f, 0.055f, 0.05f), pal.Accent);

                var lowerArm = this[left ? SoldierBone.LowerArmL : SoldierBone.LowerArmR];
                // The sleeve's cap centre stops 20 mm short of the wrist; the glove's cuff,
                // starting 65 mm above the wrist and ending 5 mm past it, hides that end.
                lowerArm.Pill(new Vector3(0f, 0f, 0f), new Vector3(0f, -sk.LowerArm + 0.02f, 0f), sk.ForearmRadius, pal.Shirt);
                lowerArm.Cylinder(new Vector3(0f, -sk.LowerArm + 0.065f, 0f), new Vector3(0f, -sk.LowerArm - 0.005f, 0f), sk.ForearmRadius * 1.1f, pal.Gloves);

                var hand = this[left ? SoldierBone.HandL : SoldierBone.HandR];
                hand.Block(new Vector3(0f, 0.015f, -0.05f), new Vector3(0.075f * b, 0.095f, 0.1f), pal.Gloves);
                // The thumb lies on the inner side: for the left hand s is -1, which gives a
                // positive X.
                hand.Block(new Vector3(-s * 0.035f * b, 0.05f, -0.078f), new Vector3(0.024f, 0.026f, 0.05f), pal.Gloves);

                var thigh = this[left ? SoldierBone.UpperLegL : SoldierBone.UpperLegR];
                thigh.Pill(new Vector3(0f, 0.02f, 0f), new Vector3(0f, -sk.UpperLeg, 0f), sk.ThighRadius, pal.Trousers);
                thigh.Block(new Vector3(s * (sk.ThighRadius + 0.004f), -0.5f * sk.UpperLeg, 0f), new Vector3(0.026f, 0.13f, 0.1f), Shade(pal.Trousers, 0.85f));

                var shin = this[left ? SoldierBone.LowerLegL : SoldierBone.LowerLegR];
                shin.Pill(new Vector3(0f, 0f, 0f), new Vector3(0f, -sk.LowerLeg + 0.05f, 0f), sk.ShinRadius, pal.Trousers);
                shin.Block(new Vector3(0f, -0.02f, -sk.ShinRadius - 0.004f), new Vector3(0.09f * b, 0.1f, 0.035f), pal.Gear);
                // The boot shaft reaches from 170 mm above the ankle to 10 mm below it, covering
                // the trouser leg's end, which is centred 50 mm above the ankle.
                shin.Cylinder(new Vector3(0f, -sk.LowerLeg + 0.17f, 0f), new Vector3(0f, -sk.LowerLeg - 0.01f, 0f), sk.ShinRadius * 1.12f, pal.Boots);

                var foot = this[left ? SoldierBone.FootL : SoldierBone.FootR];
                var a = sk.AnkleHeight;
                var l = sk.FootLength;
                // The foot's origin is the ankle, so shifting the centre by 0.24 of the length
                // leaves 74% of the foot ahead of the ankle and 26% behind.
                foot.Block(new Vector3(0f, (-a * 0.5f) + 0.014f, -l * 0.24f), new Vector3(0.1f * b, a + 0.035f, l), pal.Boots);
                // The sole's underside is exactly at -a, which is ground level when the poser
                // holds the ankle at AnkleHeight. It is 10 mm wider and longer than the boot, so a
                // dark rim shows.
                foot.Block(new Vector3(0f, -a + 0.009f, -l * 0.24f), new Vector3((0.1f * b) + 0.01f, 0.018f, l + 0.01f), darkTint);
            }
        }

        // Light guard: peaked cap, shirt sleeves, a holster harness and dark glasses.
        public void Pistol()
        {
            var head = this[SoldierBone.Head];
            head.Cylinder(new Vector3(0f, 0.225f * h, 0.005f), new Vector3(0f, 0.3f * h, 0.005f), 0.1f, pal.Headgear);
            head.Cylinder(new Vector3(0f, 0.3f * h, 0.005f), new Vector3(0f, 0.305f * h, 0.005f), 0.094f, Shade(pal.Headgear, 0.9f));
            head.Block(new Vector3(0f, 0.228f * h, -0.115f), new Vector3(0.17f, 0.014f, 0.085f), Shade(pal.Headgear, 0.7f));
            head.Block(new Vector3(0f, 0.27f * h, -0.1f), new Vector3(0.032f, 0.032f, 0.012f), pal.Accent);
            head.Block(new Vector3(0f, 0.168f * h, -0.1f), new Vector3(0.11f, 0.024f, 0.014f), darkTint);

            var chest = this[SoldierBone.Chest];
            // The roll has the sign of the side, which tips the straps' tops toward the neck and
            // spreads their lower ends.
            foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
                chest.Block(new Vector3(s * 0.08f * w, 0.13f * h, -0.118f * d), new Vector3(0.04f, 0.3f * h, 0.012f), pal.Gear, SoldierPoser.Roll(s * 0.12f));
            chest.Block(new Vector3(0.19f * w, 0.1f * h, -0.02f), new Vector3(0.04f, 0.11f, 0.08f), pal.Gear);
            this[SoldierBone.Hips].Block(new Vector3(0.175f * w, -0.01f, 0.02f), new Vector3(0.045f, 0.13f, 0.085f), Shade(pal.Gear, 0.8f));
        }

        // Stocky brawler: beanie and beard, a boxy padded vest with a bandolier of shells.
        public void Shotgun()
        {
            var head = this[SoldierBone.Head];
            head.Dome(new Vector3(0f, 0.19f * h, 0.005f), new Vector3(0.1f, 0.095f, 0.112f), pal.Headgear);
            head.Cylinder(new Vector3(0f, 0.18f * h, 0.005f), new Vector3(0f, 0.215f * h, 0.005f), 0.104f, Shade(pal.Headgear, 0.8f));
            head.Block(new Vector3(0f, 0.085f * h, -0.07f), new Vector3(0.13f, 0.075f, 0.085f), new MeshColor(62, 46, 34));

            var chest = this[SoldierBone.Chest];
            chest.Block(new Vector3(0f, 0.12f * h, 0f), new Vector3(0.41f * w, 0.27f * h, 0.27f * d), pal.Gear);
            // The vest's front face is at -0.135 d, and this is 12 mm ahead of it: the outer face
            // of the strap, whose own centre is therefore 6 mm back. Shells centred here sit half
            // sunk in the strap and stand 10 mm out.
            var front = (-0.135f * d) - 0.012f;
            chest.Block(new Vector3(0f, 0.13f * h, front + 0.006f), new Vector3(0.05f, 0.36f * h, 0.012f), Shade(pal.Gear, 0.6f), SoldierPoser.Roll(-0.6f));
            for (var i = 0; i < 7; i++)
            {
                // Runs from -1 to 1 in thirds, so the shells climb from the soldier's lower left
                // to the upper right: the first is at x -0.12 w, y 0.045 h, the last at x 0.12 w,
                // y 0.215 h.
                var t = (i - 3) / 3f;
                var p = new Vector3(t * 0.12f * w, (0.13f * h) + (t * 0.085f * h), front);
                chest.Block(p, new Vector3(0.02f, 0.046f, 0.02f), new MeshColor(176, 38, 30), SoldierPoser.Roll(-0.6f));
                // The shell's base must be turned with the shell: 26 mm down its own axis becomes
                // about 15 mm toward -X and 21 mm down. The extra 2 mm forward keeps the two front
                // faces from coinciding.
                chest.Block(p + new Vector3(0f, 0f, -0.002f) + Vector3.Transform(new Vector3(0f, -0.026f, 0f), SoldierPoser.Roll(-0.6f)),
                    new Vector3(0.02f, 0.012f, 0.02f), new MeshColor(196, 160, 80), SoldierPoser.Roll(-0.6f));
            }
            this[SoldierBone.Spine].Block(new Vector3(0f, 0.1f * h, 0f), new Vector3(0.34f * w, 0.17f * h, 0.25f * d), pal.Gear);
            foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
                this[SoldierBone.Hips].Block(new Vector3(s * 0.1f * w, 0.02f, -0.125f * d), new Vector3(0.07f, 0.08f, 0.04f), Shade(pal.Gear, 0.85f));
        }

        // Trooper: helmet with goggles, a plate carrier with magazine pouches, a small pack.
        public void Assault()
        {
            Helmet(new Vector3(0.118f, 0.112f, 0.128f));
            var head = this[SoldierBone.Head];
            head.Block(new Vector3(0f, 0.232f * h, -0.12f), new Vector3(0.13f, 0.032f, 0.022f), glass);
            head.Block(new Vector3(0f, 0.232f * h, -0.108f), new Vector3(0.2f, 0.012f, 0.01f), darkTint);

            var chest = this[SoldierBone.Chest];
            chest.Block(new Vector3(0f, 0.12f * h, 0f), new Vector3(0.37f * w, 0.26f * h, 0.275f * d), pal.Gear);
            // Half the carrier's 0.275 d depth, so this is its front face. Each pouch is 40 mm
            // deep and centred 20 mm ahead, so its back just touches; change both numbers
            // together.
            var front = -0.1375f * d;
            for (var i = -1; i <= 1; i++)
                chest.Block(new Vector3(i * 0.085f * w, 0.05f * h, front - 0.02f), new Vector3(0.07f, 0.09f, 0.04f), Shade(pal.Gear, 0.82f));
            chest.Block(new Vector3(-0.09f * w, 0.19f * h, front - 0.012f), new Vector3(0.05f, 0.05f, 0.024f), pal.Accent);
            // The pack mirrors that on the back: 40 mm is half its depth, so it rests against the
            // carrier.
            chest.Block(new Vector3(0f, 0.13f * h, (0.1375f * d) + 0.04f), new Vector3(0.24f * w, 0.2f * h, 0.08f), Shade(pal.Gear, 0.75f));
            this[SoldierBone.Spine].Block(new Vector3(0f, 0.1f * h, 0f), new Vector3(0.32f * w, 0.13f * h, 0.235f * d), Shade(pal.Gear, 0.9f));
            this[SoldierBone.UpperLegR].Block(new Vector3(sk.ThighRadius + 0.02f, -0.25f * sk.UpperLeg, -0.01f), new Vector3(0.04f, 0.15f, 0.08f), pal.Gear);
        }

        // Heavy: a closed helmet with a visor, a thick armour shell with a plate, pauldrons and limb guards.
        public void Boss()
        {
            var head = this[SoldierBone.Head];
            head.Dome(new Vector3(0f, 0.165f * h, 0f), new Vector3(0.132f, 0.15f, 0.142f), pal.Headgear, 12, 6);
            head.Cylinder(new Vector3(0f, 0.15f * h, 0f), new Vector3(0f, 0.168f * h, 0f), 0.134f, Shade(pal.Headgear, 0.8f));
            head.Block(new Vector3(0f, 0.155f * h, -0.122f), new Vector3(0.17f, 0.06f, 0.04f), glass);
            head.Block(new Vector3(0f, 0.08f * h, -0.088f), new Vector3(0.16f, 0.075f, 0.065f), Shade(pal.Gear, 0.9f));
            head.Block(new Vector3(0f, 0.29f * h, -0.02f), new Vector3(0.03f, 0.02f, 0.22f), pal.Accent);

            var chest = this[SoldierBone.Chest];
            chest.Block(new Vector3(0f, 0.125f * h, 0f), new Vector3(0.44f * w, 0.29f * h, 0.31f * d), pal.Gear);
            // The armour shell's front face. The steel plate sinks 1 mm into it so no gap shows,
            // and the badge stands 4 mm out of the plate.
            var front = -0.155f * d;
            chest.Block(new Vector3(0f, 0.14f * h, front - 0.014f), new Vector3(0.3f * w, 0.2f * h, 0.03f), steel);
            chest.Block(new Vector3(0f, 0.14f * h, front - 0.03f), new Vector3(0.05f, 0.05f, 0.006f), pal.Accent);
            chest.Cylinder(new Vector3(0f, 0.24f * h, 0f), new Vector3(0f, 0.275f * h, 0f), 0.1f * b, Shade(pal.Gear, 0.8f));
            chest.Block(new Vector3(0f, 0.12f * h, (0.155f * d) + 0.045f), new Vector3(0.22f * w, 0.2f * h, 0.09f), Shade(pal.Gear, 0.7f));
            this[SoldierBone.Spine].Block(new Vector3(0f, 0.1f * h, 0f), new Vector3(0.36f * w, 0.16f * h, 0.27f * d), Shade(pal.Gear, 0.85f));
            this[SoldierBone.Hips].Block(new Vector3(0f, -0.02f, -0.12f * d), new Vector3(0.16f * w, 0.14f, 0.03f), steel);

            foreach (var left in (ReadOnlySpan<bool>)[true, false])
            {
                var arm = this[left ? SoldierBone.UpperArmL : SoldierBone.UpperArmR];
                // The pauldron's base is 70 mm below the shoulder joint and its top 30 mm above
                // it, so it caps the joint and turns with the upper arm.
                arm.Dome(new Vector3(0f, -0.07f, 0f), new Vector3(sk.ArmRadius * 2f, 0.1f, sk.ArmRadius * 2f), steel, 10, 4);
                arm.Cylinder(new Vector3(0f, -0.075f, 0f), new Vector3(0f, -0.09f, 0f), (sk.ArmRadius * 2f) + 0.004f, pal.Accent);
                this[left ? SoldierBone.LowerArmL : SoldierBone.LowerArmR].Block(new Vector3(0f, -0.45f * sk.LowerArm, -sk.ForearmRadius),
                    new Vector3(0.08f * b, 0.16f, 0.025f), steel);
                // Leg plates go on -Z, the side the poser turns toward the bend of the knee.
                this[left ? SoldierBone.UpperLegL : SoldierBone.UpperLegR].Block(new Vector3(0f, -0.35f * sk.UpperLeg, -sk.ThighRadius - 0.005f),
                    new Vector3(0.13f * b, 0.2f, 0.03f), steel);
                this[left ? SoldierBone.LowerLegL : SoldierBone.LowerLegR].Block(new Vector3(0f, -0.38f * sk.LowerLeg, -sk.ShinRadius - 0.006f),
                    new Vector3(0.085f * b, 0.24f, 0.03f), steel);
            }
        }

        // Marksman: a hood over a face scarf, a ragged cape over the shoulders, a light rig.
        public void Rifle()
        {
            var head = this[SoldierBone.Head];
            // The hood is set 30 mm back, so its front reaches only 92 mm ahead of the head's
            // centre while the face reaches 104 mm and stays visible.
            head.Dome(new Vector3(0f, 0.165f * h, 0.03f), new Vector3(0.116f, 0.14f, 0.122f), pal.Headgear);
            head.Cylinder(new Vector3(0f, 0.09f * h, 0.03f), new Vector3(0f, 0.17f * h, 0.03f), 0.116f, pal.Headgear);
            head.Block(new Vector3(0f, 0.09f * h, -0.062f), new Vector3(0.15f, 0.08f, 0.1f), Shade(pal.Headgear, 0.78f));

            var chest = this[SoldierBone.Chest];
            var cape = Shade(pal.Headgear, 0.92f);
            foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // The opposite sign to s lowers the outer end of each shoulder piece, so the cape
                // slopes away from the neck.
                chest.Block(new Vector3(s * 0.11f * w, 0.235f * h, 0.02f), new Vector3(0.2f * w, 0.05f, 0.28f * d), cape, SoldierPoser.Roll(-s * 0.32f));
                // Each side gets three strips. Going outward they sit higher, get lighter (0.85,
                // 0.91, 0.97) and flare more at the bottom (0.08, 0.13, 0.18 radians), which makes
                // the ragged edge.
                for (var i = 0; i < 3; i++)
                {
                    var x = s * (0.05f + (i * 0.06f)) * w;
                    chest.Block(new Vector3(x, (0.12f + (i * 0.02f)) * h, (0.125f * d) + 0.02f), new Vector3(0.05f, 0.2f * h, 0.02f),
                        Shade(cape, 0.85f + (i * 0.06f)), SoldierPoser.Roll(s * (0.08f + (i * 0.05f))));
                }
            }
            chest.Block(new Vector3(0f, 0.07f * h, (-0.12f * d) - 0.012f), new Vector3(0.26f * w, 0.1f * h, 0.03f), pal.Gear);
            // Subtracting 1.5 centres the four rounds, at -0.075, -0.025, 0.025 and 0.075 times w.
            for (var i = 0; i < 4; i++)
                chest.Block(new Vector3((i - 1.5f) * 0.05f * w, 0.09f * h, (-0.12f * d) - 0.03f), new Vector3(0.03f, 0.05f, 0.012f), new MeshColor(170, 140, 70));
            this[SoldierBone.Hips].Block(new Vector3(-0.16f * w, 0f, 0.03f), new Vector3(0.05f, 0.1f, 0.09f), Shade(pal.Gear, 0.85f));
        }

        /// <summary>
        /// The radii are half-sizes of the shell. The rim takes its radius from X alone, and the
        /// crest takes its height from Y: its top ends 2 mm above the crown.
        /// </summary>
        private void Helmet(Vector3 radii)
        {
            var head = this[SoldierBone.Head];
            head.Dome(new Vector3(0f, 0.19f * h, 0.005f), radii, pal.Headgear, 12, 5);
            head.Cylinder(new Vector3(0f, 0.184f * h, 0.005f), new Vector3(0f, 0.198f * h, 0.005f), radii.X + 0.006f, Shade(pal.Headgear, 0.8f));
            head.Block(new Vector3(0f, (0.19f * h) + radii.Y - 0.004f, -0.02f), new Vector3(0.024f, 0.012f, 0.14f), pal.Accent);
        }

        /// <summary>
        /// Scales the colour and leaves alpha alone. The cast drops the fraction, so 104 at 0.85
        /// gives 88, and the clamp must come before it because a float outside 0 to 255 has no
        /// dependable byte value.
        /// </summary>
        private static MeshColor Shade(MeshColor c, float f) =>
            new((byte)Math.Clamp(c.R * f, 0f, 255f), (byte)Math.Clamp(c.G * f, 0f, 255f), (byte)Math.Clamp(c.B * f, 0f, 255f), c.A);
    }
}

/// <summary>Low-poly primitives placed into one mesh.</summary>
internal sealed class Sculpt
{
    /// <summary>
    /// Grows with every primitive, so vertex numbers of a new shape start at the current count, not
    /// at zero.
    /// </summary>
    public MeshData Mesh { get; } = new();

    /// <summary>
    /// Matrices apply left to right here: the box turns about its own centre and is then moved.
    /// Swapping them would swing it around the bone's joint.
    /// </summary>
    public void Block(Vector3 center, Vector3 size, MeshColor color, Quaternion? rotation = null) =>
        Mesh.Append(MeshBuilder.Box(size), Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(center), color);

    /// <summary>
    /// The sphere has radius 1, so the scale turns the radii directly into half-sizes.
    /// </summary>
    public void Ellipsoid(Vector3 center, Vector3 radii, MeshColor color, int segments = 10, int rings = 7) =>
        Mesh.Append(MeshBuilder.Sphere(1f, segments, rings), Matrix4x4.CreateScale(radii) * Matrix4x4.CreateTranslation(center), color);

    /// <summary>A rounded rod whose cap centres are the two points.</summary>
    public void Pill(Vector3 from, Vector3 to, float radius, MeshColor color, int segments = 8)
    {
        // The capsule's length includes both caps, hence the two radii: points 0.3 apart with
        // radius 0.05 give 0.4 in total, and the rod reaches 0.05 past each point.
        var length = Vector3.Distance(from, to) + (2f * radius);
        Mesh.Append(MeshBuilder.Capsule(radius, length, segments), Along(from, to), color);
    }

    /// <summary>
    /// Unlike a pill, it ends flat at the two points, so near-equal points make a thin disc.
    /// </summary>
    public void Cylinder(Vector3 from, Vector3 to, float radius, MeshColor color, int segments = 10) =>
        Mesh.Append(MeshBuilder.Cylinder(radius, Vector3.Distance(from, to), segments), Along(from, to), color);

    /// <summary>The upper half of an ellipsoid, closed underneath: helmets, hoods, pauldrons.</summary>
    public void Dome(Vector3 center, Vector3 radii, MeshColor color, int segments = 12, int rings = 5)
    {
        // Existing vertices stay in front of the new ones, so this offset goes into each index of
        // the curved side. With 12 segments and 5 rings the dome adds 91 vertices and 120
        // triangles.
        var first = Mesh.VertexCount;
        // One column more than segments: the seam has two vertices in the same place, so the
        // texture coordinate can end at 1 there and start at 0.
        var cols = segments + 1;
        for (var i = 0; i <= rings; i++)
        {
            // Goes from 0 at the top to a quarter turn at the base. Neither rings nor segments may
            // be 0, as both are divided by.
            var phi = MathF.PI * 0.5f * i / rings;
            var (s, c) = MathF.SinCos(phi);
            for (var j = 0; j <= segments; j++)
            {
                // The remainder gives the last column the very same angle as the first, so the
                // seam closes without a rounding gap.
                var (st, ct) = MathF.SinCos(MathF.PI * 2f * (j % segments) / segments);
                var unit = new Vector3(s * st, c, s * ct);
                // Dividing by the radii gives the true normal of a stretched sphere. With radii
                // 0.1 and 0.2 in X and Y, the direction (0.6, 0.8) becomes (0.83, 0.55). No radius
                // may be zero.
                var normal = Vector3.Normalize(unit / radii);
                Mesh.AddVertex(center + (unit * radii), normal, new Vector2((float)j / segments, (float)i / rings), color);
            }
        }
        for (var i = 0; i < rings; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                // The next column is a + 1 and the next ring down is a + cols. In the first ring
                // the second triangle has two corners at the pole, and Oriented drops it.
                var a = first + (i * cols) + j;
                Oriented(a, a + cols, a + cols + 1);
                Oriented(a, a + cols + 1, a + 1);
            }
        }
        // The underside has its own vertices with normals straight down; sharing the side's rim
        // would blend the lighting across the sharp edge.
        var hub = Mesh.AddVertex(center, -Vector3.UnitY, Vector2.Zero, color);
        var rim = Mesh.VertexCount;
        for (var j = 0; j < segments; j++)
        {
            var (st, ct) = MathF.SinCos(MathF.PI * 2f * j / segments);
            Mesh.AddVertex(center + (new Vector3(st, 0f, ct) * radii), -Vector3.UnitY, Vector2.Zero, color);
        }
        for (var j = 0; j < segments; j++)
            Oriented(hub, rim + j, rim + ((j + 1) % segments));
    }

    // Winds a triangle to agree with its vertex normals and drops slivers (the dome's pole).
    private void Oriented(int a, int b, int c)
    {
        var p = Mesh.Positions;
        var cross = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
        // The cross product's length is twice the area, so this drops triangles under about 5e-8
        // square metres, whose direction would be unreliable.
        if (cross.LengthSquared() < 1e-14f)
            return;
        var n = Mesh.Normals[a] + Mesh.Normals[b] + Mesh.Normals[c];
        // Callers may pass corners in either order; the pair is swapped when the face would point
        // against its normals. Only the sign matters, so the three normals are summed without
        // averaging.
        if (Vector3.Dot(cross, n) >= 0f)
            Mesh.AddTriangle(a, b, c);
        else
            Mesh.AddTriangle(a, c, b);
    }

    // Takes a Y-axis primitive centred on the origin to run from one point to the other.
    private static Matrix4x4 Along(Vector3 from, Vector3 to)
    {
        var d = to - from;
        var len = d.Length();
        // Coinciding points have no direction, so up is used rather than dividing by zero.
        var dir = len > 1e-6f ? d / len : Vector3.UnitY;
        // Near 1 or -1 the cross product below shrinks toward zero and gives no usable axis, so
        // those cases are handled apart: no turn for up, a half turn about X for down, as for the
        // arm and leg rods. The limit treats tilts below about 0.8 degrees as vertical.
        var dot = Vector3.Dot(Vector3.UnitY, dir);
        Quaternion q;
        if (dot > 0.9999f)
            q = Quaternion.Identity;
        else if (dot < -0.9999f)
            q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        else
            q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)), MathF.Acos(dot));
        // Turned first, then moved to the midpoint, because the primitive is centred on the
        // origin: a rod from y 0.01 to y -0.29 is placed at -0.14.
        return Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation((from + to) * 0.5f);
    }
}
