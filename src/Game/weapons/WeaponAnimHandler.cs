using Ironvale.Engine.Core;

namespace Ironvale.Game.Weapons;

/// <summary>On a weapon model: its animation hides or shows it, and a disabled model is parked out of the way.</summary>
public sealed class WeaponAnimHandler : Behaviour
{
    public SceneObject? DisabledPos;

    public void DisabledWeapon() => Owner.SetActive(false);

    public void EnabledWeapon() => Owner.SetActive(true);

    protected override void OnDisabled()
    {
        if (DisabledPos is not null)
            Transform.Position = DisabledPos.Transform.Position;
    }
}
