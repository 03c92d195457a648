using Ironvale.Engine.Core;

namespace Ironvale.Game.Missions;

/// <summary>The in-level tutorial's entry points that shots reach; the tutorial steps build on it.</summary>
public sealed class TutorialHandlerScript : Behaviour
{
    public bool weaponSwitcherShown;

    /// <summary>Set once the weapon screen has been used: the last step of the tutorial.</summary>
    public bool missionTutorialComplete;

    public void TriggerWeaponSwitcherTutorial()
    {
        weaponSwitcherShown = true;
        Log.Info("Weapon switcher tutorial");
    }

    /// <summary>The weapon screen reports that a weapon was chosen or the screen closed.</summary>
    public void TriggerMissionTutorialComplete()
    {
        missionTutorialComplete = true;
        Log.Info("Mission tutorial complete");
    }
}
