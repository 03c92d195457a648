/*
 * Wires a sound board before play: Assign gives a SoundHandlerScript its two players and fills its
 * clip fields from SoundLibrary. The board's fields start out null or empty, so a cue played
 * before Assign has run has nothing to play. Single cues take the library's clip itself, while
 * cues with several clips get a list of their own.
 */
using Ironvale.Engine.Audio;
using Ironvale.Game.Content;

namespace Ironvale.Game.Audio;

/// <summary>The sound board's scene configuration: its two channels and every clip of every cue.</summary>
public static class SoundBoardClips
{
    public static void Assign(SoundHandlerScript b, SoundPlayer music, SoundPlayer effects)
    {
        // The board's OnCreated applies saved volumes through these two players, so when a volume
        // is saved both must be set by the time it runs.
        b.bgSource = music;
        b.otherSource = effects;
        b.mmBG = SoundLibrary.MenuMusic;
        b.LWSBG = SoundLibrary.LevelWorldSelectionMusic;
        b.btnStoreSFX = SoundLibrary.Store;
        b.btnLevelClickSFX = SoundLibrary.LevelClick;
        b.btnEnvClickSFX = SoundLibrary.EnvClick;
        b.weaponSwitchSFX = SoundLibrary.WeaponSwitch;
        b.desDialogueSFX = SoundLibrary.DesDialogue;
        b.btnOkAppear = SoundLibrary.OkAppear;
        b.btnPause = SoundLibrary.Pause;
        b.ironSightSFX = SoundLibrary.IronSight;
        b.showInventorySFX = SoundLibrary.ShowInventory;
        b.headshotSFX = SoundLibrary.Headshot;
        b.playerDeadSound = SoundLibrary.PlayerDead;
        b.btnForwardSFX = SoundLibrary.Forward;
        b.btnBackSFX = SoundLibrary.Back;
        b.btnAddCoinSFX = SoundLibrary.AddCoin;
        b.btnNoSFX = SoundLibrary.No;
        b.btnYesSFX = SoundLibrary.Yes;
        b.btnNormalSFX = SoundLibrary.Normal;
        b.coinSFX = SoundLibrary.Coin;
        b.starSFX = SoundLibrary.Star;
        b.typingSFX = SoundLibrary.Typing;
        b.timerTik = SoundLibrary.TimerTick;
        b.tdmSlam = SoundLibrary.Slam;
        // Each spread builds a new list, so adding or removing entries on the board leaves the
        // library's collection alone. Order is kept, so an id passed to a trigger is also the
        // position in the library.
        b.weaponType = [.. SoundLibrary.WeaponType];
        b.pistolReadySFX = [.. SoundLibrary.PistolReady];
        b.RifleReadySFX = [.. SoundLibrary.RifleReady];
        b.SMGReadySFX = [.. SoundLibrary.SmgReady];
        b.ShotgunReadySFX = [.. SoundLibrary.ShotgunReady];
        b.SniperReadySFX = [.. SoundLibrary.SniperReady];
        b.RPGReadySFX = [.. SoundLibrary.RpgReady];
        b.gameplayBG = [.. SoundLibrary.GameplayMusic];
        b.missionCompleteFailedClips = [.. SoundLibrary.MissionCompleteFailed];
        // The board draws from this list at random, so it needs at least one clip; drawing from an
        // empty list throws.
        b.dieSFX = [.. SoundLibrary.Die];
        b.weaponFireSfx = [.. SoundLibrary.WeaponFire];
        b.buttonClicks = [.. SoundLibrary.ButtonClicks];
        b.hitCompanionMembersVO = [.. SoundLibrary.HitCompanionVO];
        b.hitEnemyMembersVO = [.. SoundLibrary.HitEnemyVO];
        b.matchWinVO = [.. SoundLibrary.MatchWinVO];
        b.matchLossVO = [.. SoundLibrary.MatchLossVO];
        b.takingLeadVO = [.. SoundLibrary.TakingLeadVO];
        b.losingLeadVO = [.. SoundLibrary.LosingLeadVO];
        b.reloadingVO = [.. SoundLibrary.ReloadingVO];
        b.atStartVO = [.. SoundLibrary.AtStartVO];
        b.apperingSFX = [.. SoundLibrary.Appearing];
    }
}
