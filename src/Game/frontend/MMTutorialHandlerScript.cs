using Ironvale.Engine.Core;
using Ironvale.Game.Content;

namespace Ironvale.Game.Frontend;

/// <summary>
/// Adapts the menu to the tutorial step: at first the tutorial-battle buttons stand where the store and
/// the normal battle are; once the weapon selection has been passed the menu opens on the way to battle.
/// </summary>
public sealed class MMTutorialHandlerScript : Behaviour
{
    public SceneObject btnBattleTutorial = null!;
    public SceneObject btnStore = null!;
    public SceneObject btnOrgBattle = null!;
    public SceneObject btnTutorialBattle = null!;
    public List<SceneObject> MMScreen = [];
    public List<SceneObject> EnvSelectionScreen = [];

    protected override void OnEnabled()
    {
        if (Save.GetInt(SaveKeys.MenuTutorial) != 0)
            return;
        var holder = MMTutorial.Instance
            ?? throw new InvalidOperationException("Scene configuration error: the menu tutorial has no step holder.");
        switch (holder.sceneID)
        {
            case MMTutorial.Start:
                btnBattleTutorial.SetActive(true);
                btnTutorialBattle.SetActive(true);
                btnStore.SetActive(false);
                btnOrgBattle.SetActive(false);
                break;
            case MMTutorial.WeaponSelectionPassed:
                foreach (var o in MMScreen)
                    o.SetActive(false);
                foreach (var o in EnvSelectionScreen)
                    o.SetActive(true);
                break;
        }
    }
}
