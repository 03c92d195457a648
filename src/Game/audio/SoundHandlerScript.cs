/*
 * Plays the game's sounds through two channels: bgSource holds one music clip at a time, and
 * otherSource plays one-shots. Public triggers pick a clip and hand it to PlayMusic, Once or
 * Voice; the level-selection and win/loss cues drive the music channel directly. The first board
 * created claims the static reference and is kept across loads, and later ones destroy their
 * owner. Clips and channels must be assigned before a trigger is called.
 */
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Game.Content;

namespace Ironvale.Game.Audio;

/// <summary>
/// The game's single sound board: a music channel and an effects channel, and one named cue per sound.
/// Survives every scene load; the copy each menu reload brings removes itself.
/// </summary>
public sealed class SoundHandlerScript : Behaviour
{
    /// <summary>
    /// Set by the first board's OnCreated and cleared when that board is destroyed, so callers can
    /// find null here before or after its life.
    /// </summary>
    public static SoundHandlerScript? Insatnce;

    public SoundPlayer bgSource = null!;
    public SoundPlayer otherSource = null!;

    public SoundClip mmBG = null!, LWSBG = null!, btnStoreSFX = null!, btnLevelClickSFX = null!, btnEnvClickSFX = null!,
        weaponSwitchSFX = null!, desDialogueSFX = null!, btnOkAppear = null!, btnPause = null!, ironSightSFX = null!,
        showInventorySFX = null!, headshotSFX = null!, playerDeadSound = null!, btnForwardSFX = null!, btnBackSFX = null!,
        btnAddCoinSFX = null!, btnNoSFX = null!, btnYesSFX = null!, btnNormalSFX = null!, coinSFX = null!, starSFX = null!,
        typingSFX = null!, timerTik = null!, tdmSlam = null!;

    /// <summary>
    /// Triggers that take an id index these lists directly, so an id outside the list throws. The
    /// others draw at random and need at least one entry.
    /// </summary>
    public List<SoundClip> weaponType = [], pistolReadySFX = [], RifleReadySFX = [], SMGReadySFX = [], ShotgunReadySFX = [],
        SniperReadySFX = [], RPGReadySFX = [], gameplayBG = [], missionCompleteFailedClips = [], dieSFX = [], weaponFireSfx = [],
        buttonClicks = [], hitCompanionMembersVO = [], hitEnemyMembersVO = [], matchWinVO = [], matchLossVO = [],
        takingLeadVO = [], losingLeadVO = [], reloadingVO = [], atStartVO = [], apperingSFX = [];

    /// <summary>The voice line that played last, for the on-screen caption.</summary>
    public SoundClip? LastVoiceLine { get; private set; }
    /// <summary>
    /// Time.RealTime at the moment the line was started; it means nothing while LastVoiceLine is
    /// null.
    /// </summary>
    public double LastVoiceLineAt { get; private set; }

    protected override void OnCreated()
    {
        // Comes before the duplicate check, so a board about to remove itself makes this call too.
        World.Platform.KeepScreenOn(true);
        if (Insatnce is null)
        {
            World.KeepAcrossLoads(Owner);
            Insatnce = this;
            ApplySavedVolumes();
        }
        else
        {
            // Destroys the whole owner object, not just this component, and leaves the surviving
            // board's channels and volumes untouched.
            Owner.Destroy();
        }
    }

    /// <summary>
    /// The player's saved volumes rule both channels; a volume that was never saved leaves the
    /// channel as the scene set it.
    /// </summary>
    public void ApplySavedVolumes()
    {
        // Without the key check, a player who never saved a volume would get GetFloat's fallback
        // instead of the scene's level.
        if (Save.HasKey(SaveKeys.Music))
            bgSource.Volume = Save.GetFloat(SaveKeys.Music);
        if (Save.HasKey(SaveKeys.Sound))
            otherSource.Volume = Save.GetFloat(SaveKeys.Sound);
    }

    protected override void OnDestroyed()
    {
        // A duplicate board is destroyed as well; without this test its removal would clear the
        // reference to the surviving one.
        if (Insatnce == this)
            Insatnce = null;
    }

    // ---- music ----

    /// <summary>The menu always has its music, even after the player-death cue silenced the channel.</summary>
    public void TriggerMMSelectionBG()
    {
        bgSource.Enabled = true;
        PlayMusic(mmBG);
    }

    /// <summary>
    /// Leaves Enabled alone: after the player-death cue, only the menu and win/loss cues switch the
    /// music channel back on.
    /// </summary>
    public void TriggerGameplay(int soundID) => PlayMusic(gameplayBG[soundID]);

    public void TriggerLWSelection()
    {
        // Swaps only the clip. Loop, volume and Enabled stay as the previous cue left them.
        bgSource.Clip = LWSBG;
        bgSource.Play();
    }

    public void TriggerWinLoss(int soundID)
    {
        bgSource.Enabled = true;
        bgSource.Stop();
        // Cuts effects still sounding, so the result clip is heard alone.
        otherSource.Stop();
        bgSource.Clip = missionCompleteFailedClips[soundID];
        // The result plays once; PlayMusic turns looping back on for the next menu or gameplay
        // track.
        bgSource.Loop = false;
        bgSource.Play();
    }

    public void TriggerPlayerDeadSFX()
    {
        // Silences the music only. The death sound goes through the effects channel, so disabling
        // this one does not cut it off.
        bgSource.Enabled = false;
        Once(playerDeadSound);
    }

    // Looped, at the player's music volume rather than a fixed one.
    private void PlayMusic(SoundClip clip)
    {
        bgSource.Clip = clip;
        bgSource.Loop = true;
        // Reads the saved settings again on each track change, for both channels, so a newly saved
        // volume takes hold here at the latest.
        ApplySavedVolumes();
        bgSource.Play();
    }

    // ---- effects ----

    private void Once(SoundClip clip, float volume = 1f) => otherSource.PlayOneShot(clip, volume);

    /// <summary>
    /// Next excludes its upper bound, so the index stays within the list. The same clip can come up
    /// twice running.
    /// </summary>
    private SoundClip Draw(List<SoundClip> list) => list[World.Rng.Next(list.Count)];

    /// <summary>
    /// Scales a random fraction from 0 up to 1 onto the range: for 0.3 to 1, a draw of 0.5 gives
    /// 0.3 + 0.5 × 0.7 = 0.65.
    /// </summary>
    private float Between(float min, float max) => min + ((float)World.Rng.NextDouble() * (max - min));

    public void BtnClickSFX(int id) => Once(buttonClicks[id]);
    /// <summary>
    /// The random volume keeps rapid repeats from sounding identical; the star and typing cues do
    /// the same.
    /// </summary>
    public void CoinsAdOnSFX() => Once(coinSFX, Between(0.3f, 1f));
    public void TriggerHeadShotSFX() => Once(headshotSFX);
    public void TriggerDieSFX() => Once(Draw(dieSFX));
    public void TriggerBackSFX() => Once(btnBackSFX);
    public void TriggerForwardSFX() => Once(btnForwardSFX);
    public void TriggerStoreSFX() => Once(btnStoreSFX);
    public void TriggerCoinAdOnSFX() => Once(btnAddCoinSFX);
    public void TriggerBtnYesSFX() => Once(btnYesSFX);
    public void TriggerBtnNoSFX() => Once(btnNoSFX);
    public void TriggerBtnNormalSFX() => Once(btnNormalSFX);
    public void TriggerLevelClickSFX() => Once(btnLevelClickSFX);
    public void TriggerEnvSFX() => Once(btnEnvClickSFX);
    public void TriggerWindowApperSFX() => Once(Draw(apperingSFX), 0.4f);
    public void TriggerDesDialogueSFX() => Once(desDialogueSFX);
    public void TriggerBtnPauseSfx() => Once(btnPause);
    public void TriggerBtnAppearSFX() => Once(btnOkAppear);
    public void TriggerIronSightSFX() => Once(ironSightSFX);
    public void TriggerShowInventorySFX() => Once(showInventorySFX);
    public void TriggerWeaponSwitchSFX() => Once(weaponSwitchSFX);
    public void TriggerStarSFX() => Once(starSFX, Between(0.5f, 1f));
    public void TriggerTypingSFX() => Once(typingSFX, Between(0.1f, 0.5f));
    public void TriggerWeaponSelectionWeaponSFX(int id) => Once(weaponFireSfx[id]);
    public void TriggerTimerSFX() => Once(timerTik);
    public void TriggerWinSlam() => Once(tdmSlam);
    /// <summary>
    /// The id counts within this weapon class's own list, so the same number means a different clip
    /// in each of the class triggers below.
    /// </summary>
    public void TriggerPistolSFX(int weaponID) => Once(pistolReadySFX[weaponID]);
    public void TriggerRifleSFX(int weaponID) => Once(RifleReadySFX[weaponID]);
    public void TriggerSMGSFX(int weaponID) => Once(SMGReadySFX[weaponID]);
    public void TriggerShotgunSFX(int weaponID) => Once(ShotgunReadySFX[weaponID]);
    public void TriggerSniperSFX(int weaponID) => Once(SniperReadySFX[weaponID]);
    public void TriggerRPGSFX(int weaponID) => Once(RPGReadySFX[weaponID]);
    public void TriggerWeaponType(int weaponID) => Once(weaponType[weaponID]);

    // ---- voice lines (radio chirps with a caption) ----

    private void Voice(List<SoundClip> list)
    {
        // Drawn once and held, because a second draw for the caption could name a different clip
        // from the one heard.
        var clip = Draw(list);
        Once(clip);
        LastVoiceLine = clip;
        LastVoiceLineAt = Time.RealTime;
    }

    public void TriggerAtStartVO() => Voice(atStartVO);
    public void TriggerTakingLeadVO() => Voice(takingLeadVO);
    public void TriggerLosingLeadVO() => Voice(losingLeadVO);
    public void TriggerMatchWinVO() => Voice(matchWinVO);
    public void TriggerMatchLossVO() => Voice(matchLossVO);
    public void TriggerGettingHit() => Voice(hitCompanionMembersVO);
    public void TriggerGivingHit() => Voice(hitEnemyMembersVO);
    public void TriggerReloadingVO() => Voice(reloadingVO);
}
