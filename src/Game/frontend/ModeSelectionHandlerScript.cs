using Ironvale.Engine.Core;
using Ironvale.Game.Audio;
using Ironvale.Game.Save;

namespace Ironvale.Game.Frontend;

/// <summary>The mode panel: solo campaign, team deathmatch or free for all. Opening it selects solo.</summary>
public sealed class ModeSelectionHandlerScript : Behaviour
{
    /// <summary>The "selected" mark of each mode button, by mode.</summary>
    public List<SceneObject> modeIsSelected = [];

    protected override void OnEnabled() => OnModeSelectWithID(0);

    public void OnModeSelectWithID(int modeID)
    {
        SoundHandlerScript.Insatnce!.BtnClickSFX(0);
        foreach (var mark in modeIsSelected)
            mark.SetActive(false);
        modeIsSelected[modeID].SetActive(true);
        World.FindRequired<MMStatsHolder>().selectedMode = modeID;
    }
}
