using Ironvale.Engine.Core;

namespace Ironvale.Game.Save;

/// <summary>Writes the first-run defaults of the saved keys, once per installation.</summary>
public sealed class GameplayStatistic : Behaviour
{
    /// <summary>Wipes the whole store each time the object is enabled (development only).</summary>
    public bool isCleared;

    /// <summary>The first-run defaults in the order they are written; "v1.0" comes last, separately.</summary>
    internal static IEnumerable<(string Key, object Value)> Defaults(Random rng)
    {
        yield return ("sensitivity", 3.5f);
        yield return ("isAutoFire", 0);
        yield return ("MMT", 0);
        yield return ("isSound", 0);
        yield return ("GrenadeCounter", 3);
        yield return ("haveCoins", 1000);
        for (var env = 1; env <= 5; env++)
            yield return ($"Env_{env}", 1);
        for (var env = 1; env <= 7; env++)
            yield return ($"isEnv_{env}", env <= 3 ? 1 : 0);
        for (var env = 1; env <= 7; env++)
            yield return ($"Env_{env}_Sq", 0);
        for (var env = 1; env <= 7; env++)
            yield return ($"isEnv_{env}_Sq", env <= 3 ? 1 : 0);
        yield return ("Pistol_1", 1);
        yield return ("Carbin", 1);
        foreach (var weapon in new[] { "CQ16", "spectreM4", "DoublePistol", "pdr", "thumper", "HMG", "Sniper", "BFG", "RPG" })
            yield return (weapon, 0);
        yield return ("music", 0.6f);
        yield return ("sound", 0.5f);
        yield return ("PlayerName", "Player" + rng.Next(111, 1235456).ToString(System.Globalization.CultureInfo.InvariantCulture));
        yield return ("playerIconID", 3);
        yield return ("SelectedFlagID", 11);
        yield return ("PlayerKills", 0);
        yield return ("PlayerHeadshots", 0);
        yield return ("isTDMT", 0);
        yield return ("PlayerKillRank", 100);
        yield return ("PlayerHeadshotRank", 100);
        yield return ("isTDMPlayed", 0);
    }

    protected override void OnEnabled()
    {
        if (isCleared)
            Save.DeleteAll();
        if (Save.GetInt("v1.0") != 0)
            return;
        Log.Info("Reset");
        foreach (var (key, value) in Defaults(World.Rng))
        {
            switch (value)
            {
                case int i:
                    Save.SetInt(key, i);
                    break;
                case float f:
                    Save.SetFloat(key, f);
                    break;
                case string s:
                    Save.SetString(key, s);
                    break;
            }
        }
        Save.SetInt("v1.0", 1);
    }
}
