using Ironvale.Engine.Core;
using Ironvale.Game.Content;

namespace Ironvale.Game.Frontend;

/// <summary>
/// Adapts the weapon selection to the menu tutorial: on the first visit the player can only go on (Next),
/// not back. The scene's Next control calls <see cref="ChangeSceneIDFOrTutorial"/> and then returns to the menu.
/// </summary>
public sealed class MMWeaponSelectionTutorialHandler : Behaviour
{
    public SceneObject btnNext = null!;
    public SceneObject btnBack = null!;

    protected override void OnEnabled()
    {
        if (Save.GetInt(SaveKeys.MenuTutorial) == 0 && MMTutorial.Instance is { sceneID: MMTutorial.Start })
        {
            btnNext.SetActive(true);
            btnBack.SetActive(false);
        }
    }

    public void ChangeSceneIDFOrTutorial()
    {
        var holder = World.FindFirst<MMTutorial>()
            ?? throw new InvalidOperationException("Scene configuration error: no menu tutorial step holder.");
        holder.sceneID = MMTutorial.WeaponSelectionPassed;
    }
}
