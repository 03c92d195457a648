/*
 * Fills the save store with starting values the first time it is enabled. OnEnabled walks the
 * pairs from Defaults, picks the setter by each value's type, and finally writes a marker that
 * makes later runs return early.
 */
using Ironvale.Engine.Core;
using Ironvale.Game.Content;

namespace Ironvale.Game.Save;

/// <summary>Writes the first-run defaults of the saved keys, once per installation.</summary>
public sealed class GameplayStatistic : Behaviour
{
    /// <summary>Wipes the whole store each time the object is enabled (development only).</summary>
    public bool isCleared;

    /// <summary>The first-run defaults in the order they are written; "v1.0" comes last, separately.</summary>
    internal static IEnumerable<(string Key, object Value)> Defaults(Random rng)
    {
        // The literal's type decides how a key is stored, so 3.5f is saved as a float and 0 as an
        // int; changing a literal's type changes the setter used.
        yield return (SaveKeys.Sensitivity, 3.5f);
        yield return (SaveKeys.AutoFire, 0);
        yield return (SaveKeys.MenuTutorialShown, 0);
        yield return (SaveKeys.IsSound, 0);
        yield return (SaveKeys.GrenadeCounter, 3);
        yield return (SaveKeys.Coins, 1000);
        // Level progress covers five environments, while the three loops below cover seven. In the
        // open flags, 1 to 3 start at 1 and 4 to 7 at 0.
        for (var env = 1; env <= 5; env++)
            yield return (SaveKeys.EnvLevels(env), 1);
        for (var env = 1; env <= 7; env++)
            yield return (SaveKeys.EnvOpen(env), env <= 3 ? 1 : 0);
        for (var env = 1; env <= 7; env++)
            yield return (SaveKeys.EnvSquadLevels(env), 0);
        for (var env = 1; env <= 7; env++)
            yield return (SaveKeys.EnvSquadOpen(env), env <= 3 ? 1 : 0);
        yield return (SaveKeys.ServicePistol, 1);
        yield return (SaveKeys.Carbine, 1);
        foreach (var weapon in new[] { SaveKeys.AssaultRifle, SaveKeys.Spectre, SaveKeys.TwinPistols, SaveKeys.PdrCompact, SaveKeys.Thumper, SaveKeys.HeavyMachineGun, SaveKeys.Sniper, SaveKeys.Launcher, SaveKeys.OldRocketLauncher })
            yield return (weapon, 0);
        yield return (SaveKeys.Music, 0.6f);
        yield return (SaveKeys.Sound, 0.5f);
        // The upper bound is exclusive, so the number runs from 111 to 1235455. It is drawn anew
        // each time the sequence is enumerated.
        yield return (SaveKeys.PlayerName, "Player" + rng.Next(111, 1235456).ToString(System.Globalization.CultureInfo.InvariantCulture));
        yield return (SaveKeys.PlayerIcon, 3);
        yield return (SaveKeys.SelectedFlag, 11);
        yield return (SaveKeys.Kills, 0);
        yield return (SaveKeys.Headshots, 0);
        yield return (SaveKeys.TeamDeathmatchTutorial, 0);
        yield return (SaveKeys.KillRank, 100);
        yield return (SaveKeys.HeadshotRank, 100);
        yield return (SaveKeys.TeamDeathmatchPlayed, 0);
    }

    protected override void OnEnabled()
    {
        // Comes before the marker test: the wipe removes the marker too, so the defaults are
        // written again.
        if (isCleared)
            Save.DeleteAll();
        if (Save.GetInt(SaveKeys.FirstRunDone) != 0)
            return;
        Log.Info("Reset");
        foreach (var (key, value) in Defaults(World.Rng))
        {
            // Handles int, float and string; a default of another type would be passed over
            // silently and needs its own case.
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
        // Written after the loop, so a run that breaks off midway leaves no marker and starts over
        // next time.
        Save.SetInt(SaveKeys.FirstRunDone, 1);
    }
}
