using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Audio;
using Ironvale.Game.Save;

namespace Ironvale.Game.Frontend;

/// <summary>The team-deathmatch battlefield choice: every battlefield has a coin entry cost.</summary>
public sealed class EnvSelectionScript : Behaviour
{
    public List<Image> isSelectedImg = [];
    public List<SceneObject> btnBorder = [];

    /// <summary>Entry 0 = not chosen, entry 1 = chosen.</summary>
    public List<Picture> isSelectedOrNot = [];

    public List<int> envAmount = [];
    public SceneObject notEnoughCoins = null!;
    public int playAmount;
    public Text? coinText;

    public void BtnOnEnvClick(int envID)
    {
        SoundHandlerScript.Insatnce!.BtnClickSFX(0);
        if (Save.GetInt("haveCoins") < envAmount[envID])
        {
            notEnoughCoins.SetActive(true);
            return;
        }
        World.FindRequired<MMStatsHolder>().selectedEnvID = envID;
        for (var i = 0; i < isSelectedImg.Count; i++)
        {
            isSelectedImg[i].Picture = isSelectedOrNot[i == envID ? 1 : 0];
            btnBorder[i].SetActive(i == envID);
        }
        playAmount = envAmount[envID];
        Log.Info(playAmount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " Play Amount");
    }

    /// <summary>
    /// Takes the entry cost and counts the coin display down. A balance that does not cover the cost
    /// shows the not-enough-coins panel and takes nothing; returns whether the cost was paid.
    /// </summary>
    public bool AmountTDMReduct()
    {
        Log.Info("Reducting");
        var coins = Save.GetInt("haveCoins");
        if (coins < playAmount)
        {
            notEnoughCoins.SetActive(true);
            return false;
        }
        Save.SetInt("haveCoins", coins - playAmount);
        World.FindRequired<MMStatsHolder>().ReductAmountM(playAmount, coinText);
        return true;
    }
}
