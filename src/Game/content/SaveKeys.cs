using System.Globalization;

namespace Ironvale.Game.Content;

/// <summary>
/// Every key the game keeps in the save store. The spellings are what saved files already hold, odd ones
/// included, so they never change; code uses these names instead of spelling a key again.
/// </summary>
public static class SaveKeys
{
    /// <summary>Set once the first-run defaults are written.</summary>
    public const string FirstRunDone = "v1.0";

    public const string Coins = "haveCoins";
    public const string PlayerName = "PlayerName";
    public const string PlayerIcon = "playerIconID";
    public const string SelectedFlag = "SelectedFlagID";
    public const string Language = "languageID";
    public const string Kills = "PlayerKills";
    public const string Headshots = "PlayerHeadshots";
    public const string KillRank = "PlayerKillRank";
    public const string HeadshotRank = "PlayerHeadshotRank";

    // Settings.
    public const string Music = "music";
    public const string Sound = "sound";
    public const string IsSound = "isSound";
    public const string Sensitivity = "sensitivity";
    public const string AutoFire = "isAutoFire";
    public const string AdConsent = "adConsent";

    /// <summary>The frame-rate cap; a save without it (older versions) follows the display.</summary>
    public const string FrameRateCap = "frameRateCap";

    /// <summary>The difficulty chosen in the settings ("recruit", "regular", "veteran", "adaptive"); a save without it plays regular.</summary>
    public const string Difficulty = "difficulty";

    // What the adaptive difficulty has learned: the enemies' reaction-time and aim-error factors, and the
    // line its last match left. A save without them starts at 1 and "".
    public const string AdaptiveReaction = "adaptiveReaction";
    public const string AdaptiveAimError = "adaptiveAimError";
    public const string AdaptiveNote = "adaptiveNote";

    // Tutorials and first visits.
    public const string MenuTutorial = "MMTutorial";
    public const string MenuTutorialShown = "MMT";
    public const string TeamDeathmatchTutorial = "isTDMT";
    public const string TeamDeathmatchPlayed = "isTDMPlayed";

    // Weapons: the slot the player carries in, the store's last shown and picked weapons, grenades.
    public const string EquippedWeapon = "EquipedWeaponID";
    public const string StoreShownWeapon = "CurrentWeapon";
    public const string StorePickedWeapon = "EquipWeapon";
    public const string GrenadeCounter = "GrenadeCounter";

    // Bought weapons, one key per store weapon (the weapon table's StoreTag), and one the store no longer sells.
    public const string ServicePistol = "Pistol_1";
    public const string Carbine = "Carbin";
    public const string AssaultRifle = "CQ16";
    public const string Spectre = "spectreM4";
    public const string TwinPistols = "DoublePistol";
    public const string PdrCompact = "pdr";
    public const string Thumper = "thumper";
    public const string HeavyMachineGun = "HMG";
    public const string Sniper = "Sniper";
    public const string Launcher = "BFG";
    public const string OldRocketLauncher = "RPG";

    /// <summary>The store's own mark that store weapon <paramref name="storeIndex"/> is bought: the bare number.</summary>
    public static string BoughtMarker(int storeIndex) => Number(storeIndex);

    /// <summary>Levels unlocked in environment <paramref name="env"/> (from 1).</summary>
    public static string EnvLevels(int env) => "Env_" + Number(env);

    /// <summary>Whether environment <paramref name="env"/> (from 1) is open.</summary>
    public static string EnvOpen(int env) => "isEnv_" + Number(env);

    /// <summary>
    /// The most stars won on level <paramref name="level"/> (from 1) of environment <paramref name="env"/>
    /// (from 1); saves from before stars read 0.
    /// </summary>
    public static string LevelStars(int env, int level) => EnvLevels(env) + "_L" + Number(level) + "_Stars";

    /// <summary>Squad levels unlocked in environment <paramref name="env"/> (from 1).</summary>
    public static string EnvSquadLevels(int env) => EnvLevels(env) + "_Sq";

    /// <summary>Whether the squad levels of environment <paramref name="env"/> (from 1) are open.</summary>
    public static string EnvSquadOpen(int env) => EnvOpen(env) + "_Sq";

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
