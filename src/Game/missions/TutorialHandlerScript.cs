using Ironvale.Engine.Core;

namespace Ironvale.Game.Missions;

/// <summary>The in-level tutorial's entry points that shots reach; the tutorial steps build on it.</summary>
public sealed class TutorialHandlerScript : Behaviour
{
    public bool weaponSwitcherShown;

    public void TriggerWeaponSwitcherTutorial()
    {
        weaponSwitcherShown = true;
        Log.Info("Weapon switcher tutorial");
    }
}
