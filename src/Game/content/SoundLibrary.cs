/*
 * Builds audio clips from oscillators, seeded noise, filters and envelopes rather than from
 * recordings. Laziness has two stages: reading a property forces a Lazy, which creates only
 * SoundClip objects holding a render delegate, and the samples are computed when a clip's Samples
 * is read. A recipe method mixes the building blocks into raw floats, and Effect, Jingle or
 * MusicClip then sets filtering, level and fades. Tunes are laid out on a Score grid; radio calls
 * go from caption through Syllables to RadioVoice at a rate of their own. Weapon and class sounds
 * are matched to their names by position, and All lists the clips by hand.
 */
using Ironvale.Engine.Audio;
using static Ironvale.Engine.Audio.Synth;

namespace Ironvale.Game.Content;

/// <summary>
/// Every sound and tune of the game, synthesised on first use and kept. Seeds are fixed, so the
/// board sounds the same on every run.
/// </summary>
public static class SoundLibrary
{
    /// <summary>
    /// Sample rate of everything except the radio calls. Burst, Thump, Ping, Scrape and Crackle are
    /// tied to it, so audio for another rate has to be built from the Synth functions with the rate
    /// passed in, as RadioVoice does; mixing the two would shift pitch and length.
    /// </summary>
    private const int Rate = SoundClip.HighRate;
    /// <summary>
    /// Rate of the radio calls only. RadioLine gives it to the clip and RadioVoice renders with it,
    /// and the two must agree or the voice plays at the wrong speed.
    /// </summary>
    private const int RadioRate = SoundClip.LowRate;

    // Store order; WeaponFire follows it.
    private static readonly string[] WeaponNames =
        ["pistol", "carbine", "cq16", "m4_smg", "double_pistols", "pdr", "thumper", "hmg", "sniper", "energy_launcher"];

    /// <summary>
    /// The position of a name is the index ClassStinger uses in its table of six rows, so a class
    /// added or moved here needs the same change there; a seventh name alone would run past the
    /// table's end when its clip is rendered.
    /// </summary>
    private static readonly string[] WeaponClasses = ["pistol", "rifle", "smg", "shotgun", "sniper", "rpg"];

    /// <summary>
    /// The inner lambda runs only when the clip's samples are read, so forcing this Lazy costs next
    /// to nothing. The other fields follow the same pattern. A default Lazy also lets one thread
    /// create the value while others wait, so callers on different threads share the same clip
    /// object.
    /// </summary>
    private static readonly Lazy<SoundClip> menuMusic = new(() => MusicClip("music_menu", () => BuildMenuTheme()));
    private static readonly Lazy<IReadOnlyList<SoundClip>> gameplayMusic = new(() =>
        [MusicClip("music_gameplay_1", () => BuildGameplayOne()), MusicClip("music_gameplay_2", () => BuildGameplayTwo())]);
    private static readonly Lazy<SoundClip> levelWorldSelectionMusic = new(() => MusicClip("music_level_select", () => BuildLevelSelect()));
    private static readonly Lazy<IReadOnlyList<SoundClip>> missionCompleteFailed = new(() =>
        [Jingle("jingle_mission_complete", () => BuildMissionComplete()), Jingle("jingle_mission_failed", () => BuildMissionFailed())]);

    private static readonly Lazy<IReadOnlyList<SoundClip>> buttonClicks = new(() =>
        [Effect("ui_click_generic", () => ClickGeneric()), Effect("ui_click_tab", () => ClickTab()), Effect("ui_click_level_icon", () => ClickLevelIcon())]);
    /// <summary>
    /// Forward and back are mirror images: the same two notes, 76 then 83 here and 83 then 76
    /// below, with the same gap and length. Back uses a filtered square wave so the two differ in
    /// tone as well as direction.
    /// </summary>
    private static readonly Lazy<SoundClip> forward = new(() => Effect("ui_forward", () => TwoNotes(76, 83, Waveform.Triangle, 0.07f, 0.2f)));
    private static readonly Lazy<SoundClip> back = new(() => Effect("ui_back", () => LowPass(TwoNotes(83, 76, Waveform.Square, 0.07f, 0.2f), Rate, 2500)));
    private static readonly Lazy<SoundClip> store = new(() => Effect("ui_store", () => StoreBell()));
    private static readonly Lazy<SoundClip> addCoin = new(() => Effect("ui_add_coin", () => AddCoinRun()));
    private static readonly Lazy<SoundClip> yes = new(() => Effect("ui_yes", () => YesChime()));
    private static readonly Lazy<SoundClip> no = new(() => Effect("ui_no", () => NoBuzz()));
    private static readonly Lazy<SoundClip> normal = new(() => Effect("ui_normal", () => Fit(Decay(Tone(Waveform.Triangle, 784, 0.12f), Rate, 0.04f), 0.12f)));
    private static readonly Lazy<SoundClip> levelClick = new(() => Effect("ui_level_click", () => WoodBlock(7, 1100, 0.14f)));
    private static readonly Lazy<SoundClip> envClick = new(() => Effect("ui_env_click", () => EnvironmentClick()));
    private static readonly Lazy<SoundClip> coin = new(() => Effect("ui_coin", () => CoinTick()));
    private static readonly Lazy<SoundClip> star = new(() => Effect("ui_star", () => StarSparkle()));
    /// <summary>
    /// The tick lasts only 0.06 s, so it takes a 6 ms fade-out; the default 15 ms would eat a
    /// quarter of it.
    /// </summary>
    private static readonly Lazy<SoundClip> typing = new(() => Effect("ui_typing", () => TypingTick(), fadeOut: 0.006f));
    private static readonly Lazy<SoundClip> timerTick = new(() => Effect("ui_timer_tick", () => WoodBlock(23, 1800, 0.09f)));
    private static readonly Lazy<SoundClip> slam = new(() => Effect("ui_slam", () => ResultSlam(), fadeOut: 0.08f));
    private static readonly Lazy<IReadOnlyList<SoundClip>> appearing = new(() =>
    [
        Effect("ui_appear_1", () => Whoosh(101, 0.35f, 300, 3000, 0.7f)),
        Effect("ui_appear_2", () => Whoosh(102, 0.45f, 200, 1800, 0.55f)),
        Effect("ui_appear_3", () => Mix(Whoosh(103, 0.4f, 500, 4500, 0.65f), Gain(Adsr(Tone(Waveform.Sine, 400, 1200, 0.4f), Rate, 0.2f, 0.1f, 0.5f, 0.1f), 0.15f))),
    ]);
    private static readonly Lazy<SoundClip> desDialogue = new(() => Effect("ui_dialogue", () => DialoguePop()));
    private static readonly Lazy<SoundClip> okAppear = new(() => Effect("ui_ok_appear", () => OkPop()));
    private static readonly Lazy<SoundClip> pause = new(() => Effect("ui_pause", () => LowPass(TwoNotes(79, 74, Waveform.Triangle, 0.12f, 0.3f), Rate, 1800)));
    private static readonly Lazy<SoundClip> ironSight = new(() => Effect("ui_iron_sight", () => IronSightRaise()));
    private static readonly Lazy<SoundClip> showInventory = new(() => Effect("ui_show_inventory", () => InventoryZip()));
    private static readonly Lazy<SoundClip> weaponSwitch = new(() => Effect("ui_weapon_switch", () => WeaponSwap()));
    private static readonly Lazy<SoundClip> headshot = new(() => Effect("ui_headshot", () => HeadshotDing()));
    private static readonly Lazy<SoundClip> playerDead = new(() => Effect("ui_player_dead", () => PlayerDown(), fadeOut: 0.15f));
    private static readonly Lazy<IReadOnlyList<SoundClip>> die = new(() =>
    [
        Effect("soldier_die_1", () => DeathGrunt(301, 165, Vowel.O, 0.62f)),
        Effect("soldier_die_2", () => DeathGrunt(302, 135, Vowel.A, 0.7f)),
        Effect("soldier_die_3", () => DeathGrunt(303, 190, Vowel.U, 0.55f)),
    ]);

    /// <summary>
    /// The index i, not the name, selects the recipe in Gunshot; the name only labels the clip.
    /// ToArray makes the list once, so a weapon keeps the same clip object on each read.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<SoundClip>> weaponFire = new(() =>
        WeaponNames.Select((name, i) => Effect($"weapon_fire_{name}", () => Gunshot(i), fadeOut: 0.04f)).ToArray());
    private static readonly Lazy<IReadOnlyList<SoundClip>> weaponType = new(() =>
        WeaponClasses.Select((name, i) => Effect($"weapon_type_{name}", () => ClassStinger(i), fadeOut: 0.06f)).ToArray());
    private static readonly Lazy<IReadOnlyList<SoundClip>> pistolReady = new(() => ReadyPair("pistol", () => PistolReadyOne(), () => PistolReadyTwo()));
    private static readonly Lazy<IReadOnlyList<SoundClip>> rifleReady = new(() => ReadyPair("rifle", () => RifleReadyOne(), () => RifleReadyTwo()));
    private static readonly Lazy<IReadOnlyList<SoundClip>> smgReady = new(() => ReadyPair("smg", () => SmgReadyOne(), () => SmgReadyTwo()));
    /// <summary>
    /// ShotgunPump uses its seed and the next five, so 431 and 437 give the two pumps separate
    /// noise. The second argument stretches time: 0.8 makes the second pump the quicker one, 0.38 s
    /// against 0.44 s.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<SoundClip>> shotgunReady = new(() => ReadyPair("shotgun", () => ShotgunPump(431, 1f), () => ShotgunPump(437, 0.8f)));
    private static readonly Lazy<IReadOnlyList<SoundClip>> sniperReady = new(() => ReadyPair("sniper", () => SniperBolt(451, 1f), () => SniperBolt(457, 0.75f)));
    private static readonly Lazy<IReadOnlyList<SoundClip>> rpgReady = new(() => ReadyPair("rpg", () => LauncherLoad(471, 1f), () => LauncherLoad(477, 0.85f)));
    private static readonly Lazy<SoundClip> reload = new(() => Effect("weapon_reload", () => MagazineChange()));
    private static readonly Lazy<SoundClip> emptyClick = new(() => Effect("weapon_empty_click", () => Fit(Clack(501, 4500, 0.6f), 0.07f), fadeOut: 0.01f));
    private static readonly Lazy<SoundClip> explosion = new(() => Effect("weapon_explosion", () => Blast(511, 1.2f, 1f), fadeOut: 0.2f));
    private static readonly Lazy<SoundClip> grenadePin = new(() => Effect("weapon_grenade_pin", () => PinPull()));
    private static readonly Lazy<SoundClip> meleeSwing = new(() => Effect("melee_swing", () => Whoosh(531, 0.32f, 500, 3200, 0.45f)));
    private static readonly Lazy<SoundClip> meleeHit = new(() => Effect("melee_hit", () => MeleeImpact()));
    /// <summary>
    /// The keys must cover the names in Surfaces, because All looks each of those up directly and
    /// throws on a missing one. The "concrete" entry must stay, since ImpactFor falls back to it.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, SoundClip>> bulletImpact = new(() => new Dictionary<string, SoundClip>
    {
        ["concrete"] = Effect("impact_concrete", () => ImpactConcrete()),
        ["metal"] = Effect("impact_metal", () => ImpactMetal(), fadeOut: 0.05f),
        ["wood"] = Effect("impact_wood", () => ImpactWood()),
        ["glass"] = Effect("impact_glass", () => ImpactGlass(), fadeOut: 0.05f),
        ["water"] = Effect("impact_water", () => ImpactWater(), fadeOut: 0.05f),
        ["flesh"] = Effect("impact_flesh", () => ImpactFlesh()),
    });
    /// <summary>
    /// Four variants with seeds 601, 608, 615 and 622. Step draws on its seed and the next two, so
    /// the steps of 7 keep the variants' noise apart. The variant number also lengthens the clip by
    /// 0.01 s each time.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<SoundClip>> footstep = new(() =>
        Enumerable.Range(0, 4).Select(i => Effect($"footstep_{i + 1}", () => Step(601 + (i * 7), i))).ToArray());
    private static readonly Lazy<SoundClip> jump = new(() => Effect("player_jump", () => JumpOff()));
    private static readonly Lazy<SoundClip> land = new(() => Effect("player_land", () => Landing()));
    private static readonly Lazy<SoundClip> hurt = new(() => Effect("player_hurt", () => HurtGrunt()));
    private static readonly Lazy<SoundClip> medkit = new(() => Effect("player_medkit", () => MedkitHeal(), fadeOut: 0.1f));

    /// <summary>
    /// The number is the first line's seed; Radio adds 5 for the second. It fixes the noise, the
    /// pitch and its wobble, so changing it changes how the same caption is spoken.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<SoundClip>> hitCompanionVO = new(() => Radio("vo_hit_companion", 701, "Man down!", "Medic! We lost one!"));
    private static readonly Lazy<IReadOnlyList<SoundClip>> hitEnemyVO = new(() => Radio("vo_hit_enemy", 711, "Enemy down!", "Target neutralised!"));
    private static readonly Lazy<IReadOnlyList<SoundClip>> matchWinVO = new(() => Radio("vo_match_win", 721, "Mission accomplished!", "Area secured, good work!"));
    private static readonly Lazy<IReadOnlyList<SoundClip>> matchLossVO = new(() => Radio("vo_match_loss", 731, "We lost this one.", "Fall back, we're done."));
    private static readonly Lazy<IReadOnlyList<SoundClip>> takingLeadVO = new(() => Radio("vo_taking_lead", 741, "We've taken the lead!", "We're ahead, keep pushing!"));
    private static readonly Lazy<IReadOnlyList<SoundClip>> losingLeadVO = new(() => Radio("vo_losing_lead", 751, "They've taken the lead!", "They're pulling ahead!"));
    private static readonly Lazy<IReadOnlyList<SoundClip>> reloadingVO = new(() => Radio("vo_reloading", 761, "Reloading!", "Changing mags, cover me!"));
    private static readonly Lazy<IReadOnlyList<SoundClip>> atStartVO = new(() => Radio("vo_at_start", 771, "Move out, team!", "Lock and load!"));

    /// <summary>
    /// The mouth shapes the synthetic voices can take. Syllables picks one from a letter and
    /// Formants turns it into three resonance frequencies.
    /// </summary>
    private enum Vowel
    {
        A,
        E,
        I,
        O,
        U,
    }

    // ---- Music -------------------------------------------------------------------------------

    /// <summary>Calm, martial menu loop in A minor; loops without a seam.</summary>
    public static SoundClip MenuMusic => menuMusic.Value;

    /// <summary>Two tense battle loops.</summary>
    public static IReadOnlyList<SoundClip> GameplayMusic => gameplayMusic.Value;

    public static SoundClip LevelWorldSelectionMusic => levelWorldSelectionMusic.Value;

    /// <summary>[0] mission complete, [1] mission failed; both play once.</summary>
    public static IReadOnlyList<SoundClip> MissionCompleteFailed => missionCompleteFailed.Value;

    /// <summary>
    /// Depends on the order in the missionCompleteFailed initialiser, as MissionFailed does with
    /// index 1.
    /// </summary>
    public static SoundClip MissionComplete => MissionCompleteFailed[0];

    public static SoundClip MissionFailed => MissionCompleteFailed[1];

    // ---- Interface ---------------------------------------------------------------------------

    /// <summary>[0] generic, [1] tab, [2] level icon.</summary>
    public static IReadOnlyList<SoundClip> ButtonClicks => buttonClicks.Value;

    public static SoundClip Forward => forward.Value;

    public static SoundClip Back => back.Value;

    public static SoundClip Store => store.Value;

    public static SoundClip AddCoin => addCoin.Value;

    public static SoundClip Yes => yes.Value;

    public static SoundClip No => no.Value;

    public static SoundClip Normal => normal.Value;

    public static SoundClip LevelClick => levelClick.Value;

    public static SoundClip EnvClick => envClick.Value;

    public static SoundClip Coin => coin.Value;

    public static SoundClip Star => star.Value;

    public static SoundClip Typing => typing.Value;

    public static SoundClip TimerTick => timerTick.Value;

    public static SoundClip Slam => slam.Value;

    public static IReadOnlyList<SoundClip> Appearing => appearing.Value;

    public static SoundClip DesDialogue => desDialogue.Value;

    public static SoundClip OkAppear => okAppear.Value;

    public static SoundClip Pause => pause.Value;

    public static SoundClip IronSight => ironSight.Value;

    public static SoundClip ShowInventory => showInventory.Value;

    public static SoundClip WeaponSwitch => weaponSwitch.Value;

    public static SoundClip Headshot => headshot.Value;

    public static SoundClip PlayerDead => playerDead.Value;

    public static IReadOnlyList<SoundClip> Die => die.Value;

    // ---- Weapons and player ------------------------------------------------------------------

    /// <summary>One shot per store weapon: pistol, carbine, CQ16, M4 SMG, double pistols, PDR, Thumper, HMG, sniper, energy launcher.</summary>
    public static IReadOnlyList<SoundClip> WeaponFire => weaponFire.Value;

    /// <summary>Class stingers: pistol, rifle, SMG, shotgun, sniper, RPG.</summary>
    public static IReadOnlyList<SoundClip> WeaponType => weaponType.Value;

    public static IReadOnlyList<SoundClip> PistolReady => pistolReady.Value;

    public static IReadOnlyList<SoundClip> RifleReady => rifleReady.Value;

    public static IReadOnlyList<SoundClip> SmgReady => smgReady.Value;

    /// <summary>
    /// Two takes of the same action, [0] at normal speed and [1] faster. The sniper and RPG pairs
    /// are made the same way, while pistol, rifle and SMG have two separate recipes each.
    /// </summary>
    public static IReadOnlyList<SoundClip> ShotgunReady => shotgunReady.Value;

    public static IReadOnlyList<SoundClip> SniperReady => sniperReady.Value;

    public static IReadOnlyList<SoundClip> RpgReady => rpgReady.Value;

    /// <summary>Mag out, mag in, slide.</summary>
    public static SoundClip Reload => reload.Value;

    public static SoundClip EmptyClick => emptyClick.Value;

    public static SoundClip Explosion => explosion.Value;

    public static SoundClip GrenadePin => grenadePin.Value;

    public static SoundClip MeleeSwing => meleeSwing.Value;

    public static SoundClip MeleeHit => meleeHit.Value;

    /// <summary>Keyed by surface: concrete, metal, wood, glass, water, flesh.</summary>
    public static IReadOnlyDictionary<string, SoundClip> BulletImpact => bulletImpact.Value;

    public static IReadOnlyList<SoundClip> Footstep => footstep.Value;

    public static SoundClip Jump => jump.Value;

    public static SoundClip Land => land.Value;

    public static SoundClip Hurt => hurt.Value;

    public static SoundClip Medkit => medkit.Value;

    // ---- Radio voice -------------------------------------------------------------------------

    public static IReadOnlyList<SoundClip> HitCompanionVO => hitCompanionVO.Value;

    public static IReadOnlyList<SoundClip> HitEnemyVO => hitEnemyVO.Value;

    public static IReadOnlyList<SoundClip> MatchWinVO => matchWinVO.Value;

    public static IReadOnlyList<SoundClip> MatchLossVO => matchLossVO.Value;

    public static IReadOnlyList<SoundClip> TakingLeadVO => takingLeadVO.Value;

    public static IReadOnlyList<SoundClip> LosingLeadVO => losingLeadVO.Value;

    public static IReadOnlyList<SoundClip> ReloadingVO => reloadingVO.Value;

    public static IReadOnlyList<SoundClip> AtStartVO => atStartVO.Value;

    /// <summary>Surface names accepted by <see cref="BulletImpact"/>.</summary>
    public static IReadOnlyList<string> Surfaces { get; } = ["concrete", "metal", "wood", "glass", "water", "flesh"];

    /// <summary>Impact for a surface, falling back to concrete for surfaces without their own sound.</summary>
    public static SoundClip ImpactFor(string surface) =>
        BulletImpact.TryGetValue(surface, out var clip) ? clip : BulletImpact["concrete"];

    /// <summary>
    /// Renders every clip on a few pool threads, the menu music first, so that nothing waits for a
    /// clip when it is first played; a clip asked for meanwhile is rendered once, by whichever comes first.
    /// </summary>
    public static Task PreloadAsync() => Task.Run(() =>
        Parallel.ForEach(All(), new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 4, 1, 2) }, clip => _ = clip.Samples));

    /// <summary>Every clip exactly once, for preloading and checks.</summary>
    public static IEnumerable<SoundClip> All()
    {
        // Yielded before the groups array below is built, so a consumer that takes clips in order
        // gets the menu music first without waiting for the rest of the list.
        yield return MenuMusic;
        foreach (var clip in GameplayMusic)
        {
            yield return clip;
        }

        yield return LevelWorldSelectionMusic;
        foreach (var clip in MissionCompleteFailed)
        {
            yield return clip;
        }

        // Kept by hand: a new clip has to be added here too, or preloading passes it over and it
        // is rendered at its first play. Building the array forces the Lazy lists, which creates
        // clip objects but renders no audio.
        IEnumerable<SoundClip>[] groups =
        [
            ButtonClicks,
            [Forward, Back, Store, AddCoin, Yes, No, Normal, LevelClick, EnvClick, Coin, Star, Typing, TimerTick, Slam],
            Appearing,
            [DesDialogue, OkAppear, Pause, IronSight, ShowInventory, WeaponSwitch, Headshot, PlayerDead],
            Die,
            WeaponFire,
            WeaponType,
            PistolReady, RifleReady, SmgReady, ShotgunReady, SniperReady, RpgReady,
            [Reload, EmptyClick, Explosion, GrenadePin, MeleeSwing, MeleeHit],
            Surfaces.Select(s => BulletImpact[s]),
            Footstep,
            [Jump, Land, Hurt, Medkit],
            HitCompanionVO, HitEnemyVO, MatchWinVO, MatchLossVO, TakingLeadVO, LosingLeadVO, ReloadingVO, AtStartVO,
        ];
        foreach (var group in groups)
        {
            foreach (var clip in group)
            {
                yield return clip;
            }
        }
    }

    // ---- Finishing ---------------------------------------------------------------------------

    // Every clip is rendered when first needed (or by the loading threads), never while the menu is built.
    private static SoundClip Effect(string name, Func<float[]> render, float fadeOut = 0.015f) =>
        // Low rumble filters can leave a DC offset, which would click at the start and end.
        new(name, Rate, () => Ends(Normalize(HighPass(render(), Rate, 20f)), Rate, fadeOut));

    /// <summary>
    /// The high-pass that Effect and Jingle apply is left out along with the fades, so nothing but
    /// a level change touches the loop after it is mixed.
    /// </summary>
    private static SoundClip MusicClip(string name, Func<float[]> render) =>
        // No fades: the loop's end flows straight into its start.
        new(name, Rate, () => Normalize(render(), 0.9f));

    /// <summary>
    /// Finishes a tune that plays once. It has the music's level of 0.9, but since there is no loop
    /// to protect it can end with a long 0.4 s fade. As in Effect, filtering comes before Normalize
    /// because removing an offset changes the peak, and the fades come last so the ends stay
    /// silent.
    /// </summary>
    private static SoundClip Jingle(string name, Func<float[]> render) =>
        new(name, Rate, () => Ends(Normalize(HighPass(render(), Rate, 20f), 0.9f), Rate, 0.4f));

    // Under a millisecond of fade-in is enough to start from silence without blunting a transient.
    private static float[] Ends(float[] samples, int rate, float fadeOut) =>
        FadeOut(FadeIn(samples, rate, 0.0007f), rate, fadeOut);

    /// <summary>
    /// The two takes get the suffixes _1 and _2 and keep that order in the list.
    /// </summary>
    private static IReadOnlyList<SoundClip> ReadyPair(string weaponClass, Func<float[]> first, Func<float[]> second) =>
        [Effect($"ready_{weaponClass}_1", first), Effect($"ready_{weaponClass}_2", second)];

    // ---- Building blocks ---------------------------------------------------------------------

    private static float[] Noise(int seed, float seconds, int rate = Rate) => WhiteNoise(seconds, new SynthRandom(seed), rate);

    /// <summary>
    /// Puts the start time first so a recipe reads as a timeline. Layer itself takes the samples
    /// first, so the arguments are swapped here.
    /// </summary>
    private static Layer At(float seconds, float[] samples, float gain = 1f) => new(samples, seconds, gain);

    /// <summary>
    /// Mixes at Rate, so start times land correctly only for samples made at that rate.
    /// </summary>
    private static float[] Layers(params Layer[] layers) => Mix(Rate, layers);

    /// <summary>Pads with silence or trims to an exact length.</summary>
    private static float[] Fit(float[] samples, float seconds, int rate = Rate)
    {
        // A new array is all zeros, so whatever the copy does not reach is silence. Two pistol
        // shots ending at 0.42 s and fitted to 0.45 s gain 0.03 s of it. A longer input is cut off
        // sharply, and the fade-out in Effect is what keeps that cut from clicking.
        var result = new float[SampleCount(seconds, rate)];
        Array.Copy(samples, result, Math.Min(samples.Length, result.Length));
        return result;
    }

    /// <summary>Band-limited noise hit with an exponential decay.</summary>
    private static float[] Burst(int seed, float seconds, float lowHz, float highHz, float tau) =>
        Decay(BandPass(Noise(seed, seconds), Rate, lowHz, highHz), Rate, tau);

    /// <summary>Sine that falls in pitch and dies away: kicks, thuds, the low end of shots.</summary>
    private static float[] Thump(float fromHz, float toHz, float seconds, float tau) =>
        Decay(Tone(Waveform.Sine, fromHz, toHz, seconds), Rate, tau);

    /// <summary>Struck object as a sum of decaying partials.</summary>
    private static float[] Ping(float seconds, params (float Hz, float Tau, float Amp)[] modes) =>
        Mix(modes.Select(m => Gain(Decay(Tone(Waveform.Sine, m.Hz, seconds), Rate, m.Tau), m.Amp)).ToArray());

    /// <summary>Metal-on-metal click: a noise tick plus two inharmonic partials.</summary>
    private static float[] Clack(int seed, float hz, float weight = 1f)
    {
        // Weight lengthens the tick and strengthens the lowest partial, so a heavier part sounds
        // duller and longer. The decay is 8 ms at weight 1 and 6 ms at 0.5. For hz 2800 the noise
        // band runs from 1400 to 6160 Hz.
        var tick = Burst(seed, 0.06f, hz * 0.5f, hz * 2.2f, 0.004f + (0.004f * weight));
        // The ratios 2.76 and 0.53 are not whole numbers, so the ear hears struck metal rather
        // than a musical note.
        var ring = Ping(0.08f, (hz, 0.012f, 0.5f), (hz * 2.76f, 0.007f, 0.3f), (hz * 0.53f, 0.01f, 0.3f * weight));
        return Mix(Gain(tick, 1.2f), ring);
    }

    /// <summary>Soft hump of filtered noise, for slides, scrapes and cloth.</summary>
    private static float[] Scrape(int seed, float seconds, float lowHz, float highHz) =>
        Multiply(BandPass(Noise(seed, seconds), Rate, lowHz, highHz), Hump(SampleCount(seconds), 0.4f));

    /// <summary>Low knock of a part seating home.</summary>
    private static float[] Thunk(int seed, float hz = 220f) =>
        Mix(Thump(hz, hz * 0.6f, 0.12f, 0.025f), Gain(Burst(seed, 0.12f, 150, 1500, 0.015f), 0.8f));

    /// <summary>Window that rises from 0, peaks at <paramref name="peakAt"/> (0..1) and falls back to 0.</summary>
    private static float[] Hump(int length, float peakAt)
    {
        var env = new float[length];
        // The exponent bends time so that the peak position maps to 0.5, where the sine reaches 1.
        // For peakAt 0.25 the exponent is 0.5, and 0.25 to the power 0.5 is 0.5. The clamp keeps
        // peakAt off 0 and 1, where the logarithms would give a useless exponent or a division by
        // zero.
        var shape = MathF.Log(0.5f) / MathF.Log(Math.Clamp(peakAt, 0.05f, 0.95f));
        for (var i = 0; i < length; i++)
        {
            // A window of one sample would divide by zero here, so it takes t = 0 and comes out
            // silent.
            var t = length > 1 ? i / (float)(length - 1) : 0f;
            env[i] = MathF.Sin(MathF.PI * MathF.Pow(t, shape));
        }

        return env;
    }

    /// <summary>Air moving: noise whose filter opens as it passes.</summary>
    private static float[] Whoosh(int seed, float seconds, float fromHz, float toHz, float peakAt)
    {
        // The sweep shapes the brightness and the high-pass at 150 Hz then takes out the rumble
        // that low-passed noise is full of. The window is made from the filtered length, so the
        // two arrays match in Multiply.
        var air = HighPass(LowPassSweep(Noise(seed, seconds), Rate, fromHz, toHz), Rate, 150f);
        return Multiply(air, Hump(air.Length, peakAt));
    }

    /// <summary>Sparse random clicks: grit, debris, glass, zippers.</summary>
    private static float[] Crackle(int seed, float seconds, float perSecond, float lowHz, float highHz)
    {
        var random = new SynthRandom(seed);
        var impulses = new float[SampleCount(seconds)];
        // Chance per sample, so the density does not depend on the rate: 60 per second over 0.2 s
        // gives about 12 clicks.
        var chance = perSecond / Rate;
        for (var i = 0; i < impulses.Length; i++)
        {
            // One number is drawn for each sample and another for each hit, so the pattern depends
            // on seed, length and density together. Changing any of them moves the clicks, not
            // just their count.
            if (random.NextFloat() < chance)
            {
                impulses[i] = random.NextSigned();
            }
        }

        // A click is a single sample until this point; the band-pass smears it into a short tick
        // with the wanted colour.
        return BandPass(impulses, Rate, lowHz, highHz);
    }

    private static float[] TwoNotes(int first, int second, Waveform wave, float gap, float seconds)
    {
        // The first note runs for the total less the gap, and so does the second, which therefore
        // ends exactly at the total. With a gap of 0.07 and 0.2 s in all, each lasts 0.13 s and
        // the second sounds from 0.07 to 0.2.
        float[] Note(int midi) => Adsr(Tone(wave, MidiToHz(midi), seconds - gap), Rate, 0.003f, 0.05f, 0.3f, 0.06f);
        return Fit(Layers(At(0, Note(first)), At(gap, Note(second))), seconds);
    }

    /// <summary>
    /// Higher partials get shorter decays, down to a quarter of tau at 5.4 times the pitch, so the
    /// strike is bright and the ring mellows. The 2.76 and 5.4 ratios are what make it a bell and
    /// not an organ tone.
    /// </summary>
    private static float[] Bell(float hz, float seconds, float tau) =>
        Ping(seconds, (hz, tau, 0.6f), (hz * 2.0f, tau * 0.6f, 0.25f), (hz * 2.76f, tau * 0.45f, 0.2f), (hz * 5.4f, tau * 0.25f, 0.1f));

    private static float[] WoodBlock(int seed, float hz, float seconds)
    {
        // A very short noise hit excites a resonator as narrow as 6 per cent of its pitch, 66 Hz
        // for a block at 1100 Hz, which gives the hollow knock. The sixfold gain lifts it to stand
        // beside the two sine partials.
        var knock = Resonator(Burst(seed, seconds, 200, 8000, 0.003f), Rate, hz, hz * 0.06f);
        return Fit(Mix(Gain(knock, 6f), Ping(seconds, (hz, 0.02f, 0.4f), (hz * 1.58f, 0.012f, 0.2f))), seconds);
    }

    // ---- Music -------------------------------------------------------------------------------

    /// <summary>Notes and hits laid out on a sixteenth-note grid.</summary>
    private sealed class Score(float bpm, int bars)
    {
        /// <summary>
        /// Grows with each Add and is read only by the two render methods, so a tune must be fully
        /// written before it is rendered. Order does not matter, as each layer carries its own
        /// start time.
        /// </summary>
        private readonly List<Layer> layers = [];

        /// <summary>
        /// Seconds per sixteenth note, a quarter of a beat: 120 bpm gives 0.125 s and 96 bpm gives
        /// 0.15625 s.
        /// </summary>
        public float Step { get; } = 60f / bpm / 4f;

        /// <summary>
        /// Sixteen steps to the bar, so four beats. The recipes rely on this when they turn a step
        /// into a bar with step / 16.
        /// </summary>
        public int Steps { get; } = bars * 16;

        public float Length => Steps * Step;

        /// <summary>
        /// The position is in steps and may be fractional; it becomes seconds here, so callers
        /// never multiply by Step themselves. The sound may be longer than a step and then overlaps
        /// what follows.
        /// </summary>
        public void Add(float step, float[] sound, float gain) =>
            // A short ramp on every note keeps hits that land on the loop point from clicking.
            layers.Add(new Layer(FadeIn(sound, Rate, 0.0015f), step * Step, gain));

        /// <summary>Drum pattern; 'x' full, 'o' medium, 'r' ghost. Shorter patterns repeat; '|' and spaces are for reading.</summary>
        public void Drums(string pattern, Func<int, float[]> hit, float gain)
        {
            // Bars and spaces go first so that one character is one step. The pattern must keep at
            // least one cell, as the modulo below would otherwise divide by zero.
            var cells = pattern.Replace("|", string.Empty, StringComparison.Ordinal).Replace(" ", string.Empty, StringComparison.Ordinal);
            // Four versions are rendered once and reused, so a loop of 64 hits costs four
            // syntheses. The version follows step modulo 4, which gives neighbouring hits
            // different noise while the same place in each beat sounds alike.
            var variants = Enumerable.Range(0, 4).Select(hit).ToArray();
            for (var step = 0; step < Steps; step++)
            {
                // A 16-cell pattern repeats in each bar, while the menu's snare line has 64 cells
                // and spells out all four bars so the last can hold a fill.
                var level = cells[step % cells.Length] switch
                {
                    'x' => 1f,
                    'o' => 0.6f,
                    'r' => 0.3f,
                    _ => 0f,
                };
                if (level > 0f)
                {
                    Add(step, variants[step % variants.Length], gain * level);
                }
            }
        }

        /// <summary>Melodic line such as "A4:4 C5:2 -:2"; each note lasts its step count.</summary>
        public void Line(string text, Func<float, float, float[]> voice, float gain)
        {
            // Running position in steps. Only the note lengths move it, so one wrong length shifts
            // everything after it; each bar written in these tunes should add up to 16.
            var step = 0;
            foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (token == "|")
                {
                    continue;
                }

                // A token must be name:steps with a whole number; one without a colon throws at
                // parts[1].
                var parts = token.Split(':');
                var steps = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                // A rest adds no sound but still falls through to the advance below.
                if (parts[0] != "-")
                {
                    Add(step, voice(MidiToHz(ParseNote(parts[0])), steps * Step), gain);
                }

                step += steps;
            }
        }

        /// <summary>
        /// Chord i starts at step i times stepsEach. The chords are played once and not repeated,
        /// so for 16 steps each there should be as many chords as bars. MIDI numbers become
        /// frequencies here because the voices work in Hz.
        /// </summary>
        public void Chords(int[][] chords, int stepsEach, Func<float[], float, float[]> voice, float gain)
        {
            for (var i = 0; i < chords.Length; i++)
            {
                Add(i * stepsEach, voice([.. chords[i].Select(n => MidiToHz(n))], stepsEach * Step), gain);
            }
        }

        /// <summary>
        /// The length comes from the grid and not from the last note, so the loop repeats on the
        /// beat even when a release rings past the final bar. The menu tune is 64 steps at 84 bpm,
        /// about 11.43 s.
        /// </summary>
        public float[] RenderLoop() => MixLoop(Rate, Length, layers);

        /// <summary>
        /// The caller states the length, so the number of bars given to the score does not limit a
        /// jingle; sound beyond the stated seconds is cut.
        /// </summary>
        public float[] RenderOnce(float seconds) => Fit(Mix(Rate, [.. layers]), seconds);
    }

    private static int ParseNote(string name)
    {
        // Semitones above C, indexed from the letter A, so only capitals A to G work. The octave
        // number changes at C, which is why A is 9 and C is 0.
        int[] letters = [9, 11, 0, 2, 4, 5, 7];
        var semitone = letters[name[0] - 'A'];
        var at = 1;
        // The first letter has already been read, so a small b here can only be a flat: Bb4 is B
        // lowered by one, giving 12 * 5 + 10 = 70.
        if (name[at] == '#')
        {
            semitone++;
            at++;
        }
        else if (name[at] == 'b')
        {
            semitone--;
            at++;
        }

        var octave = int.Parse(name[at..], System.Globalization.CultureInfo.InvariantCulture);
        // MIDI counts C4 as 60, hence the added octave: A4 is 12 * 5 + 9 = 69, and C#5 is 12 * 6 +
        // 1 = 73.
        return (12 * (octave + 1)) + semitone;
    }

    /// <summary>
    /// The pitch drop from 140 to 45 Hz carries the weight and the faint noise gives the beater's
    /// click. The seed affects only that click, so variants differ without changing pitch; Snare
    /// works the same way.
    /// </summary>
    private static float[] Kick(int seed) =>
        Mix(Thump(140, 45, 0.4f, 0.11f), Gain(Burst(900 + seed, 0.02f, 1500, 8000, 0.003f), 0.25f));

    private static float[] Snare(int seed) =>
        Mix(Gain(Burst(910 + seed, 0.3f, 900, 7000, 0.06f), 1.2f), Gain(Decay(Tone(Waveform.Triangle, 210, 170, 0.15f), Rate, 0.04f), 0.7f));

    /// <summary>
    /// The decay time decides the character: 0.012 s is a tight tick and 0.05 s a more open hat.
    /// </summary>
    private static float[] Hat(int seed, float tau) => Decay(HighPass(Noise(920 + seed, 0.12f), Rate, 7000), Rate, tau);

    /// <summary>
    /// Starts 15 per cent sharp and settles on the note, as a struck skin does. It takes no
    /// duration and rings for a second, so Line callers discard the length.
    /// </summary>
    private static float[] Timpani(float hz) =>
        Mix(Thump(hz * 1.15f, hz, 1f, 0.3f), Gain(Burst(930, 0.2f, 60, 400, 0.04f), 0.4f));

    /// <summary>
    /// The sound is made 0.08 s longer than asked, matching the envelope's release, so the note
    /// holds for its full length and fades after it, overlapping the next. Lead, Pad and Stab add
    /// their own releases in the same way; change the extra length and the release together.
    /// </summary>
    private static float[] Bass(float hz, float seconds)
    {
        var length = seconds + 0.08f;
        var tone = Mix(Tone(Waveform.Saw, hz, length), Gain(Tone(Waveform.Sine, hz, length), 0.8f));
        return Adsr(LowPass(tone, Rate, 700), Rate, 0.005f, 0.1f, 0.6f, 0.08f);
    }

    private static float[] Lead(float hz, float seconds)
    {
        var length = seconds + 0.12f;
        // The quieter saw is 0.2 per cent sharp, which is 0.88 Hz at 440 Hz, so the tone drifts
        // slowly instead of standing still.
        var tone = Mix(Tone(Waveform.Triangle, hz, length), Gain(Tone(Waveform.Saw, hz * 1.002f, length), 0.25f));
        return Adsr(LowPass(tone, Rate, 2200), Rate, 0.02f, 0.1f, 0.7f, 0.12f);
    }

    /// <summary>
    /// No sustain: the filter closes from 4000 to 500 Hz while the level dies away, so the note
    /// length has little effect on what is heard. The extra 0.25 s leaves room for the decay.
    /// </summary>
    private static float[] Pluck(float hz, float seconds)
    {
        var length = seconds + 0.25f;
        return Decay(LowPassSweep(Tone(Waveform.Saw, hz, length), Rate, 4000, 500), Rate, 0.15f);
    }

    private static float[] Pad(float[] notes, float seconds)
    {
        var length = seconds + 0.6f;
        // Two saws per note, 0.3 per cent below and above it. At 220 Hz they are 219.34 and 220.66
        // Hz and beat about 1.3 times a second, which gives the chord its width.
        var voices = notes.SelectMany(hz => new[] { Tone(Waveform.Saw, hz * 0.997f, length), Tone(Waveform.Saw, hz * 1.003f, length) }).ToArray();
        return Adsr(LowPass(Mix(voices), Rate, 900), Rate, 0.4f, 0.5f, 0.7f, 0.6f);
    }

    private static float[] Stab(float[] notes, float seconds)
    {
        // Held for half a second at most, so a long duration still gives a short hit.
        var length = Math.Min(seconds, 0.5f) + 0.1f;
        var voices = notes.Select(hz => Tone(Waveform.Saw, hz, length)).ToArray();
        return Adsr(LowPassSweep(Mix(voices), Rate, 3000, 600), Rate, 0.005f, 0.15f, 0.3f, 0.1f);
    }

    /// <summary>Sixteenth notes walking a chord's tones up and down an octave.</summary>
    private static void Arpeggio(Score score, int[][] chords, int stepsPerChord, int[] order, float gain)
    {
        for (var step = 0; step < score.Steps; step++)
        {
            // The chord changes after stepsPerChord steps and the list starts over if the score is
            // longer than the progression.
            var chord = chords[step / stepsPerChord % chords.Length];
            var index = order[step % order.Length];
            // An index past the chord's end wraps to its first tones an octave up. For [50, 53,
            // 57], index 3 gives 50 + 12 = 62, and the further octave added below makes it 74.
            // Indices must stay under twice the number of chord tones.
            var midi = index < chord.Length ? chord[index] : chord[index - chord.Length] + 12;
            score.Add(step, Pluck(MidiToHz(midi + 12), score.Step), gain * (step % 4 == 0 ? 1f : 0.7f));
        }
    }

    private static float[] BuildMenuTheme()
    {
        // Four bars at 84 bpm. The chord, bass and melody lines must each cover the same 64 steps,
        // or they part company when the loop comes round.
        var score = new Score(84, 4);
        int[][] chords = [[57, 60, 64], [53, 57, 60], [55, 59, 62], [52, 56, 59]];
        score.Chords(chords, 16, Pad, 0.25f);
        score.Line("A2:3 A2:1 A2:4 E2:4 A2:4 | F2:3 F2:1 F2:4 C3:4 F2:4 | G2:3 G2:1 G2:4 D3:4 G2:4 | E2:3 E2:1 E2:4 B2:4 E2:4", Bass, 0.5f);
        score.Line("A4:4 C5:2 B4:2 A4:4 E4:4 | F4:4 A4:2 C5:2 A4:8 | G4:4 B4:2 D5:2 C5:4 B4:4 | G#4:4 B4:4 E5:6 -:2", Lead, 0.35f);
        score.Drums("x.......x.......", Kick, 0.9f);
        score.Drums("....x..r....x... | ....x..r....x... | ....x..r....x... | ....x.......xrr.", Snare, 0.35f);
        score.Drums("..o...o...o...o.", i => Hat(i, 0.03f), 0.25f);
        score.Line("A2:16 F2:16 G2:16 E2:16", (hz, _) => Timpani(hz), 0.5f);
        return score.RenderLoop();
    }

    private static float[] BuildGameplayOne()
    {
        var score = new Score(104, 4);
        int[][] chords = [[50, 53, 57], [50, 53, 57], [46, 50, 53], [45, 49, 52]];
        int[] roots = [38, 38, 34, 33];
        for (var step = 0; step < score.Steps; step++)
        {
            // Four of the sixteen notes in a bar jump an octave, mostly just before a beat, which
            // gives the otherwise even bass its push.
            var lift = step % 16 is 3 or 7 or 11 or 14 ? 12 : 0;
            // One root per bar, so roots needs an entry for each of the four bars. The accent on
            // each fourth step marks the beat.
            score.Add(step, Bass(MidiToHz(roots[step / 16] + lift), score.Step * 0.8f), step % 4 == 0 ? 0.5f : 0.38f);
        }

        score.Chords(chords, 16, Pad, 0.15f);
        Arpeggio(score, chords, 16, [0, 1, 2, 3, 2, 1, 0, 2], 0.12f);
        // The rest of 32 steps keeps the melody out of the first two bars.
        score.Line("-:32 | D5:6 F5:2 E5:8 | C#5:8 A4:8", Lead, 0.3f);
        score.Drums("x.....x.x.....x.", Kick, 0.9f);
        score.Drums("....x.......x...", Snare, 0.45f);
        score.Drums("xoxoxoxoxoxoxoxo", i => Hat(i, 0.015f), 0.15f);
        return score.RenderLoop();
    }

    private static float[] BuildGameplayTwo()
    {
        var score = new Score(128, 8);
        int[][] chords = [[52, 55, 59], [52, 55, 59], [48, 52, 55], [50, 54, 57], [52, 55, 59], [52, 55, 59], [48, 52, 55], [47, 51, 54]];
        int[] roots = [40, 40, 36, 38, 40, 40, 36, 35];
        for (var step = 0; step < score.Steps; step += 2)
        {
            // The bass moves in eighth notes that alternate octaves: the root less 12 on the beat,
            // then the root itself. For root 40 that is 28, 40, 28, 40.
            var lift = step % 4 == 2 ? 12 : 0;
            score.Add(step, Bass(MidiToHz(roots[step / 16] + lift - 12), score.Step * 1.6f), 0.5f);
        }

        for (var bar = 0; bar < chords.Length; bar++)
        {
            // The stabs play the pad's chord an octave higher so that the two do not blur
            // together.
            var notes = chords[bar].Select(n => MidiToHz(n + 12)).ToArray();
            score.Add((bar * 16) + 0, Stab(notes, 0.3f), 0.22f);
            score.Add((bar * 16) + 10, Stab(notes, 0.2f), 0.16f);
        }

        score.Chords(chords, 16, Pad, 0.12f);
        // The 64-step rest leaves the first four of eight bars without a melody, so the loop
        // builds up before it repeats.
        score.Line("-:64 | E5:4 G5:4 F#5:4 E5:4 | B4:8 D5:8 | C5:4 E5:4 D5:4 C5:4 | B4:12 -:4", Lead, 0.3f);
        score.Drums("x...x...x...x...", Kick, 0.8f);
        score.Drums("....x.......x...", Snare, 0.45f);
        score.Drums("..x...x...x...x.", i => Hat(i, 0.025f), 0.2f);
        for (var bar = 0; bar < 8; bar++)
        {
            var hz = MidiToHz(roots[bar] - 12);
            foreach (var step in new[] { 0, 3, 6, 10, 12 })
            {
                score.Add((bar * 16) + step, Timpani(hz), step == 0 ? 0.4f : 0.22f);
            }
        }

        return score.RenderLoop();
    }

    private static float[] BuildLevelSelect()
    {
        var score = new Score(96, 4);
        int[][] chords = [[48, 51, 55], [44, 48, 51], [51, 55, 58], [43, 47, 50]];
        score.Chords(chords, 16, Pad, 0.3f);
        // Six entries do not divide a bar of 16, so the figure drifts across the bar lines: the
        // second bar starts at 16 modulo 6, which is entry 4. This keeps the slow progression from
        // sounding mechanical.
        Arpeggio(score, chords, 16, [0, 1, 2, 3, 2, 1], 0.18f);
        score.Line("C2:8 C2:8 | Ab1:8 Ab1:8 | Eb2:8 Eb2:8 | G1:8 G1:8", Bass, 0.4f);
        score.Line("G4:6 Eb4:2 F4:8 | Eb4:6 C4:2 Ab4:8 | G4:4 Bb4:4 G4:8 | F4:4 D4:4 B3:8", Lead, 0.28f);
        score.Drums("x.........x.....", Kick, 0.6f);
        score.Drums("....x.......x...", i => Hat(i, 0.05f), 0.3f);
        // Adding 4 gives these hats noise seeds of their own, apart from the four variants used on
        // the line above.
        score.Drums("oror oror oror oror", i => Hat(i + 4, 0.012f), 0.12f);
        return score.RenderLoop();
    }

    private static float[] BuildMissionComplete()
    {
        var score = new Score(120, 2);
        score.Line("G4:2 C5:2 E5:2 G5:12", Lead, 0.45f);
        // Step 6, at 0.75 s, is where the melody reaches its long top note; the chord, the drum
        // and the cymbal noise land on the same step, so they have to move together if the
        // melody's timing changes.
        score.Add(6, Pad([MidiToHz(48), MidiToHz(55), MidiToHz(64)], 1.6f), 0.35f);
        score.Add(6, Stab([MidiToHz(60), MidiToHz(64), MidiToHz(67), MidiToHz(72)], 0.4f), 0.3f);
        for (var step = 0; step < 6; step++)
        {
            // The roll swells from 0.15 to 0.4 over six steps, leading into the 0.8 hit after the
            // loop.
            score.Add(step, Timpani(MidiToHz(36)), 0.15f + (0.05f * step));
        }

        score.Add(6, Timpani(MidiToHz(36)), 0.8f);
        score.Add(6, Decay(HighPass(Noise(941, 2f), Rate, 5000), Rate, 0.5f), 0.2f);
        return score.RenderOnce(3.2f);
    }

    private static float[] BuildMissionFailed()
    {
        var score = new Score(80, 1);
        score.Line("E4:3 D4:3 C4:3 B3:6", Lead, 0.4f);
        score.Add(0, Pad([MidiToHz(45), MidiToHz(52), MidiToHz(57), MidiToHz(60)], 1.6f), 0.3f);
        // Step 9, at about 1.69 s, is where the melody falls to its last note. This pad lasts 1.2
        // s plus its 0.6 s release and so ends at about 3.49 s, just inside the 3.5 s rendered
        // below.
        score.Add(9, Pad([MidiToHz(40), MidiToHz(47), MidiToHz(52), MidiToHz(55)], 1.2f), 0.3f);
        score.Add(0, LowPass(Timpani(MidiToHz(33)), Rate, 300), 0.8f);
        score.Add(9, LowPass(Timpani(MidiToHz(28)), Rate, 300), 0.8f);
        return score.RenderOnce(3.5f);
    }

    // ---- Interface sounds --------------------------------------------------------------------

    private static float[] ClickGeneric() =>
        Fit(Mix(Ping(0.07f, (1800, 0.012f, 0.6f), (3600, 0.006f, 0.25f)), Gain(Burst(11, 0.07f, 4000, 12000, 0.002f), 0.6f)), 0.07f);

    private static float[] ClickTab() =>
        Fit(Layers(At(0, Ping(0.05f, (1300, 0.01f, 0.6f), (2600, 0.005f, 0.2f))), At(0.035f, Ping(0.055f, (1950, 0.012f, 0.6f)))), 0.09f);

    private static float[] ClickLevelIcon() =>
        Fit(Mix(Decay(Tone(Waveform.Triangle, 880, 0.16f), Rate, 0.05f), Ping(0.16f, (1320, 0.03f, 0.4f)), Thump(260, 200, 0.16f, 0.02f)), 0.16f);

    private static float[] StoreBell() =>
        Fit(Layers(At(0, Clack(31, 2600, 0.5f)), At(0.02f, Bell(2093, 0.58f, 0.3f)), At(0.05f, Thunk(32, 180), 0.6f)), 0.6f);

    private static float[] AddCoinRun()
    {
        // Unlike Bell, the partials are close to whole multiples and die quickly, which sounds
        // like a small coin. Three of these rise in pitch 0.08 s apart, overlapping, for a sum
        // being counted up.
        float[] Tick(float hz) => Ping(0.2f, (hz, 0.06f, 0.6f), (hz * 2f, 0.03f, 0.3f), (hz * 2.9f, 0.015f, 0.15f));
        return Fit(Layers(At(0, Tick(2637)), At(0.08f, Tick(3136)), At(0.16f, Tick(3951))), 0.4f);
    }

    private static float[] CoinTick() =>
        Fit(Mix(Ping(0.15f, (3520, 0.05f, 0.6f), (5280, 0.03f, 0.35f), (7040, 0.015f, 0.2f)), Gain(Burst(41, 0.02f, 5000, 15000, 0.002f), 0.4f)), 0.15f);

    private static float[] YesChime()
    {
        // Each note takes 0.22 s, so the second, starting at 0.08 s, ends exactly at the 0.3 s
        // limit. The rising sine pair answers NoBuzz, which falls from 220 to 175 Hz on a square
        // wave.
        float[] Note(int midi) => Adsr(Mix(Tone(Waveform.Sine, MidiToHz(midi), 0.22f), Gain(Tone(Waveform.Triangle, MidiToHz(midi + 12), 0.22f), 0.2f)), Rate, 0.005f, 0.08f, 0.4f, 0.1f);
        return Fit(Layers(At(0, Note(72)), At(0.08f, Note(79))), 0.3f);
    }

    private static float[] NoBuzz()
    {
        float[] Note(float hz) => Adsr(LowPass(Tone(Waveform.Square, hz, 0.14f), Rate, 1400), Rate, 0.005f, 0.04f, 0.6f, 0.04f);
        return Fit(Layers(At(0, Note(220)), At(0.14f, Note(175))), 0.3f);
    }

    private static float[] EnvironmentClick() =>
        Fit(Mix(Thump(500, 250, 0.2f, 0.04f), Gain(WoodBlock(51, 700, 0.2f), 0.6f)), 0.2f);

    private static float[] StarSparkle()
    {
        int[] notes = [84, 88, 91, 96];
        // A major chord spread upwards at 0.06 s intervals. The last bell starts at 0.18 s and
        // ends at 0.63 s, and the hiss added below ends at 0.65 s, so nothing is cut at 0.7 s.
        var layers = notes.Select((n, i) => At(i * 0.06f, Bell(MidiToHz(n), 0.45f, 0.12f))).ToList();
        layers.Add(At(0.05f, Multiply(HighPass(Noise(61, 0.6f), Rate, 6000), Hump(SampleCount(0.6f), 0.3f)), 0.15f));
        return Fit(Layers([.. layers]), 0.7f);
    }

    private static float[] TypingTick() =>
        Fit(Mix(Gain(Burst(71, 0.06f, 2500, 9000, 0.003f), 0.8f), Ping(0.06f, (2400, 0.006f, 0.4f))), 0.06f);

    private static float[] ResultSlam()
    {
        var boom = Gain(Thump(75, 32, 1f, 0.22f), 1.2f);
        var body = Gain(Decay(LowPassSweep(BrownNoise(1f, new SynthRandom(81)), Rate, 2000, 150), Rate, 0.15f), 3f);
        var clang = Ping(1f, (196, 0.3f, 0.15f), (311, 0.22f, 0.1f), (523, 0.15f, 0.06f));
        var crack = Burst(82, 0.1f, 1500, 9000, 0.01f);
        // The parts are saturated together and not one by one, so the boom presses down the others
        // and the slam reads as a single blow. The crack is over after 0.1 s; the rest lasts the
        // full second.
        return Saturate(Mix(boom, body, clang, Gain(crack, 0.5f)), 2f);
    }

    private static float[] DialoguePop() =>
        Fit(Layers(At(0, Thump(300, 600, 0.1f, 0.035f)), At(0.03f, Ping(0.17f, (1200, 0.05f, 0.4f), (2400, 0.02f, 0.1f)))), 0.2f);

    private static float[] OkPop() =>
        Fit(Layers(
            At(0, Adsr(Tone(Waveform.Sine, 400, 1400, 0.09f), Rate, 0.01f, 0.04f, 0.5f, 0.03f)),
            At(0.07f, Bell(1760, 0.18f, 0.06f), 0.8f)), 0.25f);

    private static float[] IronSightRaise() =>
        Fit(Layers(At(0, Whoosh(91, 0.1f, 300, 1500, 0.5f), 0.5f), At(0.08f, Clack(92, 3200, 0.7f))), 0.18f);

    private static float[] InventoryZip()
    {
        // A zipper is a run of evenly spaced teeth clicks.
        var teeth = new List<Layer>();
        var random = new SynthRandom(95);
        for (var i = 0; i < 28; i++)
        {
            // The teeth run from 0.01 s to about 0.19 s and the closing thunk follows at 0.22 s.
            // Spacing is regular and only the loudness is random, since uneven timing would sound
            // like grit and not a zip.
            teeth.Add(At(0.01f + (i * 0.0068f), Burst(100 + i, 0.01f, 1800, 7000, 0.0015f), random.Range(0.3f, 0.6f)));
        }

        teeth.Add(At(0.22f, Thunk(96, 160), 0.7f));
        return Fit(Layers([.. teeth]), 0.32f);
    }

    private static float[] WeaponSwap() =>
        Fit(Layers(At(0, Whoosh(97, 0.12f, 300, 1200, 0.5f), 0.4f), At(0.1f, Clack(98, 2500)), At(0.16f, Clack(99, 3300, 0.6f))), 0.28f);

    private static float[] HeadshotDing() =>
        Fit(Mix(Bell(1568, 0.5f, 0.2f), Gain(Thump(200, 90, 0.5f, 0.03f), 0.6f), Gain(Burst(111, 0.05f, 3000, 12000, 0.004f), 0.5f)), 0.5f);

    private static float[] PlayerDown()
    {
        var impact = Thump(90, 40, 1.2f, 0.12f);
        var fall = Adsr(LowPass(Tone(Waveform.Saw, 110, 52, 1.2f), Rate, 500), Rate, 0.05f, 0.4f, 0.5f, 0.6f);
        var sub = Adsr(Tone(Waveform.Sine, 55, 38, 1.2f), Rate, 0.05f, 0.3f, 0.6f, 0.7f);
        // A thin steady tone that swells in after the impact, like ringing ears; at a gain of 0.05
        // it stays under the fall.
        var ring = Adsr(Tone(Waveform.Sine, 2400, 1.2f), Rate, 0.2f, 0.3f, 0.4f, 0.6f);
        return Mix(impact, Gain(fall, 0.5f), Gain(sub, 0.5f), Gain(ring, 0.05f));
    }

    // ---- Voices without words ----------------------------------------------------------------

    private static (float F1, float F2, float F3) Formants(Vowel vowel) => vowel switch
    {
        Vowel.A => (730, 1090, 2440),
        Vowel.E => (530, 1840, 2480),
        Vowel.I => (300, 2200, 2950),
        Vowel.O => (570, 840, 2410),
        _ => (320, 870, 2240),
    };

    /// <summary>Buzzing glottal source through three formant resonators: a vowel sung at a gliding pitch.</summary>
    private static float[] Vocal(int seed, float seconds, float fromHz, float toHz, Vowel vowel, int rate)
    {
        var (f1, f2, f3) = Formants(vowel);
        // One source feeds the three resonators, so the formants share a pitch and fuse into a
        // voice. The bit of noise adds breath. Rate is a parameter because grunts are made at Rate
        // and radio syllables at RadioRate.
        var source = Mix(Tone(Waveform.Saw, fromHz, toHz, seconds, rate), Gain(WhiteNoise(seconds, new SynthRandom(seed), rate), 0.12f));
        return Mix(
            Gain(Resonator(source, rate, f1, 90), 1f),
            Gain(Resonator(source, rate, f2, 120), 0.6f),
            Gain(Resonator(source, rate, f3, 180), 0.3f));
    }

    private static float[] DeathGrunt(int seed, float pitchHz, Vowel vowel, float seconds)
    {
        var grunt = Adsr(Vocal(seed, 0.32f, pitchHz, pitchHz * 0.6f, vowel, Rate), Rate, 0.02f, 0.1f, 0.6f, 0.15f);
        var fall = Thump(95, 40, 0.3f, 0.06f);
        var gear = Crackle(seed + 1, 0.2f, 60, 1500, 6000);
        // The body and gear are timed back from the end, so a longer clip puts a gap between the
        // grunt and the fall: at 0.7 s the body lands at 0.38 s, at 0.55 s it lands at 0.23 s,
        // while the grunt still sounds. The length must be at least 0.32 s, or the fall would
        // start before zero.
        return Fit(Layers(At(0, grunt), At(seconds - 0.32f, fall, 0.8f), At(seconds - 0.3f, Decay(gear, Rate, 0.06f), 0.6f)), seconds);
    }

    private static float[] HurtGrunt()
    {
        var grunt = Adsr(Vocal(121, 0.3f, 170, 120, Vowel.U, Rate), Rate, 0.015f, 0.08f, 0.5f, 0.12f);
        return Fit(Layers(At(0, Thump(140, 70, 0.1f, 0.02f), 0.6f), At(0.02f, grunt)), 0.35f);
    }

    // ---- Guns --------------------------------------------------------------------------------

    /// <summary>Shape of one gunshot: a bright crack, a body whose filter closes, a low thump and a room tail.</summary>
    private readonly record struct Shot(
        int Seed, float Length, float CrackHz, float CrackTau, float BodyFromHz, float BodyToHz, float BodyTau,
        float ThumpFromHz, float ThumpToHz, float ThumpTau, float ThumpGain, float TailTau, float TailGain, float Drive);

    private static float[] Shoot(Shot s)
    {
        // Crack, body and tail take noise from the shot's seed and the two after it, so they do
        // not share a waveform and cancel or reinforce each other when mixed.
        var crack = Decay(HighPass(Noise(s.Seed, s.Length), Rate, s.CrackHz), Rate, s.CrackTau);
        var body = Decay(LowPassSweep(Noise(s.Seed + 1, s.Length), Rate, s.BodyFromHz, s.BodyToHz), Rate, s.BodyTau);
        var thump = Thump(s.ThumpFromHz, s.ThumpToHz, s.Length, s.ThumpTau);
        // The 0.02 s fade-in holds the room's answer back behind the crack, so it does not thicken
        // the attack.
        var tail = Decay(FadeIn(LowPass(PinkNoise(s.Length, new SynthRandom(s.Seed + 2)), Rate, 900), Rate, 0.02f), Rate, s.TailTau);
        // The fixed factors balance the layers, so the values in a Shot are relative: a TailGain
        // of 0.15 is mixed at 0.45.
        var shot = Mix(crack, Gain(body, 2.2f), Gain(thump, s.ThumpGain), Gain(tail, s.TailGain * 3f));
        // Clipping adds fizz at the very top; roll it off so a burst of fire stays bearable.
        return LowPass(Saturate(shot, s.Drive), Rate, 9000);
    }

    /// <summary>
    /// The cases follow the order of WeaponNames, so inserting a weapon there shifts the meaning of
    /// each number after it. Index 9 and anything beyond get the launcher.
    /// </summary>
    private static float[] Gunshot(int weapon) => weapon switch
    {
        0 => Shoot(new(201, 0.35f, 3000, 0.006f, 5000, 600, 0.03f, 180, 90, 0.03f, 0.5f, 0.08f, 0.15f, 2f)),
        1 => Shoot(new(203, 0.5f, 2500, 0.008f, 4000, 500, 0.05f, 140, 60, 0.05f, 0.7f, 0.12f, 0.25f, 2.5f)),
        2 => Shoot(new(205, 0.45f, 2200, 0.007f, 3500, 400, 0.045f, 120, 55, 0.05f, 0.8f, 0.1f, 0.2f, 3f)),
        3 => Shoot(new(207, 0.25f, 3500, 0.004f, 6000, 900, 0.02f, 200, 110, 0.02f, 0.4f, 0.05f, 0.1f, 2f)),
        4 => DoublePistols(),
        5 => Shoot(new(211, 0.28f, 4200, 0.005f, 7000, 1200, 0.025f, 240, 120, 0.02f, 0.35f, 0.06f, 0.12f, 1.6f)),
        6 => Shoot(new(213, 0.9f, 1500, 0.01f, 2500, 200, 0.12f, 90, 40, 0.12f, 1f, 0.25f, 0.35f, 3.5f)),
        7 => Shoot(new(215, 0.5f, 1800, 0.01f, 3000, 300, 0.06f, 80, 38, 0.07f, 1f, 0.12f, 0.3f, 4f)),
        8 => SniperShot(),
        _ => Launcher(),
    };

    private static float[] DoublePistols()
    {
        var left = Shoot(new(221, 0.35f, 3200, 0.005f, 5500, 700, 0.028f, 190, 95, 0.03f, 0.5f, 0.08f, 0.15f, 2f));
        var right = Shoot(new(223, 0.35f, 2800, 0.006f, 4800, 600, 0.03f, 170, 85, 0.03f, 0.5f, 0.08f, 0.15f, 2f));
        // The shots differ in seed and tuning, so the pair is heard as two guns and not an echo.
        // The second comes 0.07 s later and ends at 0.42 s.
        return Fit(Layers(At(0, left), At(0.07f, right, 0.9f)), 0.45f);
    }

    private static float[] SniperShot()
    {
        var shot = Shoot(new(225, 1.2f, 2000, 0.012f, 4500, 350, 0.07f, 100, 45, 0.08f, 0.9f, 0.35f, 0.45f, 3.5f));
        // Slap-back off distant walls: darker, later copies.
        var echo = LowPass(shot, Rate, 1200);
        // The echoes would run past 1.2 s, since the shot itself is that long; Fit cuts them, and
        // by then they are faint.
        return Fit(Layers(At(0, shot), At(0.18f, echo, 0.3f), At(0.37f, echo, 0.15f)), 1.2f);
    }

    private static float[] Launcher()
    {
        // The whoosh peaks at three quarters of 0.4 s, which is 0.3 s, just before the blast
        // enters at 0.33 s. The blast ends at 1.18 s, within the 1.2 s kept.
        var whoosh = Whoosh(231, 0.4f, 400, 2500, 0.75f);
        var zap = Adsr(LowPass(Tone(Waveform.Saw, 900, 200, 0.3f), Rate, 3000), Rate, 0.005f, 0.1f, 0.4f, 0.1f);
        var boom = Blast(233, 0.85f, 0.7f);
        return Fit(Layers(At(0, whoosh), At(0, zap, 0.35f), At(0.33f, boom, 1.1f)), 1.2f);
    }

    private static float[] Blast(int seed, float seconds, float size)
    {
        // Size scales decay times and brightness but not the length, which the caller chooses. At
        // 0.7 the filter starts at 2100 Hz and the rumble decays in about 0.25 s instead of 0.35
        // s.
        var rumble = Decay(LowPassSweep(BrownNoise(seconds, new SynthRandom(seed)), Rate, 3000 * size, 100), Rate, 0.35f * size);
        var thump = Thump(80, 28, seconds, 0.3f * size);
        var crack = Burst(seed + 1, seconds, 2000, 12000, 0.02f);
        var debris = Decay(Crackle(seed + 2, seconds, 140, 800, 6000), Rate, 0.3f * size);
        return Saturate(Mix(Gain(rumble, 5f), thump, Gain(crack, 0.6f), Gain(debris, 1.5f)), 2.5f);
    }

    private static float[] ClassStinger(int weaponClass)
    {
        // A short brass-like chord hit over a drum, rooted and voiced per class.
        (int Root, int[] Chord, float Seconds, float ClackHz)[] table =
        [
            (57, [0, 7, 12], 0.4f, 3600),
            (52, [0, 7, 15], 0.5f, 2600),
            (60, [0, 3, 7], 0.35f, 4000),
            (45, [0, 7, 12], 0.55f, 1800),
            (50, [0, 5, 10], 0.6f, 2200),
            (40, [0, 6, 12], 0.6f, 1500),
        ];
        // The row number is the position in WeaponClasses. Chord entries are semitones above the
        // root, so the pistol row plays 57, 64 and 69.
        var (root, chord, seconds, clackHz) = table[weaponClass];
        var tones = chord.Select(step => Tone(Waveform.Saw, MidiToHz(root + step), seconds)).ToArray();
        var brass = Adsr(LowPassSweep(Mix(tones), Rate, 3500, 500), Rate, 0.01f, 0.12f, 0.35f, 0.15f);
        // The drum starts at the chord's root and falls an octave, from 220 to 110 Hz for the
        // pistol, so it stays in tune with the chord above it.
        var drum = Thump(MidiToHz(root - 12) * 2f, MidiToHz(root - 12), seconds, 0.08f);
        return Fit(Layers(At(0, Clack(241 + weaponClass, clackHz)), At(0.02f, brass, 0.6f), At(0.02f, drum)), seconds);
    }

    private static float[] PistolReadyOne() =>
        Fit(Layers(At(0, Scrape(401, 0.08f, 1500, 6000), 0.4f), At(0.09f, Clack(402, 2800)), At(0.2f, Clack(403, 3400))), 0.32f);

    private static float[] PistolReadyTwo() =>
        Fit(Layers(At(0, Clack(405, 3000, 0.7f)), At(0.02f, Scrape(406, 0.08f, 2000, 7000), 0.35f), At(0.13f, Clack(407, 3800))), 0.26f);

    private static float[] RifleReadyOne() =>
        Fit(Layers(At(0, Clack(411, 2200)), At(0.03f, Scrape(412, 0.12f, 800, 5000), 0.4f), At(0.17f, Clack(413, 2600)), At(0.17f, Thunk(414), 0.7f)), 0.4f);

    private static float[] RifleReadyTwo() =>
        Fit(Layers(At(0, Clack(415, 2400)), At(0.01f, Thunk(416, 200), 0.8f), At(0.09f, Clack(417, 3100, 0.5f))), 0.24f);

    private static float[] SmgReadyOne() =>
        Fit(Layers(At(0, Clack(421, 3600, 0.7f)), At(0.07f, Clack(422, 4200))), 0.18f);

    private static float[] SmgReadyTwo() =>
        Fit(Layers(At(0, Scrape(423, 0.05f, 2000, 8000), 0.4f), At(0.06f, Clack(424, 3900))), 0.16f);

    private static float[] ShotgunPump(int seed, float speed)
    {
        // Scales when things happen and how long the scrapes last, while clicks and thunks keep
        // their own length, because faster hands do not change how metal rings. The 0.14 s added
        // at the end is unscaled for the same reason: the last thunk needs 0.12 s.
        float T(float t) => t * speed;
        return Fit(Layers(
            At(0, Scrape(seed, T(0.12f), 300, 2500), 0.6f),
            At(T(0.12f), Clack(seed + 1, 1800)),
            At(T(0.12f), Thunk(seed + 2, 180), 0.8f),
            At(T(0.18f), Scrape(seed + 3, T(0.12f), 400, 3000), 0.6f),
            At(T(0.3f), Clack(seed + 4, 2200)),
            At(T(0.3f), Thunk(seed + 5, 210), 0.8f)), T(0.3f) + 0.14f);
    }

    private static float[] SniperBolt(int seed, float speed)
    {
        // Four stages on one scale: lift at 0, pull to 0.2, push to 0.46 and lock at 0.6. At 0.75
        // the lock falls at 0.45 s and the clip lasts 0.57 s.
        float T(float t) => t * speed;
        return Fit(Layers(
            At(0, Clack(seed, 2000)),
            At(T(0.06f), Scrape(seed + 1, T(0.12f), 1000, 5000), 0.4f),
            At(T(0.2f), Clack(seed + 2, 2400)),
            At(T(0.32f), Scrape(seed + 3, T(0.12f), 1200, 6000), 0.4f),
            At(T(0.46f), Clack(seed + 4, 2700)),
            At(T(0.6f), Clack(seed + 5, 3000, 0.6f))), T(0.6f) + 0.12f);
    }

    private static float[] LauncherLoad(int seed, float speed)
    {
        // Only the gaps shrink with speed. The ring lasts 0.3 s however fast the loading is, so
        // the clip ends that long after its start.
        float T(float t) => t * speed;
        return Fit(Layers(
            At(0, Thunk(seed, 150), 1.2f),
            At(T(0.1f), Clack(seed + 1, 1500)),
            At(T(0.25f), Ping(0.3f, (1200, 0.15f, 0.5f), (1900, 0.08f, 0.25f))),
            At(T(0.25f), Clack(seed + 2, 2400, 0.6f))), T(0.25f) + 0.3f);
    }

    /// <summary>
    /// Three groups with pauses between them: the magazine leaves in the first 0.14 s, the new one
    /// seats at 0.45 s, and the slide moves from 0.7 to 0.92 s. The pauses are what make it read as
    /// a sequence of hand movements.
    /// </summary>
    private static float[] MagazineChange() =>
        Fit(Layers(
            At(0, Clack(481, 2600)),
            At(0.02f, Scrape(482, 0.12f, 700, 4000), 0.5f),
            At(0.45f, Thunk(483, 200)),
            At(0.46f, Clack(484, 3000)),
            At(0.7f, Scrape(485, 0.12f, 1200, 6000), 0.45f),
            At(0.83f, Clack(486, 3400)),
            At(0.92f, Clack(487, 2900, 0.6f))), 1.08f);

    private static float[] PinPull() =>
        Fit(Layers(
            At(0, Clack(521, 5200, 0.5f)),
            At(0.01f, Ping(0.3f, (3100, 0.08f, 0.4f), (4700, 0.06f, 0.3f), (7300, 0.04f, 0.2f))),
            At(0.12f, Ping(0.2f, (2100, 0.05f, 0.4f), (3300, 0.04f, 0.25f)))), 0.35f);

    private static float[] MeleeImpact() =>
        Fit(Mix(Thump(150, 60, 0.25f, 0.05f), Gain(Burst(541, 0.25f, 100, 1200, 0.03f), 1.5f), Gain(Burst(542, 0.25f, 1500, 9000, 0.008f), 0.5f)), 0.25f);

    // ---- Impacts and movement ----------------------------------------------------------------

    private static float[] ImpactConcrete()
    {
        var grit = Decay(Crackle(551, 0.3f, 400, 2000, 9000), Rate, 0.06f);
        return Fit(Mix(Burst(552, 0.3f, 800, 5000, 0.02f), Gain(grit, 2f), Gain(Thump(300, 200, 0.3f, 0.01f), 0.5f)), 0.3f);
    }

    private static float[] ImpactMetal()
    {
        var ring = Ping(0.55f, (1870, 0.2f, 0.4f), (2950, 0.15f, 0.3f), (4410, 0.1f, 0.2f), (6230, 0.07f, 0.15f));
        // A tone falling an octave in 0.3 s, like a ricochet. It is quiet so that the ringing
        // plate stays in front.
        var whine = Decay(Tone(Waveform.Sine, 3200, 1600, 0.3f), Rate, 0.12f);
        return Fit(Layers(At(0, Clack(561, 3000)), At(0, ring), At(0.02f, whine, 0.2f)), 0.55f);
    }

    private static float[] ImpactWood()
    {
        var knock = Burst(571, 0.2f, 100, 6000, 0.004f);
        // The same knock passes through two resonances and is also mixed in dry, so attack and
        // body line up exactly.
        return Fit(Mix(Gain(Resonator(knock, Rate, 420, 80), 4f), Gain(Resonator(knock, Rate, 950, 150), 2f), Gain(knock, 0.5f)), 0.2f);
    }

    private static float[] ImpactGlass()
    {
        var random = new SynthRandom(581);
        var layers = new List<Layer> { At(0, Burst(582, 0.1f, 3000, 15000, 0.01f)) };
        for (var i = 0; i < 9; i++)
        {
            // Pitch, decay, start and loudness are drawn in this order for each of nine shards.
            // Adding or reordering a draw changes all the shards after it.
            var hz = random.Range(3000, 8000);
            var tau = random.Range(0.03f, 0.08f);
            // The latest start is 0.35 s and a shard lasts 0.15 s, so the last one can end right
            // at the 0.5 s limit without being cut.
            layers.Add(At(random.Range(0.02f, 0.35f), Ping(0.15f, (hz, tau, 0.4f), (hz * 1.47f, tau * 0.6f, 0.2f)), random.Range(0.3f, 0.7f)));
        }

        return Fit(Layers([.. layers]), 0.5f);
    }

    private static float[] ImpactWater()
    {
        var splash = Multiply(LowPassSweep(Noise(591, 0.45f), Rate, 4000, 600), Hump(SampleCount(0.45f), 0.15f));
        return Fit(Layers(
            At(0, splash, 0.8f),
            At(0.03f, Thump(250, 900, 0.15f, 0.04f)),
            At(0.17f, Thump(500, 1300, 0.08f, 0.02f), 0.4f),
            At(0.26f, Thump(650, 1500, 0.06f, 0.015f), 0.25f)), 0.45f);
    }

    private static float[] ImpactFlesh() =>
        Fit(Mix(Thump(120, 70, 0.16f, 0.03f), Gain(Decay(LowPass(Noise(595, 0.16f), Rate, 600), Rate, 0.025f), 2f), Gain(Burst(596, 0.16f, 1500, 6000, 0.005f), 0.4f)), 0.16f);

    private static float[] Step(int seed, int variant)
    {
        var random = new SynthRandom(seed);
        var length = 0.18f + (0.01f * variant);
        // The heel's filter and pitch come from the seed, so the footsteps vary in colour as well
        // as in noise.
        var heel = Mix(Burst(seed, length, 80, random.Range(700, 1100), 0.015f), Gain(Thump(random.Range(100, 125), 70, length, 0.02f), 0.6f));
        var toe = Burst(seed + 1, length, 300, 3000, 0.01f);
        var grit = Decay(Crackle(seed + 2, length, 300, 2000, 8000), Rate, 0.03f);
        // The toe follows the heel by 35 to 60 ms and is as long as the whole step, so Fit trims
        // its end, which has long since decayed.
        return Fit(Layers(At(0, heel), At(random.Range(0.035f, 0.06f), toe, 0.5f), At(0.01f, grit, 0.5f)), length);
    }

    private static float[] JumpOff() =>
        Fit(Layers(
            At(0, Step(611, 1), 0.7f),
            At(0.03f, Whoosh(612, 0.25f, 400, 1500, 0.4f), 0.6f),
            At(0.05f, Multiply(BandPass(Noise(613, 0.2f), Rate, 500, 1500), Hump(SampleCount(0.2f), 0.3f)), 0.3f)), 0.35f);

    private static float[] Landing() =>
        Fit(Layers(
            At(0, Thump(100, 45, 0.4f, 0.06f)),
            At(0, Burst(621, 0.4f, 60, 700, 0.04f), 1.5f),
            At(0.01f, Scrape(622, 0.15f, 400, 2500), 0.3f),
            At(0.04f, Clack(623, 2800, 0.4f), 0.3f),
            At(0.09f, Clack(624, 3300, 0.3f), 0.2f)), 0.4f);

    private static float[] MedkitHeal()
    {
        var rip = Multiply(Decay(Crackle(631, 0.18f, 900, 1000, 5000), Rate, 0.1f), Hump(SampleCount(0.18f), 0.3f));
        float[] Chime(int midi) => Adsr(Mix(Tone(Waveform.Triangle, MidiToHz(midi), 0.45f), Gain(Tone(Waveform.Sine, MidiToHz(midi + 12), 0.45f), 0.3f)), Rate, 0.01f, 0.1f, 0.4f, 0.25f);
        // The tearing comes first, then the three notes of a major chord from 0.2 s on, 0.1 s
        // apart. The last starts at 0.4 s and ends at 0.85 s, inside the 0.9 s kept.
        return Fit(Layers(At(0, rip, 2f), At(0.2f, Chime(72), 0.6f), At(0.3f, Chime(76), 0.6f), At(0.4f, Chime(79), 0.6f)), 0.9f);
    }

    // ---- Radio voice lines -------------------------------------------------------------------

    private static IReadOnlyList<SoundClip> Radio(string name, int seed, string first, string second) =>
        [RadioLine($"{name}_1", seed, first), RadioLine($"{name}_2", seed + 5, second)];

    /// <summary>
    /// A radio call: squelch, then one formant syllable per vowel group of the caption, band-limited
    /// and driven like a cheap transmitter. Not words, but it follows the rhythm of the text.
    /// </summary>
    private static SoundClip RadioLine(string name, int seed, string caption) =>
        new(name, RadioRate, () => RadioVoice(seed, caption)) { Caption = caption };

    private static float[] RadioVoice(int seed, string caption)
    {
        const int rate = RadioRate;
        var syllables = Syllables(caption);
        var random = new SynthRandom(seed);
        // The final character alone decides the delivery: an exclamation mark gives a higher voice
        // and an arching melody, anything else a low voice that sinks.
        var shout = caption.EndsWith('!');
        var basePitch = shout ? random.Range(160, 185) : random.Range(110, 130);
        // Each syllable gets 0.09 s on top of 0.14 s for the squelches, with a floor of 0.45 s.
        // "Reloading!" has three syllables, which makes 0.41 s and is raised to 0.45 s; seven make
        // 0.77 s.
        var total = Math.Clamp(0.14f + (syllables.Count * 0.09f), 0.45f, 0.85f);
        var speech = total - 0.14f;
        // Syllables returns at least one entry, so this cannot divide by zero. For "Reloading!" it
        // is 0.31 / 3, about 0.103 s each.
        var each = speech / syllables.Count;
        var layers = new List<Layer>();
        for (var i = 0; i < syllables.Count; i++)
        {
            var (vowel, hiss) = syllables[i];
            // Shouted lines rise then fall; statements fall away.
            var contour = shout ? 1f + (0.15f * MathF.Sin(MathF.PI * (i + 0.5f) / syllables.Count)) : 1f - (0.15f * i / syllables.Count);
            // The wobble of up to 5 per cent either way keeps equal syllables from sounding like a
            // machine. In a shouted line of three the contour is 1.075, 1.15 and 1.075 before it.
            var pitch = basePitch * contour * random.Range(0.95f, 1.05f);
            // Speech starts after 0.06 s, once the opening squelch has mostly died, and ends 0.08
            // s before the end, so the closing squelch has room.
            var start = 0.06f + (i * each);
            var length = each * 0.92f;
            // Seeds from +10 for syllables, +40 for hisses and +80 for squelches stay apart
            // because there are at most seven syllables.
            var syllable = Adsr(Vocal(seed + 10 + i, length, pitch, pitch * random.Range(0.88f, 0.98f), vowel, rate), rate, 0.012f, 0.03f, 0.7f, 0.03f);
            layers.Add(new Layer(syllable, start));
            if (hiss)
            {
                // The hiss starts 15 ms before the vowel, as a consonant would, and has mostly
                // gone when the vowel is at full strength.
                var fricative = Decay(HighPass(WhiteNoise(0.04f, new SynthRandom(seed + 40 + i), rate), rate, 2500), rate, 0.012f);
                layers.Add(new Layer(fricative, start - 0.015f, 0.15f));
            }
        }

        var squelchIn = Decay(BandPass(WhiteNoise(0.05f, new SynthRandom(seed + 80), rate), rate, 1000, 4000), rate, 0.015f);
        var squelchOut = Decay(BandPass(WhiteNoise(0.07f, new SynthRandom(seed + 81), rate), rate, 800, 3500), rate, 0.025f);
        layers.Add(new Layer(squelchIn, 0f, 0.8f));
        layers.Add(new Layer(squelchOut, total - 0.07f, 0.7f));
        // A faint bed of noise from start to end, so the channel sounds open between syllables.
        layers.Add(new Layer(BandPass(WhiteNoise(total, new SynthRandom(seed + 82), rate), rate, 500, 3000), 0f, 0.03f));
        var voice = Mix(rate, [.. layers]);
        // Running the same band twice steepens its edges, which gives the narrow sound of a small
        // speaker.
        var radio = BandPass(BandPass(voice, rate, 350, 3200), rate, 350, 3200);
        // Normalising first makes the distortion independent of how loud the mix came out.
        // Saturation adds new high tones, so the low-pass has to come after it.
        radio = LowPass(Saturate(Normalize(radio), 2.5f), rate, 3500);
        var samples = Fit(radio, total, rate);
        // The same finishing steps as Effect, written out here because Effect works at Rate.
        return Ends(Normalize(HighPass(samples, rate, 20f)), rate, 0.015f);
    }

    /// <summary>Vowel groups of a caption, each flagged when a hissing consonant leads into it.</summary>
    private static List<(Vowel Vowel, bool Hiss)> Syllables(string caption)
    {
        var result = new List<(Vowel, bool)>();
        var hiss = false;
        var inVowel = false;
        foreach (var c in caption.ToLowerInvariant())
        {
            // The letter y counts as I, so "Enemy" has three groups. Lower-casing first lets
            // capitals count as well.
            Vowel? vowel = c switch
            {
                'a' => Vowel.A,
                'e' => Vowel.E,
                'i' or 'y' => Vowel.I,
                'o' => Vowel.O,
                'u' => Vowel.U,
                _ => null,
            };
            if (vowel is { } v)
            {
                // Only the first letter of a run sets the vowel: the "oa" in "Reloading" is one O.
                // An apostrophe ends a run, so "We've" gives two.
                if (!inVowel)
                {
                    result.Add((v, hiss));
                }

                inVowel = true;
                hiss = false;
            }
            else
            {
                inVowel = false;
                // The flag builds up over everything since the last vowel, spaces and punctuation
                // included, so a hiss at the end of one word carries into the next. In "Medic! We"
                // the c marks the vowel of "We".
                hiss |= c is 's' or 'c' or 'f' or 'h' or 't' or 'k' or 'p' or 'z';
            }
        }

        // An empty caption, or one without vowels, still gets one syllable, which RadioVoice needs
        // for its division.
        if (result.Count == 0)
        {
            result.Add((Vowel.A, false));
        }

        // Only the first seven groups are voiced, which keeps a long caption from becoming a long
        // call; the caption text itself is not shortened.
        return result.Count > 7 ? result.GetRange(0, 7) : result;
    }
}
