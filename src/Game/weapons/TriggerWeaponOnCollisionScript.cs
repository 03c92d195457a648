using Ironvale.Engine.Core;

namespace Ironvale.Game.Weapons;

/// <summary>The remote-bomb crate: the first time the player walks in, the charge is put in hand; later visits do nothing.</summary>
public sealed class TriggerWeaponOnCollisionScript : Behaviour
{
    public bool isOnce;
    public PlayerControllerWrapperScript PCW = null!;
    public SceneObject? effect;
    public List<SceneObject> objToEnable = [];
    public List<SceneObject> objToDisable = [];

    /// <summary>Kept with the crate; the crate shows no dialog of its own.</summary>
    public string message = "";

    protected override void OnTriggerEntered(SceneObject other)
    {
        if (isOnce || !other.CompareTag("Player"))
            return;
        PCW.EquipWeapon(PlayerControllerWrapperScript.RemoteBombSlot);
        isOnce = true;
        effect?.SetActive(false);
        foreach (var o in objToEnable)
            o.SetActive(true);
        foreach (var o in objToDisable)
            o.SetActive(false);
    }
}
