using Ironvale.Engine.Core;
using Ironvale.Game.Content;

namespace Ironvale.Game.Frontend;

/// <summary>
/// Carries the menu tutorial's step across scene loads: 0 = start, 1 = the weapon selection has been
/// passed. Only a player who has never launched the tutorial battle gets one.
/// </summary>
public sealed class MMTutorial : Behaviour
{
    public const int Start = 0, WeaponSelectionPassed = 1;

    public static MMTutorial? Instance;

    public int sceneID;

    protected override void OnCreated()
    {
        if (Save.GetInt(SaveKeys.MenuTutorial) != 0)
            return;
        if (Instance is null || Instance.Owner.IsDestroyed)
        {
            World.KeepAcrossLoads(Owner);
            Instance = this;
        }
        else
        {
            Owner.Destroy();
        }
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
            Instance = null;
    }

    public void ToSetSceneID(int toSet) => sceneID = toSet;
}
