/*
 * Pins down the weapon table: its slots, store entries, overlay rows and the balance between
 * weapons. Some tests fix exact values that saves or the overlay depend on, while others state
 * relations that must survive retuning, such as snipers out-damaging rifles. Theories over slots
 * read the table itself, so added firearms are checked too. Look-ups by slot answer unknown
 * numbers with the starting pistol, whereas a look-up by store index past the end gives null.
 */
using Ironvale.Game.Kits;

namespace Ironvale.Game.Tests.Kits;

public class WeaponTableTests
{
    public static TheoryData<int> AllSlots => [.. Enumerable.Range(0, WeaponTable.SlotCount)];

    public static TheoryData<int> FirearmSlots => [.. WeaponTable.All.Where(w => w.IsFirearm).Select(w => w.Slot)];

    [Fact]
    public void All_HasOneWeaponPerSlotWithDistinctNames()
    {
        Assert.Equal(WeaponTable.SlotCount, WeaponTable.All.Count);
        for (var i = 0; i < WeaponTable.SlotCount; i++)
        {
            // A row's position equals its slot number. Code that indexes All by slot, as the Slot
            // tests below do, relies on this order.
            Assert.Equal(i, WeaponTable.All[i].Slot);
            Assert.False(string.IsNullOrWhiteSpace(WeaponTable.All[i].Name));
        }
        // Ignoring case means that names differing only in capitals count as duplicates.
        Assert.Equal(WeaponTable.SlotCount, WeaponTable.All.Select(w => w.Name).Distinct(StringComparer.OrdinalIgnoreCase).Count());
    }

    [Fact]
    public void SpecialSlots_AreTheBombAndTheStartingPistol()
    {
        Assert.Equal(WeaponClass.RemoteBomb, WeaponTable.Slot(WeaponTable.RemoteBombSlot).Class);
        Assert.Single(WeaponTable.All, w => w.Class == WeaponClass.RemoteBomb);
        // The first store entry and the starting slot must agree, so reordering the store or
        // moving the pistol breaks this.
        Assert.Equal(WeaponTable.StartingSlot, WeaponTable.StoreWeapons[0].Slot);
        Assert.Equal(WeaponClass.Pistol, WeaponTable.Slot(WeaponTable.StartingSlot).Class);
    }

    [Fact]
    public void Classes_EveryKindIsCarriedWithAtLeastTwoBlades()
    {
        // Goes through the enum instead of the table, so a newly added class fails here until some
        // row uses it.
        Assert.All(Enum.GetValues<WeaponClass>(), c => Assert.Contains(WeaponTable.All, w => w.Class == c));
        Assert.True(WeaponTable.All.Count(w => w.Class == WeaponClass.Melee) >= 2);
    }

    // The store's order, slots, names and class labels, and the saved keys that mark each weapon bought:
    // old saves hold these spellings.
    [Theory]
    [InlineData(0, 4, "Pistol_1", "Service Pistol", "Pistol")]
    [InlineData(1, 17, "Carbin", "Carbine", "Rifle")]
    [InlineData(2, 24, "CQ16", "CQ16 Assault Rifle", "Rifle")]
    [InlineData(3, 13, "spectreM4", "Spectre M4", "SMG")]
    [InlineData(4, 6, "DoublePistol", "Twin Pistols", "Pistol")]
    [InlineData(5, 14, "pdr", "PDR Compact", "SMG")]
    [InlineData(6, 11, "thumper", "Thumper Shotgun", "Shotgun")]
    [InlineData(7, 19, "HMG", "Heavy Machine Gun", "Rifle")]
    [InlineData(8, 26, "Sniper", "Longshot Sniper", "Sniper")]
    [InlineData(9, 28, "BFG", "Tempest Launcher", "RPG")]
    public void StoreWeapon_SitsInItsSlotWithItsKeyNameClassAndSound(int storeIndex, int slot, string tag, string name, string classLabel)
    {
        // Fetches the row by store position, then checks below that the look-ups by store index
        // and by slot return this same object.
        var row = WeaponTable.StoreWeapons[storeIndex];

        Assert.Equal(slot, row.Slot);
        Assert.Equal(storeIndex, row.StoreIndex);
        Assert.Equal(tag, row.StoreTag);
        Assert.Equal(name, row.Name);
        Assert.Equal(classLabel, row.ClassLabel);
        // The fire sound shares the store's numbering, so moving a weapon within the store also
        // changes which sound it must name.
        Assert.Equal(storeIndex, row.FireSoundIndex);
        Assert.Same(row, WeaponTable.ForStoreIndex(storeIndex));
        Assert.Same(row, WeaponTable.StoreWeaponInSlot(slot));
    }

    [Fact]
    public void StoreIndex_OnlyTheStoreSlotsCarryOne_WithTheirSavedKey()
    {
        // Requires the indices 0 to 9 in list order, which is what lets a store index serve as a
        // position in StoreWeapons.
        Assert.Equal(Enumerable.Range(0, 10), WeaponTable.StoreWeapons.Select(w => w.StoreIndex!.Value));
        // Works both ways: a store weapon without a tag fails, and so does a tag on a weapon
        // outside the store.
        Assert.All(WeaponTable.All, w => Assert.Equal(w.IsStoreWeapon, w.StoreTag is not null));
        Assert.Equal(10, WeaponTable.All.Count(w => w.IsStoreWeapon));
        Assert.Null(WeaponTable.ForStoreIndex(WeaponTable.StoreWeapons.Count));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(WeaponTable.RemoteBombSlot)]
    [InlineData(-1)]
    [InlineData(WeaponTable.SlotCount)]
    public void StoreWeaponInSlot_OfASlotOutsideTheStore_IsTheStartingPistol(int slot)
    {
        // Covers a real slot that the store does not sell, the bomb, and numbers just outside
        // either end of the table.
        Assert.Same(WeaponTable.Slot(WeaponTable.StartingSlot), WeaponTable.StoreWeaponInSlot(slot));
    }

    [Theory]
    [InlineData(0, new[] { 0, 1, 2, 3 })]
    [InlineData(1, new[] { 4, 5, 6, 7, 8 })]
    [InlineData(2, new[] { 9, 10, 11, 12 })]
    [InlineData(3, new[] { 13, 14, 15, 16, 17, 18, 32 })]
    [InlineData(4, new[] { 19, 20, 21, 22 })]
    [InlineData(5, new[] { 23, 24, 25, 26, 27, 28, 29 })]
    [InlineData(6, new[] { 30, 31 })]
    public void OverlayRows_ListTheSlotsOfEachRowInOrder(int row, int[] slots)
    {
        // The row count is fixed apart from the contents, so an eighth row would fail even though
        // the seven listed here still matched.
        Assert.Equal(7, WeaponTable.OverlayRows.Count);
        Assert.Equal(slots, WeaponTable.OverlayRows[row]);
    }

    [Fact]
    public void OverlayRows_CoverEverySlotExactlyOnce()
    {
        // Sorting is needed because rows do not follow slot order: slot 32 closes the row that
        // holds 13 to 18. Once sorted, a missing or repeated slot breaks the match with 0, 1, 2
        // and so on.
        var all = WeaponTable.OverlayRows.SelectMany(r => r).Order().ToArray();

        Assert.Equal(Enumerable.Range(0, WeaponTable.SlotCount), all);
    }

    [Theory]
    [InlineData(0, WeaponClass.Pistol)]
    [InlineData(2, WeaponClass.Shotgun)]
    public void OverlayRow_HoldsOneClass(int row, WeaponClass cls) =>
        Assert.All(WeaponTable.OverlayRows[row], s => Assert.Equal(cls, WeaponTable.Slot(s).Class));

    [Theory]
    [MemberData(nameof(FirearmSlots))]
    public void Firearm_HasAmmunitionAndAFiringPace(int slot)
    {
        var w = WeaponTable.Slot(slot);

        Assert.True(w.Magazine >= 1, $"{w.Name} magazine {w.Magazine}");
        Assert.True(w.Reserve >= 0, $"{w.Name} reserve {w.Reserve}");
        Assert.True(w.Pellets >= 1, $"{w.Name} pellets {w.Pellets}");
        // IsFinite is needed because positive infinity would pass the first comparison, yet such a
        // weapon could not fire a second shot.
        Assert.True(w.SecondsPerShot > 0f && float.IsFinite(w.SecondsPerShot), $"{w.Name} {w.SecondsPerShot} s per shot");
        Assert.True(w.Damage > 0f && w.Range > 0f && w.ReloadClipLength > 0f, w.Name);
        Assert.InRange(w.AimFov, 5f, 60f);
        // The sound index must point at a store position, so firearms outside the store borrow a
        // store weapon's sound.
        Assert.InRange(w.FireSoundIndex, 0, WeaponTable.StoreWeapons.Count - 1);
    }

    /// <summary>
    /// A reserve of -1 marks weapons that carry none. It differs from 0, which the firearm test
    /// accepts as a valid reserve.
    /// </summary>
    [Theory]
    [InlineData(WeaponClass.Melee)]
    [InlineData(WeaponClass.RemoteBomb)]
    public void BladesAndTheBomb_HaveNoReserve(WeaponClass cls) =>
        Assert.All(WeaponTable.All.Where(w => w.Class == cls), w => Assert.Equal(-1, w.Reserve));

    [Fact]
    public void GrenadeThrower_CarriesSpareGrenades()
    {
        // Single fails on none or several, and returns the one match for the checks that follow.
        var thrower = Assert.Single(WeaponTable.All, w => w.Class == WeaponClass.GrenadeThrower);
        Assert.True(thrower.Reserve >= 1);
        Assert.True(thrower.Magazine >= 1);
    }

    [Theory]
    [MemberData(nameof(AllSlots))]
    public void Weapon_AimingNeverWidensTheSpreadAndAShotTakesTime(int slot)
    {
        var w = WeaponTable.Slot(slot);

        // Using the normal spread as the upper bound allows equal values, so a weapon may gain
        // nothing from aiming but cannot lose accuracy.
        Assert.InRange(w.SpreadAim, 0f, w.SpreadNormal);
        Assert.True(w.SecondsPerShot > 0f, w.Name);
        // At 0.1 s per shot the rate is 60 / 0.1 = 600. The last argument is a float, so it is a
        // tolerance of 3 rounds per minute, not a number of decimals.
        Assert.Equal(60f / w.SecondsPerShot, w.RoundsPerMinute, 3f);
    }

    [Fact]
    public void FireRate_AutomaticsAreQuickAndSnipersSlow()
    {
        Assert.All(WeaponTable.All.Where(w => w.Automatic), w =>
        {
            Assert.True(w.RoundsPerMinute / 60f > 5f, $"{w.Name} fires {w.RoundsPerMinute} rpm");
            // The bounds leave one round per minute of slack around 600 and 900, so that rounding
            // in a rate derived from seconds per shot does not fail the test.
            Assert.InRange(w.RoundsPerMinute, 599f, 901f);
        });
        Assert.All(WeaponTable.All.Where(w => w.Class == WeaponClass.Sniper), w =>
        {
            Assert.False(w.Automatic);
            // Fewer than 1.5 shots per second is under 90 rounds per minute, or more than about
            // 0.67 s between shots.
            Assert.True(w.RoundsPerMinute / 60f < 1.5f, $"{w.Name} fires {w.RoundsPerMinute} rpm");
        });
    }

    [Fact]
    public void Pellets_ShotgunsFireEightAndEverythingElseOne() =>
        Assert.All(WeaponTable.All, w => Assert.Equal(w.Class == WeaponClass.Shotgun ? 8 : 1, w.Pellets));

    [Fact]
    public void Splash_OnlyExplosivesHaveIt()
    {
        Assert.All(WeaponTable.All, w =>
        {
            // Radius and damage are both compared with this flag, so an explosive lacking either
            // fails, as does any other class having either.
            var explosive = w.Class is WeaponClass.RocketLauncher or WeaponClass.GrenadeThrower or WeaponClass.RemoteBomb;
            Assert.Equal(explosive, w.SplashRadius > 0f);
            Assert.Equal(explosive, w.SplashDamage > 0f);
        });
    }

    /// <summary>
    /// At 100 health, two to four hits means damage from 25 to just under 100. At 300 health, at
    /// most ten hits raises the floor to 30, since 300 / 30 = 10. A rifle must satisfy both.
    /// </summary>
    [Theory]
    [InlineData(100f)]
    [InlineData(300f)]
    public void Rifles_DropASoldierInAFewBodyShots(float health) =>
        Assert.All(WeaponTable.All.Where(w => w.Class == WeaponClass.Rifle), w =>
            Assert.InRange(MathF.Ceiling(health / w.Damage), 2f, health <= 100f ? 4f : 10f));

    [Fact]
    public void Damage_PistolsHitSofterThanRiflesAndSnipersHardest()
    {
        var store = WeaponTable.All.Where(w => w.StoreIndex is not null).ToList();
        var rifles = WeaponTable.All.Where(w => w.Class == WeaponClass.Rifle).ToList();

        // Even the strongest store pistol must stay below the weakest store rifle. The sniper
        // check on the next line takes in rifles outside the store as well.
        Assert.True(store.Where(w => w.Class == WeaponClass.Pistol).Max(w => w.Damage) < store.Where(w => w.Class == WeaponClass.Rifle).Min(w => w.Damage));
        Assert.All(WeaponTable.All.Where(w => w.Class == WeaponClass.Sniper), s => Assert.True(s.Damage > rifles.Max(r => r.Damage), s.Name));
        Assert.True(WeaponTable.StoreWeapons[8].Damage >= 100f, "the store sniper should drop a 100 hp soldier in one shot");
    }

    [Fact]
    public void StoreWeapons_LaterInTheStoreAndSameClass_DealMoreDamagePerSecond()
    {
        // Counts every pellet as a hit: 10 damage with 8 pellets at 0.8 s per shot makes 100 per
        // second.
        static float Dps(WeaponSpec w) => w.Damage * w.Pellets / w.SecondsPerShot;
        foreach (var group in WeaponTable.All.Where(w => w.StoreIndex is not null).GroupBy(w => w.Class))
        {
            var ordered = group.OrderBy(w => w.StoreIndex).ToList();
            // Starts at 1 to compare each weapon with the one before it, so a class with a single
            // store weapon has nothing to compare. Equal values fail, as the rise must be strict.
            for (var i = 1; i < ordered.Count; i++)
            {
                Assert.True(Dps(ordered[i]) > Dps(ordered[i - 1]), $"{ordered[i].Name} should out-damage {ordered[i - 1].Name}");
            }
        }
    }

    /// <summary>
    /// The values include the first slot past the end, 33, and both integer extremes, so the range
    /// check has to hold without overflowing.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(33)]
    [InlineData(1000)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Slot_UnknownSlotGivesTheStartingPistol(int slot) =>
        Assert.Same(WeaponTable.All[WeaponTable.StartingSlot], WeaponTable.Slot(slot));

    /// <summary>
    /// Slot 0 and slot 32 are the two ends of the valid range, where an off-by-one in the range
    /// check would return the pistol instead.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(31)]
    [InlineData(32)]
    public void Slot_KnownSlotGivesItsOwnWeapon(int slot) =>
        Assert.Same(WeaponTable.All[slot], WeaponTable.Slot(slot));
}
