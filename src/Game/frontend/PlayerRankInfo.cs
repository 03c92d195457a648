
/*
 * Holds one player's totals for the rank boards, where RankSystemHandler orders the same objects
 * by kills for one list and by head shots for the other.
 */
namespace Ironvale.Game.Frontend;

/// <summary>One listed player of the rank boards.</summary>
public sealed class PlayerRankInfo
{
    public int playerID;
    public string playerName = "";
    /// <summary>
    /// Index into the board's flagsSprites, clamped there; together with the name it decides which
    /// row is the player's own.
    /// </summary>
    public int playerFlagID;
    public int playerKills;
    public int playerHeadshots;

    public PlayerRankInfo() { }

    public PlayerRankInfo(int playerID, string playerName, int playerFlagID, int playerKills, int playerHeadshots) =>
        FillInfo(playerID, playerName, playerFlagID, playerKills, playerHeadshots);

    public void FillInfo(int playerID, string playerName, int playerFlagID, int playerKills, int playerHeadshots)
    {
        this.playerID = playerID;
        this.playerName = playerName;
        this.playerFlagID = playerFlagID;
        this.playerKills = playerKills;
        this.playerHeadshots = playerHeadshots;
    }
}
