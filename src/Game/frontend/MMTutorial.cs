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
