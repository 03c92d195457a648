using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Content;

namespace Ironvale.Game.Weapons;

/// <summary>
/// The gun that lies where a soldier fell: a weapon drawn from the ones the player has reached in the
/// store. Walking into it puts that weapon in hand for the rest of the level, bought or not; nothing is saved.
/// </summary>
public sealed class InGameWeaponPickupScript : Behaviour
{
    public int weaponID;
    public List<int> weaponOrgGameID = [];
    public List<int> equipedWeaponID = [];
    public List<SceneObject> weaponModels = [];
    public SceneObject? pickupGameObject;
    public weaponselector wSelector = null!;

    /// <summary>The offers a store index opens: 0 and 1 both give the first two, 8 and 9 stop before the last; null keeps the last draw.</summary>
    public static (int Low, int High)? DrawRange(int currentWeapon) => currentWeapon switch
    {
        0 or 1 => (0, 1),
        >= 2 and <= 7 => (0, currentWeapon),
        8 or 9 => (0, 8),
        _ => null,
    };

    protected override void OnCreated() => wSelector = World.FindRequired<weaponselector>();

    protected override void OnEnabled()
    {
        if (DrawRange(Save.GetInt(SaveKeys.StoreShownWeapon)) is { } range)
            weaponID = World.Rng.Next(range.Low, range.High + 1);
        foreach (var m in weaponModels)
            m.SetActive(false);
        weaponModels[weaponID].SetActive(true);
    }

    protected override void OnDisabled()
    {
        if (equipedWeaponID.Count > 0)
            weaponID = World.Rng.Next(equipedWeaponID.Count);
    }

    protected override void OnTriggerEntered(SceneObject other)
    {
        if (!other.CompareTag("Player"))
            return;
        wSelector.SwitchWeaponWithIndex(weaponOrgGameID[equipedWeaponID[weaponID]]);
        pickupGameObject?.SetActive(false);
    }
}

/// <summary>Turns and gently lifts a pick-up's model, and breathes its glow, so it catches the eye.</summary>
public sealed class PickupShowcase : Behaviour
{
    public SceneObject spinner = null!;
    public List<MeshRenderer> glows = [];
    public float degreesPerSecond = 90f;
    public float bobHeight = 0.08f;
    public float baseHeight = 0.7f;
    public byte glowAlpha = 90;

    protected override void OnFrame()
    {
        var t = (float)Time.Time;
        spinner.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * degreesPerSecond * MathF.PI / 180f);
        spinner.Transform.LocalPosition = new Vector3(0f, baseHeight + (MathF.Sin(t * 2.2f) * bobHeight), 0f);
        var pulse = 0.65f + (0.35f * MathF.Sin(t * 3.1f));
        foreach (var g in glows)
            g.Tint = g.Tint with { A = (byte)(glowAlpha * pulse) };
    }
}
