using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Kits.Soldiers;

namespace Ironvale.Game.Deathmatch;

/// <summary>
/// The three-line kill feed: killer, gun, victim, a head-shot mark, names in their team's colours. A new
/// line takes the first free slot (the first one when all three are shown); a line goes after a few seconds.
/// </summary>
public sealed class KillGuiHandler : Behaviour
{
    public static readonly Color32 TeamAColour = new(110, 190, 255);
    public static readonly Color32 TeamBColour = new(255, 96, 80);

    public List<SceneObject> killHolder = [];
    public List<Text> killBy = [];
    public List<Text> killPerson = [];
    public List<Image> gunsVectorImage = [];
    public List<Picture> gunsVector = [];

    /// <summary>The head-shot mark of each slot.</summary>
    public List<SceneObject> headshotMark = [];

    /// <summary>Game seconds a line stays.</summary>
    public float lineSeconds = 5f;

    private readonly double[] shownAt = new double[3];

    /// <summary>A kill: the killer's and victim's names, and the killer's gun (an icon index; below 0 any icon).</summary>
    public void ShowKIllSlide(string killBy, string killPerson, int gunID) => ShowKIllSlide(killBy, killPerson, gunID, -1, false);

    /// <summary>The same, with the killer's team for the colours (0 team A, 1 team B) and whether it was a head-shot.</summary>
    public void ShowKIllSlide(string killBy, string killPerson, int gunID, int killerTeam, bool headshot)
    {
        var slot = killHolder.FindIndex(h => !h.ActiveSelf);
        if (slot < 0)
            slot = 0;
        this.killBy[slot].Value = killBy;
        this.killPerson[slot].Value = killPerson;
        if (killerTeam >= 0)
        {
            this.killBy[slot].Color = killerTeam == 0 ? TeamAColour : TeamBColour;
            this.killPerson[slot].Color = killerTeam == 0 ? TeamBColour : TeamAColour;
        }
        if (gunsVector.Count > 0)
            gunsVectorImage[slot].Picture = gunID >= 0 && gunID < gunsVector.Count ? gunsVector[gunID] : gunsVector[World.Rng.Next(gunsVector.Count)];
        if (slot < headshotMark.Count)
            headshotMark[slot].SetActive(headshot);
        killHolder[slot].SetActive(true);
        if (slot < shownAt.Length)
            shownAt[slot] = Time.Time;
    }

    protected override void OnFrame()
    {
        for (var i = 0; i < killHolder.Count && i < shownAt.Length; i++)
        {
            if (killHolder[i].ActiveSelf && Time.Time - shownAt[i] > lineSeconds)
                killHolder[i].SetActive(false);
        }
    }

    /// <summary>The icon of carrier slot <paramref name="slot"/> (the feed's icons are the carrier's, by slot).</summary>
    public static int IconOfSlot(int slot) => slot;

    /// <summary>The carrier slot of the gun a kind of soldier carries.</summary>
    public static int IconOfKind(SoldierKind kind) => kind switch
    {
        SoldierKind.Pistol => 4,
        SoldierKind.Shotgun => 11,
        SoldierKind.Assault => 24,
        SoldierKind.Boss => 19,
        _ => 26,
    };
}
