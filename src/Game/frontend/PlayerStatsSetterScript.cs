using System.Globalization;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;

namespace Ironvale.Game.Frontend;

/// <summary>One row of a rank board: rank, flag, name and the board's value, with the top three decorated.</summary>
public sealed class PlayerStatsSetterScript : Behaviour
{
    public Text playerIDText = null!;
    public Text playerNameText = null!;
    public Text playerKillText = null!;
    public Image playerFlagImage = null!;
    public List<SceneObject> icons = [];
    public List<SceneObject> flairs = [];

    /// <summary>The mark that picks out the player's own row.</summary>
    public SceneObject ownRowMark = null!;

    public void SetPlayerData(int playerID, string playerName, Picture playerFlagSprite, int playerKills)
    {
        playerIDText.Value = playerID.ToString(CultureInfo.InvariantCulture);
        playerNameText.Value = playerName;
        playerFlagImage.Picture = playerFlagSprite;
        playerKillText.Value = playerKills.ToString(CultureInfo.InvariantCulture);
    }
}
