using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Game.Weapons;

/// <summary>
/// Shows and hides a panel (its own object) and, while it is shown, locks a list of buttons. Marked
/// <see cref="isOnce"/>, the next showing leaves the buttons usable once.
/// </summary>
public sealed class InGameINventoryHandler : Behaviour
{
    public SceneObject? resetPos;
    public bool isOnce;
    public List<Button> btns = [];

    public void EnableScreen()
    {
        Owner.SetActive(true);
        if (!isOnce)
            SetButtonStats(false);
        else
            isOnce = false;
    }

    public void DisableScreen()
    {
        Owner.SetActive(false);
        SetButtonStats(true);
    }

    protected override void OnDisabled()
    {
        if (resetPos is not null)
            Transform.Position = resetPos.Transform.Position;
        Owner.SetActive(false);
    }

    public void SetIsOnce(bool toSet) => isOnce = toSet;

    public void SetButtonStats(bool toSet)
    {
        foreach (var b in btns)
            b.Interactable = toSet;
    }
}
