using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;
using Ironvale.Game.Player;

namespace Ironvale.Game.Missions;

/// <summary>
/// The in-level tutorial: looking, moving, firing at the board, shooting the demo enemy, switching
/// weapons, then the real fight. Each step is a timed call; nothing checks that the step before it ran.
/// A scene has a tutorial exactly when it holds one of these, and it hides its own object at the end.
/// </summary>
public sealed class TutorialHandlerScript : Behaviour
{
    /// <summary>The animation flag the demo enemy stands by; cleared, it falls.</summary>
    public const string DemoEnemyFlag = "isTrue";

    public const float LookAreaDelay = 12f;
    public const float JoyStickDelay = 4f;
    public const float DemoEnemyFallDelay = 3f;
    public const float DemoEnemyHideDelay = 2f;
    public const float SwitchTutorialDelay = 5f;
    public const float DialogueStayAtEnd = 5f;

    /// <summary>[0] looking, [1] moving, [2] firing, [3] switching weapons, [4] done.</summary>
    public List<string> tutorialText = [];
    public SceneObject tutorialDialogue = null!;
    public Text desTM = null!;
    public List<SceneObject> btnFire = [];
    public SceneObject lookAreaTutorial = null!, joystickTutorial = null!, weaponSwitcherTutorial = null!;
    public SceneObject fireTriggerer = null!;
    public SceneObject demoEnemy = null!;
    public SceneObject SwitcherT = null!;
    public SceneObject blocker = null!;
    public SceneObject enemies = null!;

    /// <summary>The step whose text the dialogue shows last, -1 before the first.</summary>
    public int shownText = -1;

    /// <summary>Set once the weapon screen has been used: the last step of the tutorial.</summary>
    public bool missionTutorialComplete;

    /// <summary>The steps take their texts by position: a scene must give all five.</summary>
    public const int StepCount = 5;

    protected override void OnStarted()
    {
        if (tutorialText.Count < StepCount)
            throw new InvalidOperationException($"Scene configuration error: the tutorial has {tutorialText.Count} step texts, not {StepCount}.");
        UIManagerScript.Required.ToSetPlayerUI(false);
        SetAll(btnFire, false);
    }

    public void TriggerLookAreaWithDelay()
    {
        if (!missionTutorialComplete)
            Invoke(nameof(TriggerLookAreaT), LookAreaDelay);
    }

    public void TriggerLookAreaT()
    {
        ShowDialogue(0);
        lookAreaTutorial.SetActive(true);
    }

    public void TriggerJoyStickTutorialWithDelay()
    {
        if (!missionTutorialComplete)
            Invoke(nameof(TriggerJoyStickTutorial), JoyStickDelay);
    }

    public void TriggerJoyStickTutorial()
    {
        lookAreaTutorial.SetActive(false);
        joystickTutorial.SetActive(true);
        ShowDialogue(1);
        fireTriggerer.SetActive(true);
    }

    public void TriggerFireTutorial()
    {
        ShowDialogue(2);
        SetAll(btnFire, true);
    }

    /// <summary>A shot hit the demo enemy: it falls, then goes, and the weapon-switch step follows.</summary>
    public void TriggerWeaponSwitcherTutorial()
    {
        Invoke(nameof(DisablingAnimDemoEnemy), DemoEnemyFallDelay);
        // Once the fight is on, the switch prompt would only take the fire buttons away again.
        if (!missionTutorialComplete)
            Invoke(nameof(TriggerSwitchTutorialWithDelay), SwitchTutorialDelay);
    }

    public void DisablingAnimDemoEnemy()
    {
        demoEnemy.Require<Animator>().Controller.SetBool(DemoEnemyFlag, false);
        Invoke(nameof(DisableEnemyDemo), DemoEnemyHideDelay);
    }

    public void DisableEnemyDemo() => demoEnemy.SetActive(false);

    public void TriggerSwitchTutorialWithDelay()
    {
        SetAll(btnFire, false);
        Log.Info("Swicher T Triggered!");
        ShowDialogue(3);
        weaponSwitcherTutorial.SetActive(true);
    }

    /// <summary>The weapon screen was used: the fire buttons come back, the gate opens and the enemies come.</summary>
    public void TriggerMissionTutorialComplete()
    {
        missionTutorialComplete = true;
        // The fight is on: steps still waiting would put old prompts over it, and hints left up would stay for good.
        CancelInvoke(nameof(TriggerLookAreaT));
        CancelInvoke(nameof(TriggerJoyStickTutorial));
        CancelInvoke(nameof(TriggerSwitchTutorialWithDelay));
        lookAreaTutorial.SetActive(false);
        joystickTutorial.SetActive(false);
        fireTriggerer.SetActive(false);
        SetAll(btnFire, true);
        SwitcherT.SetActive(false);
        ShowDialogue(4);
        // Equipping again within the five seconds keeps the dialogue up for the full time.
        CancelInvoke(nameof(AutoDisableDes));
        Invoke(nameof(AutoDisableDes), DialogueStayAtEnd);
        blocker.SetActive(false);
        enemies.SetActive(true);
    }

    public void AutoDisableDes()
    {
        tutorialDialogue.SetActive(false);
        Owner.SetActive(false);
    }

    /// <summary>Hides the dialogue box; the firing step's volume calls it a while after the step.</summary>
    public void HideDialogue() => tutorialDialogue.SetActive(false);

    /// <summary>Shows the current step's text again, after the texts changed (a gamepad came or went).</summary>
    public void RefreshText()
    {
        if (shownText >= 0)
            LocalizedText.Set(desTM, tutorialText[shownText]);
    }

    private void ShowDialogue(int step)
    {
        shownText = step;
        LocalizedText.Set(desTM, tutorialText[step]);
        tutorialDialogue.SetActive(true);
    }

    private static void SetAll(List<SceneObject> group, bool show)
    {
        foreach (var o in group)
            o.SetActive(show);
    }
}

/// <summary>
/// The volume that starts the firing step: the first collider that enters (whatever its tag) hides the
/// marker, starts the step, wakes the shooting board and takes the move hint away; later entries do nothing.
/// </summary>
public sealed class TriggeringFireTutorial : Behaviour
{
    public const float DialogueStay = 4f;

    public bool isOnce;
    public SceneObject effect = null!;
    public AnimatorController fireBoardAnimator = null!;
    public TutorialHandlerScript tHandler = null!;

    protected override void OnTriggerEntered(SceneObject other)
    {
        if (isOnce)
            return;
        effect.SetActive(false);
        tHandler.TriggerFireTutorial();
        fireBoardAnimator.Enabled = true;
        tHandler.joystickTutorial.SetActive(false);
        isOnce = true;
        Invoke(nameof(HideDialogue), DialogueStay);
    }

    public void HideDialogue() => tHandler.HideDialogue();
}

/// <summary>A volume that, the first time the player walks in, shows its message and switches its objects.</summary>
public sealed class TriggerPopUpOnTriggerScript : Behaviour
{
    public bool isOnce;
    public string message = "";
    public List<SceneObject> objToEnable = [];
    public List<SceneObject> objToDisable = [];

    protected override void OnTriggerEntered(SceneObject other)
    {
        if (isOnce || other.Tag != ObjectEnableOnTriggerScript.PlayerTag)
            return;
        UIManagerScript.Required.TriggerPopUpMessage(message);
        foreach (var o in objToEnable)
            o.SetActive(true);
        foreach (var o in objToDisable)
            o.SetActive(false);
        isOnce = true;
    }
}
