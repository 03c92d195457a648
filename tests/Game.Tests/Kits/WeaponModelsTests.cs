/*
 * Checks the weapon meshes, the props, the hands and the flat overlay pictures that belong to the
 * weapon table's rows. Many theories draw their slots from WeaponTable, so a new row is covered
 * without editing them, while the length ranges and hand-picked slots are kept here. Mesh quality
 * is judged by AssertSound, after which the tests look at size, anchors and caching. Weapons point
 * along -Z, so the front of a mesh is its smallest Z. The picture tests then match sprites to
 * slots and examine silhouettes pixel by pixel.
 */
using System.Numerics;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Content;
using Ironvale.Game.Kits;

namespace Ironvale.Game.Tests.Kits;

public class WeaponModelsTests
{
    public static TheoryData<int> AllSlots => [.. Enumerable.Range(0, WeaponTable.SlotCount)];

    public static TheoryData<int> FirearmSlots => [.. WeaponTable.All.Where(w => w.IsFirearm).Select(w => w.Slot)];

    // Length (front to back, metres) each class must fall in.
    public static TheoryData<WeaponClass, float, float> LengthBounds => new()
    {
        { WeaponClass.Pistol, 0.15f, 0.32f },
        { WeaponClass.Smg, 0.3f, 0.8f },
        { WeaponClass.Rifle, 0.7f, 1.3f },
        { WeaponClass.Shotgun, 0.45f, 1.1f },
        { WeaponClass.Sniper, 1.0f, 1.6f },
        { WeaponClass.RocketLauncher, 0.8f, 1.6f },
        { WeaponClass.Melee, 0.2f, 0.8f },
        { WeaponClass.GrenadeThrower, 0.04f, 0.2f },
        { WeaponClass.RemoteBomb, 0.1f, 0.4f },
    };

    public static TheoryData<string> Props => ["Grenade", "Rocket", "RemoteBomb", "Hands"];

    /// <summary>
    /// Theory data carries names instead of meshes, so this maps a name to its builder. A name
    /// added to Props without an arm here throws.
    /// </summary>
    private static MeshData Prop(string name) => name switch
    {
        "Grenade" => WeaponModels.Grenade(),
        "Rocket" => WeaponModels.Rocket(),
        "RemoteBomb" => WeaponModels.RemoteBomb(),
        "Hands" => WeaponModels.Hands(),
        _ => throw new ArgumentException(name),
    };

    /// <summary>Checks indices, unit normals, and that every triangle's winding agrees with its normals.</summary>
    private static void AssertSound(MeshData mesh, string what)
    {
        // Runs first because the winding loop below indexes positions and normals directly and
        // takes the indices three at a time.
        mesh.Validate();
        Assert.True(mesh.TriangleCount > 0, $"{what} is empty");
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        Assert.All(mesh.Positions, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), what));
        for (var i = 0; i < mesh.Indices.Count; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            // The cross product points out of the side from which a, b, c run counter-clockwise.
            // For a = (0,0,0), b = (1,0,0), c = (0,1,0) it is (0,0,1), so the normals must lean
            // towards +Z.
            var face = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            var normals = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            // Summing the three normals judges smooth-shaded corners by their average direction. A
            // triangle with no area has a zero cross product and passes, since zero is allowed.
            Assert.True(Vector3.Dot(face, normals) >= 0f, $"{what}: triangle {i / 3} winds against its normals");
        }
    }

    [Theory]
    [MemberData(nameof(AllSlots))]
    public void EachSlotsModel_IsDrawnFromTheRecipeItsRowNames(int slot)
    {
        // Builds a fresh copy straight from the row's recipe, to compare by value with the model
        // that For hands out. A slot wired to another row's recipe would differ in positions or
        // anchors.
        var drawn = WeaponTable.Slot(slot).Model.Build();
        var model = WeaponModels.For(slot);

        Assert.Same(model, WeaponModels.For(slot));
        Assert.Equal(drawn.Mesh.Positions, model.Mesh.Positions);
        Assert.Equal(drawn.MuzzleLocal, model.MuzzleLocal);
        Assert.Equal(drawn.SupportLocal, model.SupportLocal);
    }

    [Fact]
    public void NoTwoRows_ShareARecipe()
    {
        // Distinct drops repeated recipes, so two rows sharing one would leave the count below
        // SlotCount.
        Assert.Equal(WeaponTable.SlotCount, WeaponTable.All.Select(w => w.Model).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(AllSlots))]
    public void Model_IsASoundMeshWithinTheTriangleBudget(int slot)
    {
        var model = WeaponModels.For(slot);

        AssertSound(model.Mesh, WeaponTable.Slot(slot).Name);
        Assert.InRange(model.Mesh.TriangleCount, 150, 3000);
        // The index range is checked apart from the triangle budget, because it depends on how
        // many vertices the mesh has, not on how many triangles.
        Assert.True(model.Mesh.FitsUInt16Indices);
    }

    [Theory]
    [MemberData(nameof(LengthBounds))]
    public void Model_LengthFitsItsClass(WeaponClass cls, float min, float max)
    {
        var slots = WeaponTable.All.Where(w => w.Class == cls).ToList();
        // Assert.All passes on an empty list, so without this line a class that no row carries
        // would go unnoticed.
        Assert.NotEmpty(slots);
        Assert.All(slots, w =>
        {
            var model = WeaponModels.For(w.Slot);
            // Length must agree with the mesh's Z extent to four decimals, which lets the range
            // check below rely on Length alone.
            Assert.Equal(model.Mesh.Bounds.Size.Z, model.Length, 4);
            Assert.True(model.Length >= min && model.Length <= max, $"{w.Name} is {model.Length:0.000} m long");
        });
    }

    [Theory]
    [MemberData(nameof(FirearmSlots))]
    public void Firearm_MuzzleAtTheFrontAheadOfTheGripAndSightAbove(int slot)
    {
        var model = WeaponModels.For(slot);
        var bounds = model.Mesh.Bounds;

        Assert.Equal(Vector3.Zero, model.GripLocal);
        Assert.True(model.MuzzleLocal.Z < model.GripLocal.Z - 0.1f, $"muzzle at z {model.MuzzleLocal.Z}");
        // With -Z forward, Min.Z is the foremost point. The muzzle may sit 1 mm ahead of it or up
        // to 30 mm behind: with a front at -0.500, anything from -0.501 to -0.470 passes.
        Assert.InRange(model.MuzzleLocal.Z - bounds.Min.Z, -0.001f, 0.03f);
        Assert.True(model.SightLocal.Y > model.GripLocal.Y + 0.04f, $"sight at y {model.SightLocal.Y}");
        // The sight must lie more than 10 cm behind the muzzle, towards the shooter.
        Assert.True(model.SightLocal.Z > model.MuzzleLocal.Z + 0.1f);
    }

    [Theory]
    [MemberData(nameof(AllSlots))]
    public void Model_GripAndAnchorsLieOnTheWeapon(int slot)
    {
        var model = WeaponModels.For(slot);
        var b = model.Mesh.Bounds;
        var pad = new Vector3(0.02f);

        // Clamping leaves a point unchanged only when it is already within the box, so equality is
        // an inside test on three axes at once. The 2 cm pad admits anchors just off the surface.
        Assert.All([model.GripLocal, model.MuzzleLocal, model.MagazineLocal, model.SightLocal], p =>
            Assert.True(Vector3.Clamp(p, b.Min - pad, b.Max + pad) == p, $"{p} outside {b}"));
        // Something of the weapon is in the firing hand.
        Assert.Contains(model.Mesh.Positions, p => p.Length() < 0.06f);
    }

    [Fact]
    public void Models_AreCachedAndUnknownSlotsGetTheStartingPistol()
    {
        Assert.Same(WeaponModels.For(24), WeaponModels.For(24));
        // Slots below zero and at SlotCount, the first past the end, fall back to the starting
        // pistol's own cached model, not to a copy of it.
        Assert.Same(WeaponModels.For(WeaponTable.StartingSlot), WeaponModels.For(-3));
        Assert.Same(WeaponModels.For(WeaponTable.StartingSlot), WeaponModels.For(WeaponTable.SlotCount));
    }

    [Fact]
    public void Models_AreAllDifferent()
    {
        // Two weapons count as alike only if the triangle count and all three dimensions, rounded
        // to the millimetre, coincide. A difference in any one of the four keeps them distinct.
        var shapes = Enumerable.Range(0, WeaponTable.SlotCount)
            .Select(s => WeaponModels.For(s).Mesh)
            .Select(m => (m.TriangleCount, X: MathF.Round(m.Bounds.Size.X, 3), Y: MathF.Round(m.Bounds.Size.Y, 3), Z: MathF.Round(m.Bounds.Size.Z, 3)))
            .ToList();

        Assert.Equal(shapes.Count, shapes.Distinct().Count());
    }

    [Fact]
    public void Models_PistolsAreShorterThanEveryLongGun()
    {
        // Comparing with the longest pistol covers the shorter ones too. Submachine guns are left
        // out of the list, as their length range overlaps that of pistols.
        var longest = WeaponTable.All.Where(w => w.Class == WeaponClass.Pistol).Max(w => WeaponModels.For(w.Slot).Length);
        Assert.All(WeaponTable.All.Where(w => w.Class is WeaponClass.Rifle or WeaponClass.Sniper or WeaponClass.Shotgun or WeaponClass.RocketLauncher),
            w => Assert.True(WeaponModels.For(w.Slot).Length > longest + 0.1f, w.Name));
    }

    [Theory]
    [MemberData(nameof(Props))]
    public void Prop_IsASoundMesh(string name)
    {
        var mesh = Prop(name);

        AssertSound(mesh, name);
        Assert.InRange(mesh.TriangleCount, 50, 3000);
        // A second request must return the same object, so callers share one mesh and must not
        // alter it.
        Assert.Same(mesh, Prop(name));
    }

    [Fact]
    public void Rocket_NoseLeadsAlongMinusZ()
    {
        var mesh = WeaponModels.Rocket();
        // The foremost and rearmost vertices stand for nose and tail. The nose must lie within 1
        // cm of the Z axis, and the two must fall on opposite sides of the origin.
        var nose = mesh.Positions.MinBy(p => p.Z);
        var tail = mesh.Positions.MaxBy(p => p.Z);

        Assert.True(new Vector2(nose.X, nose.Y).Length() < 0.01f, $"nose at {nose}");
        Assert.True(mesh.Bounds.Size.Z > 3f * mesh.Bounds.Size.X);
        Assert.True(nose.Z < 0f && tail.Z > 0f);
    }

    [Fact]
    public void RemoteBomb_RestsOnItsBaseAndGrenadeFitsInAHand()
    {
        // The lowest point sits at y = 0, so a bomb placed at a surface point rests on it without
        // an offset.
        Assert.Equal(0f, WeaponModels.RemoteBomb().Bounds.Min.Y, 4);
        Assert.InRange(WeaponModels.Grenade().Bounds.Size.Y, 0.06f, 0.14f);
        Assert.InRange(WeaponModels.Grenade().Bounds.Size.X, 0.04f, 0.1f);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(11)]
    [InlineData(24)]
    [InlineData(28)]
    public void HandsFor_HoldTheGripAndTheSupportPoint(int slot)
    {
        var hands = WeaponModels.HandsFor(slot);
        var support = WeaponModels.For(slot).SupportLocal;

        AssertSound(hands, "hands");
        // The grip is the origin, so a vertex's length is its distance from the grip. One vertex
        // within 4 cm shows a hand there, and the next line asks the same at the support point.
        Assert.Contains(hands.Positions, p => p.Length() < 0.04f);
        Assert.Contains(hands.Positions, p => Vector3.Distance(p, support) < 0.04f);
        // Compares two fixed slots whatever the theory's argument, to show that the hands are
        // shaped per weapon and not one shared pose.
        Assert.NotEqual(WeaponModels.HandsFor(4).Bounds, WeaponModels.HandsFor(24).Bounds);
    }
}

public class WeaponPicturesTests
{
    [Fact]
    public void Sprites_OnePerSlotAtTheOverlaySize()
    {
        var sprites = WeaponPictures.Sprites;

        Assert.Equal(WeaponTable.SlotCount, sprites.Count);
        Assert.All(sprites, p =>
        {
            Assert.Equal((256, 96), (p.Width, p.Height));
            // A sprite has 256 x 96 = 24576 pixels, so 400 is about 1.6 percent: low enough for a
            // thin blade, yet enough to catch a blank picture.
            Assert.True(p.Pixels.Count(c => c.A > 128) > 400, $"{p.Name} is nearly empty");
            // Visible pixels are pure white, with the shape held in alpha alone. Clear pixels are
            // skipped, as their colour does not show.
            Assert.All(p.Pixels.Where(c => c.A > 0), c => Assert.Equal((255, 255, 255), (c.R, c.G, c.B)));
        });
        Assert.Same(sprites[5], WeaponPictures.For(5));
        Assert.Same(sprites[WeaponTable.StartingSlot], WeaponPictures.For(99));
    }

    [Fact]
    public void Sprites_StoreWeaponsKeepTheirStoreArtAndTheRestAreDrawnApart()
    {
        var sprites = WeaponPictures.Sprites;
        foreach (var store in WeaponTable.StoreWeapons)
        {
            // Store weapons must reuse the very same picture object, found by store index on one
            // side and by slot on the other.
            Assert.Same(Pictures.WeaponSilhouettes[store.StoreIndex!.Value], sprites[store.Slot]);
        }
        var drawn = WeaponTable.All.Where(w => w.StoreIndex is null).Select(w => sprites[w.Slot]).ToList();
        Assert.Equal(drawn.Count, drawn.Select(p => p.Name).Distinct().Count());
        // Hashes the alpha bytes, since colour is the same white throughout. Equal shapes give
        // equal hashes, so as many hashes as sprites proves that no two shapes match.
        Assert.Equal(drawn.Count, drawn.Select(p => Convert.ToHexString(p.Pixels.SelectMany(c => new[] { c.A }).ToArray()).GetHashCode(StringComparison.Ordinal)).Distinct().Count());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(21)]
    [InlineData(27)]
    [InlineData(30)]
    public void Sprite_DrawnOnesLeaveAMarginAtTheEdges(int slot)
    {
        var p = WeaponPictures.Sprites[slot];
        // Walks the top and bottom rows, then the left and right columns below. A non-zero alpha
        // there would mean the shape touches the border.
        for (var x = 0; x < p.Width; x++)
        {
            Assert.Equal(0, p.GetPixel(x, 0).A);
            Assert.Equal(0, p.GetPixel(x, p.Height - 1).A);
        }
        for (var y = 0; y < p.Height; y++)
        {
            Assert.Equal(0, p.GetPixel(0, y).A);
            Assert.Equal(0, p.GetPixel(p.Width - 1, y).A);
        }
    }

    [Fact]
    public void Silhouette_PutsTheMuzzleOnTheRightAndFillsPartsWithoutSeams()
    {
        // A tall block at the front (-Z) and a thin bar behind it.
        var mesh = new MeshData();
        mesh.Append(MeshBuilder.Box(new Vector3(0.05f, 0.3f, 0.3f)), Matrix4x4.CreateTranslation(0f, 0f, -0.35f));
        mesh.Append(MeshBuilder.Box(new Vector3(0.05f, 0.05f, 0.4f)), Matrix4x4.CreateTranslation(0f, 0f, 0f));

        var p = WeaponPictures.Silhouette(mesh, "test", 256, 96);
        // Counts pixels more than half opaque in columns x0 up to but not including x1, so (0,
        // 128) and (128, 256) split the picture without overlap.
        int Ink(int x0, int x1) => Enumerable.Range(0, p.Height).Sum(y => Enumerable.Range(x0, x1 - x0).Count(x => p.GetPixel(x, y).A > 128));

        Assert.True(Ink(128, 256) > 2 * Ink(0, 128), "the front block should be drawn on the right");
        // Inside the block every pixel is fully covered: triangle edges leave no faint lines.
        var box = Enumerable.Range(20, 56).SelectMany(y => Enumerable.Range(150, 60).Select(x => p.GetPixel(x, y).A));
        // Range takes a start and a count, so the sample covers x 150 to 209 and y 20 to 75.
        // Exactly 255 is required, because blended edges of neighbouring triangles would leave
        // slightly lower values.
        Assert.All(box, a => Assert.Equal(255, a));
    }

    [Fact]
    public void Silhouette_EmptyMeshGivesAClearPicture()
    {
        // A mesh without vertices has no extent to scale by, so this case must yield a blank
        // picture instead of failing.
        var p = WeaponPictures.Silhouette(new MeshData(), "empty", 64, 32);

        Assert.All(p.Pixels, c => Assert.Equal(0, c.A));
    }
}
