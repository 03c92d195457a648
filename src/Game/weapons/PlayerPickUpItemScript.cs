using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Ironvale.Game.Missions;
using Ironvale.Game.Player;

namespace Ironvale.Game.Weapons;

/// <summary>
/// An item collected by holding a button while standing at it. Every held frame starts one more
/// progress task and each adds a little to the bar every 0.15 s, so the bar fills faster the longer it
/// is held; letting go empties it. Once full, the item is carried and the level's objective changes.
/// </summary>
public sealed class PlayerPickUpItemScript : Behaviour
{
    /// <summary>The level whose objective the item changes: it is won by clearing it once the item is carried.</summary>
    public const int ObjectiveLevel = 6;

    public const float StepSeconds = 0.15f;
    public const float StepFill = 0.001f;

    public SceneObject? objToPick;
    public bool isComplete;
    public bool isPress;
    public bool isTap;
    public Image filler = null!;
    public SceneObject btnPressButton = null!;
    public SceneObject? effect;
    public SceneObject? bombIcon;
    public string messageOnPickup = "";

    protected override void OnTriggerEntered(SceneObject other)
    {
        if (isComplete || !other.CompareTag("Player"))
            return;
        btnPressButton.SetActive(true);
        filler.Owner.SetActive(true);
        effect?.SetActive(false);
    }

    protected override void OnTriggerLeft(SceneObject other)
    {
        if (isComplete || !other.CompareTag("Player"))
            return;
        filler.FillAmount = 0f;
        btnPressButton.SetActive(false);
        filler.Owner.SetActive(false);
        effect?.SetActive(true);
    }

    public void OnButtonDown()
    {
        isPress = true;
        isTap = true;
    }

    public void OnButtonUp() => isPress = false;

    protected override void OnFrame()
    {
        if (!isTap)
            return;
        if (isPress)
        {
            StartTask(Progress(), nameof(Progress));
            return;
        }
        isTap = false;
        filler.FillAmount = 0f;
    }

    private IEnumerable<Wait?> Progress()
    {
        while (true)
        {
            yield return Wait.Seconds(StepSeconds);
            if (!isPress)
                yield break;
            filler.FillAmount = MathF.Min(1f, filler.FillAmount + StepFill);
            if (filler.FillAmount >= 1f)
            {
                Complete();
                yield break;
            }
        }
    }

    private void Complete()
    {
        objToPick?.SetActive(true);
        (LevelPlacemenetManager.Instance ?? throw new InvalidOperationException("Scene configuration error: a pick-up item needs a level placement."))
            .SetKIllBAseInLevel(ObjectiveLevel);
        objToPick?.SetActive(false);
        Owner.SetActive(false);
        btnPressButton.SetActive(false);
        filler.Owner.SetActive(false);
        bombIcon?.SetActive(true);
        UIManagerScript.Required.TriggerPopUpMessage(messageOnPickup);
        isComplete = true;
    }
}
