using Ironvale.Engine.Rendering;

namespace Ironvale.Game.Save;

/// <summary>One team-deathmatch member: id within its team, name, flag, and the kills and deaths of the match.</summary>
public sealed class PlayerInfo
{
    public int playerID;
    public string playerName = "";
    public Picture? playerFlagSprite;
    public int playerKills;
    public int playerDeaths;

    public PlayerInfo()
    {
    }

    public PlayerInfo(int id, string name, Picture? flag)
    {
        playerID = id;
        playerName = name;
        playerFlagSprite = flag;
    }

    public void FillInfo(int id, string name, Picture? flag, int kills, int deaths)
    {
        playerID = id;
        playerName = name;
        playerFlagSprite = flag;
        playerKills = kills;
        playerDeaths = deaths;
    }
}
