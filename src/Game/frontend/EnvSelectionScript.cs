using System.Globalization;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Audio;
using Ironvale.Game.Content;
using Ironvale.Game.Save;

namespace Ironvale.Game.Frontend;

/// <summary>
/// The team-deathmatch battlefield choice: every battlefield has a coin entry cost. The battlefield shown
/// as chosen, the cost Play takes and the battlefield that loads are always the same one.
/// </summary>
public sealed class EnvSelectionScript : Behaviour
{
    public List<Image> isSelectedImg = [];
    public List<SceneObject> btnBorder = [];

    /// <summary>Entry 0 = not chosen, entry 1 = chosen.</summary>
    public List<Picture> isSelectedOrNot = [];

    public List<int> envAmount = [];
    public SceneObject notEnoughCoins = null!;
    public int playAmount;
    public Text coinText = null!;

    // The fee taken for the line-up now showing; given back unless the match loads.
    private int heldEntry;

    /// <summary>
    /// Every way into the panel (the weapon panel's shortcut, the mode panel) starts on the first
    /// battlefield, so a choice left behind earlier, or a solo environment, never loads in its place.
    /// </summary>
    protected override void OnEnabled()
    {
        notEnoughCoins.SetActive(false);
        Choose(0);
    }

    public void BtnOnEnvClick(int envID)
    {
        SoundHandlerScript.Insatnce!.BtnClickSFX(0);
        if (Save.GetInt(SaveKeys.Coins) < envAmount[envID])
        {
            notEnoughCoins.SetActive(true);
            return;
        }
        Choose(envID);
    }

    private void Choose(int envID)
    {
        World.FindRequired<MMStatsHolder>().selectedEnvID = envID;
        for (var i = 0; i < isSelectedImg.Count; i++)
        {
            isSelectedImg[i].Picture = isSelectedOrNot[i == envID ? 1 : 0];
            btnBorder[i].SetActive(i == envID);
        }
        playAmount = envAmount[envID];
        Log.Info(playAmount.ToString(CultureInfo.InvariantCulture) + " Play Amount");
    }

    /// <summary>
    /// Takes the entry cost and counts the coin display down. A balance that does not cover the cost
    /// shows the not-enough-coins panel and takes nothing; returns whether the cost was paid.
    /// </summary>
    public bool AmountTDMReduct()
    {
        Log.Info("Reducting");
        var coins = Save.GetInt(SaveKeys.Coins);
        if (coins < playAmount)
        {
            notEnoughCoins.SetActive(true);
            return false;
        }
        Save.SetInt(SaveKeys.Coins, coins - playAmount);
        heldEntry = playAmount;
        World.FindRequired<MMStatsHolder>().ReductAmountM(playAmount, coinText);
        return true;
    }

    /// <summary>The match is loading: the fee is spent.</summary>
    public void KeepEntry() => heldEntry = 0;

    /// <summary>The line-up was left without a match: the fee goes back and the display counts up.</summary>
    public void RefundEntry()
    {
        if (heldEntry <= 0)
            return;
        var amount = heldEntry;
        heldEntry = 0;
        Log.Info("Entry fee returned");
        var holder = World.FindRequired<MMStatsHolder>();
        holder.StartTask(holder.AddTotalCoins(amount, coinText), nameof(MMStatsHolder.AddTotalCoins));
    }
}

/// <summary>On the line-up panel: leaving it by any way but the match gives the entry fee back.</summary>
public sealed class LineUpEntryFee : Behaviour
{
    public EnvSelectionScript battlefields = null!;

    protected override void OnDisabled() => battlefields.RefundEntry();
}
