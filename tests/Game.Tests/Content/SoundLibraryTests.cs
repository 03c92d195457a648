/*
 * Checks the game's sound clips by measuring their samples: level, length, clean edges, captions,
 * and how far related sounds differ. Table sorts every clip into a Kind once, on first use, and
 * the per-clip theories look up their clip and its Kind there by name. Bounds then gives the
 * length allowed for that Kind. The gunshot tests use small measures built on Synth, namely
 * LowShare, PeakTime and TailShare, to compare clips by character instead of by exact samples.
 */
using Ironvale.Engine.Audio;
using Ironvale.Game.Content;

namespace Ironvale.Game.Tests.Content;

public class SoundLibraryTests
{
    /// <summary>
    /// The Kind decides which rules a clip must meet: its length range, whether its ends must join
    /// up or be near silent, and whether it needs a caption.
    /// </summary>
    public enum Kind
    {
        Loop,
        Jingle,
        Radio,
        Effect,
    }

    // Built from the typed properties, not from All(), so a clip missing from All() is caught too.
    private static readonly Lazy<Dictionary<string, (SoundClip Clip, Kind Kind)>> Table = new(() =>
    {
        var table = new Dictionary<string, (SoundClip, Kind)>();
        void Put(Kind kind, IEnumerable<SoundClip> clips)
        {
            foreach (var clip in clips)
            {
                // Add throws on a name that is already present, so two music, jingle or radio
                // clips with the same name break the table and every test that reads it.
                table.Add(clip.Name, (clip, kind));
            }
        }

        Put(Kind.Loop, [SoundLibrary.MenuMusic, .. SoundLibrary.GameplayMusic, SoundLibrary.LevelWorldSelectionMusic]);
        Put(Kind.Jingle, SoundLibrary.MissionCompleteFailed);
        Put(Kind.Radio, RadioLists.SelectMany(list => list));
        // Effects are whatever All() holds beyond the clips entered above, so this call has to
        // come last. The filter runs clip by clip while the table grows, which means a repeated
        // name is skipped here and shows up only as a count mismatch in the All() test.
        Put(Kind.Effect, SoundLibrary.All().Where(c => !table.ContainsKey(c.Name)));
        return table;
    });

    /// <summary>
    /// A radio list missing here would have its clips sorted as effects, and their captions would
    /// then fail OnlyRadioLinesHaveCaptions.
    /// </summary>
    private static IReadOnlyList<SoundClip>[] RadioLists =>
    [
        SoundLibrary.HitCompanionVO, SoundLibrary.HitEnemyVO, SoundLibrary.MatchWinVO, SoundLibrary.MatchLossVO,
        SoundLibrary.TakingLeadVO, SoundLibrary.LosingLeadVO, SoundLibrary.ReloadingVO, SoundLibrary.AtStartVO,
    ];

    public static TheoryData<string> ClipNames => [.. Table.Value.Keys];

    /// <summary>
    /// Shortest and longest length in seconds for each Kind, both ends included. Effects take the
    /// default arm.
    /// </summary>
    private static (float Min, float Max) Bounds(Kind kind) => kind switch
    {
        Kind.Loop => (8f, 16f),
        Kind.Jingle => (2f, 4f),
        Kind.Radio => (0.4f, 0.9f),
        _ => (0.05f, 1.2f),
    };

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void EveryClip_IsFiniteNormalisedAndWithinItsLength(string name)
    {
        var (clip, kind) = Table.Value[name];
        var (min, max) = Bounds(kind);

        Assert.NotEmpty(clip.Samples);
        Assert.True(clip.Samples.All(float.IsFinite), "samples must be finite");
        // The peak is held between half and full scale, so a clip is neither too faint nor beyond
        // the range of -1 to 1.
        Assert.InRange(Synth.Peak(clip.Samples), 0.5f, 1f);
        Assert.InRange(clip.Length, min, max);
        Assert.Contains(clip.SampleRate, new[] { 44100, 22050 });
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void EveryClip_StartsAndEndsWithoutAClick(string name)
    {
        var (clip, kind) = Table.Value[name];
        var s = clip.Samples;

        if (kind == Kind.Loop)
        {
            // The end runs straight into the start: the step across the seam must look like any
            // other step there, and neither side may be faded to silence to hide a jump.
            var nearby = 0f;
            for (var i = 1; i < 200; i++)
            {
                // Collects the largest step between neighbouring samples among the first 200 and
                // the last 200, as a measure of what is normal around the seam.
                nearby = MathF.Max(nearby, MathF.Max(MathF.Abs(s[i] - s[i - 1]), MathF.Abs(s[^i] - s[^(i + 1)])));
            }

            // The smaller limit wins: with a largest nearby step of 0.01 the seam may jump 0.02,
            // while with 0.04 the cap of 0.05 applies instead of 0.08.
            Assert.InRange(MathF.Abs(s[0] - s[^1]), 0f, MathF.Min(0.05f, 2f * nearby));
            // A fade shows as the last (or first) 5 ms being far quieter than the 100 ms around them.
            int shortSpan = clip.SampleRate / 200, longSpan = clip.SampleRate / 10;
            // At 44100 samples per second the spans are 220 and 4410 samples. The short one must
            // keep more than 40 percent of the long one's RMS level.
            Assert.True(Synth.Rms(s[^shortSpan..]) > 0.4f * Synth.Rms(s[^longSpan..]), "loop end is faded");
            Assert.True(Synth.Rms(s[..shortSpan]) > 0.4f * Synth.Rms(s[..longSpan]), "loop start is faded");
        }
        else
        {
            // A clip played once begins and ends against silence, so its first and last samples
            // must be close to zero or the jump is heard.
            Assert.InRange(MathF.Abs(s[0]), 0f, 0.01f);
            Assert.InRange(MathF.Abs(s[^1]), 0f, 0.01f);
        }
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void OnlyRadioLinesHaveCaptions(string name)
    {
        var (clip, kind) = Table.Value[name];

        if (kind == Kind.Radio)
        {
            Assert.False(string.IsNullOrWhiteSpace(clip.Caption));
        }
        else
        {
            Assert.Null(clip.Caption);
        }
    }

    [Fact]
    public void All_ListsEveryClipOnceWithUniqueNamesAndDistinctSound()
    {
        var all = SoundLibrary.All().ToList();

        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.Equal(all.Count, all.Select(c => c.Name).Distinct().Count());
        // Equal counts tie All() to the table. A music, jingle or radio clip that All() leaves out
        // makes the table larger; a clip listed twice makes All() larger.
        Assert.Equal(Table.Value.Count, all.Count);
        // Each clip is reduced to every 97th sample, rounded to three decimals and joined as text.
        // Two clips with the same fingerprint count as the same sound, whatever their names.
        var fingerprints = all.Select(c => string.Join(',', c.Samples.Where((_, i) => i % 97 == 0).Select(x => MathF.Round(x, 3)))).ToList();
        Assert.Equal(all.Count, fingerprints.Distinct().Count());
    }

    [Fact]
    public async Task PreloadAsync_RacingWithPlayback_RendersEachClipOnce()
    {
        var preload = SoundLibrary.PreloadAsync();
        // Reads the samples from the last clip to the first on a pool thread, keeping each array
        // so that it can be compared after the preload.
        var meanwhile = await Task.Run(() => SoundLibrary.All().Reverse().Select(c => (c, c.Samples)).ToList());
        await preload;

        Assert.All(SoundLibrary.All(), c => Assert.True(c.IsRendered, c.Name));
        // Same compares references: a clip rendered again after this read would hold another array
        // and fail, even with equal contents.
        Assert.All(meanwhile, pair => Assert.Same(pair.Samples, pair.c.Samples));
    }

    [Fact]
    public void Lists_HaveTheirPromisedSizes()
    {
        Assert.Equal(2, SoundLibrary.GameplayMusic.Count);
        Assert.Equal(2, SoundLibrary.MissionCompleteFailed.Count);
        // The order is fixed, success first and failure second, so code may pick the jingle by
        // index.
        Assert.Same(SoundLibrary.MissionComplete, SoundLibrary.MissionCompleteFailed[0]);
        Assert.Same(SoundLibrary.MissionFailed, SoundLibrary.MissionCompleteFailed[1]);
        Assert.Equal(3, SoundLibrary.ButtonClicks.Count);
        Assert.InRange(SoundLibrary.Appearing.Count, 2, 3);
        Assert.Equal(3, SoundLibrary.Die.Count);
        Assert.Equal(10, SoundLibrary.WeaponFire.Count);
        Assert.Equal(6, SoundLibrary.WeaponType.Count);
        Assert.Equal(4, SoundLibrary.Footstep.Count);
        IReadOnlyList<SoundClip>[] ready =
        [
            SoundLibrary.PistolReady, SoundLibrary.RifleReady, SoundLibrary.SmgReady,
            SoundLibrary.ShotgunReady, SoundLibrary.SniperReady, SoundLibrary.RpgReady,
        ];
        Assert.All(ready, list => Assert.Equal(2, list.Count));
        Assert.All(RadioLists, list => Assert.Equal(2, list.Count));
    }

    [Fact]
    public void Lists_AreCachedNotRebuilt()
    {
        Assert.Same(SoundLibrary.WeaponFire, SoundLibrary.WeaponFire);
        Assert.Same(SoundLibrary.MenuMusic, SoundLibrary.MenuMusic);
    }

    [Fact]
    public void BulletImpact_CoversEachSurfaceAndFallsBackToConcrete()
    {
        Assert.Equal(
            new[] { "concrete", "flesh", "glass", "metal", "water", "wood" },
            SoundLibrary.BulletImpact.Keys.Order());
        Assert.Same(SoundLibrary.BulletImpact["glass"], SoundLibrary.ImpactFor("glass"));
        // No entry exists for carpet, which makes it a stand-alone check of the fallback for
        // unknown surfaces.
        Assert.Same(SoundLibrary.BulletImpact["concrete"], SoundLibrary.ImpactFor("carpet"));
    }

    [Fact]
    public void RadioLines_InEachListCarryDifferentCaptions()
    {
        Assert.All(RadioLists, list => Assert.NotEqual(list[0].Caption, list[1].Caption));
        var captions = RadioLists.SelectMany(l => l).Select(c => c.Caption).ToList();
        Assert.Contains("Reloading!", captions);
        Assert.Contains("We've taken the lead!", captions);
        Assert.Contains("They've taken the lead!", captions);
        Assert.Contains("Mission accomplished!", captions);
    }

    [Fact]
    public void Gunshots_DifferPairwise()
    {
        var shots = SoundLibrary.WeaponFire;
        for (var a = 0; a < shots.Count; a++)
        {
            for (var b = a + 1; b < shots.Count; b++)
            {
                var x = shots[a].Samples;
                var y = shots[b].Samples;
                // Only the stretch both clips share is compared, so a difference in length alone
                // doesn't make two shots distinct.
                var n = Math.Min(x.Length, y.Length);
                double diff = 0;
                for (var i = 0; i < n; i++)
                {
                    diff += (x[i] - y[i]) * (x[i] - y[i]);
                }

                // Root mean square of the sample differences: clips that are 0.1 apart throughout
                // give 0.1, twice the threshold.
                var rms = Math.Sqrt(diff / n);
                Assert.True(rms > 0.05, $"{shots[a].Name} and {shots[b].Name} sound the same (rms diff {rms:0.000})");
            }
        }
    }

    /// <summary>
    /// Share of a clip's level that remains below about 200 Hz, as a ratio of RMS values. Higher
    /// means boomier. The clip must not be silent, since its own RMS is the divisor.
    /// </summary>
    private static float LowShare(SoundClip clip) =>
        Synth.Rms(Synth.LowPass(clip.Samples, clip.SampleRate, 200f)) / Synth.Rms(clip.Samples);

    /// <summary>
    /// Time in seconds of the loudest sample, positive or negative. MaxBy returns the signed value,
    /// so IndexOf finds it as stored: index 4410 at 44100 samples per second is 0.1 s.
    /// </summary>
    private static float PeakTime(SoundClip clip) =>
        Array.IndexOf(clip.Samples, clip.Samples.MaxBy(MathF.Abs)) / (float)clip.SampleRate;

    /// <summary>
    /// Level of the part after the given second, relative to the whole clip. The square root
    /// weights the tail by its length, so a long clip isn't favoured: a tail holding a quarter of
    /// the samples at the same loudness gives 0.5. A clip that ends earlier gives 0.
    /// </summary>
    private static float TailShare(SoundClip clip, float after)
    {
        var from = (int)(after * clip.SampleRate);
        return from >= clip.Samples.Length ? 0f : Synth.Rms(clip.Samples[from..]) * MathF.Sqrt((clip.Samples.Length - from) / (float)clip.Samples.Length) / Synth.Rms(clip.Samples);
    }

    [Fact]
    public void Gunshots_KeepTheirClassCharacter()
    {
        var fire = SoundLibrary.WeaponFire;
        // The weapons are picked by position, so reordering WeaponFire would compare the wrong
        // classes.
        SoundClip pistol = fire[0], smg = fire[3], shotgun = fire[6], sniper = fire[8], launcher = fire[9];

        // Shotgun boomier than the pistol.
        Assert.True(LowShare(shotgun) > 1.5f * LowShare(pistol), $"shotgun {LowShare(shotgun)}, pistol {LowShare(pistol)}");
        // Sniper rings on well past where the pistol has gone quiet.
        Assert.True(TailShare(sniper, 0.3f) > 2f * TailShare(pistol, 0.3f));
        // Pistol and SMG hit at once; the launcher's whoosh builds before the boom.
        Assert.InRange(PeakTime(pistol), 0f, 0.05f);
        Assert.InRange(PeakTime(smg), 0f, 0.05f);
        Assert.InRange(PeakTime(launcher), 0.2f, 0.8f);
    }

    [Fact]
    public void ReadySounds_VariantsDiffer()
    {
        IReadOnlyList<SoundClip>[] ready =
        [
            SoundLibrary.PistolReady, SoundLibrary.RifleReady, SoundLibrary.SmgReady,
            SoundLibrary.ShotgunReady, SoundLibrary.SniperReady, SoundLibrary.RpgReady,
        ];
        // The sample arrays are compared by content, so two separate arrays holding the same sound
        // would fail.
        Assert.All(ready, pair => Assert.NotEqual(pair[0].Samples, pair[1].Samples));
    }
}
