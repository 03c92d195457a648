using Ironvale.Engine.Rendering;

namespace Ironvale.Game.Deathmatch;

/// <summary>One member of a team in a match: who it is, and its kills and deaths so far.</summary>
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
