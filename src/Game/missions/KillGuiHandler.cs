using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;

namespace Ironvale.Game.Missions;

/// <summary>
/// The team match's kill feed: three lines of "killer, gun, victim". A new kill takes the first free
/// line, or the top one when all three are up; each line hides itself after a few seconds.
/// </summary>
public sealed class KillGuiHandler : Behaviour
{
    public List<SceneObject> killHolder = [];
    public List<Text> killBy = [];
    public List<Text> killPerson = [];
    public List<Image> gunsVectorImage = [];
    public List<Picture> gunsVector = [];

    /// <summary>Shows a kill; the gun id is not used, the icon is any of the feed's guns.</summary>
    public void ShowKIllSlide(string killBy, string killPerson, int gunID)
    {
        _ = gunID;
        var slot = killHolder.FindIndex(h => !h.ActiveSelf);
        if (slot < 0)
            slot = 0;
        this.killBy[slot].Value = killBy;
        this.killPerson[slot].Value = killPerson;
        if (gunsVector.Count > 0)
            gunsVectorImage[slot].Picture = gunsVector[World.Rng.Next(gunsVector.Count)];
        // Re-shown, so a reused line's own timer starts again.
        killHolder[slot].SetActive(false);
        killHolder[slot].SetActive(true);
    }
}
