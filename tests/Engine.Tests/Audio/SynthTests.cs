/*
 * Checks the sound synthesis functions by measuring their output rather than comparing it with
 * stored audio. Pitch is judged by counting zero crossings, filters by the ratio of output to
 * input RMS, and envelopes, mixes and fades by samples whose values can be worked out by hand.
 * Noise comes from a seeded SynthRandom, which makes those tests repeatable. Several tests also
 * check that the source array is left unchanged.
 */
using Ironvale.Engine.Audio;

namespace Ironvale.Engine.Tests.Audio;

public class SynthTests
{
    private const int Rate = Synth.DefaultRate;

    /// <summary>
    /// Counts sign changes between neighbouring samples, with zero taken as positive. The index
    /// starts at 1 or later because each step looks back one sample; to is exclusive.
    /// </summary>
    private static int ZeroCrossings(float[] samples, int from, int to)
    {
        var count = 0;
        for (var i = Math.Max(from, 1); i < to; i++)
        {
            if ((samples[i - 1] < 0f) != (samples[i] < 0f))
            {
                count++;
            }
        }

        return count;
    }

    [Theory]
    [InlineData(110f)]
    [InlineData(440f)]
    [InlineData(2500f)]
    public void Tone_Sine_HasTwoZeroCrossingsPerCycle(float hz)
    {
        var tone = Synth.Tone(Waveform.Sine, hz, 1f);

        Assert.Equal(Rate, tone.Length);
        // One second of 440 Hz should give 880 crossings. The slack of two covers a crossing lost
        // or gained at the ends.
        Assert.InRange(ZeroCrossings(tone, 0, tone.Length), (2 * hz) - 2, (2 * hz) + 2);
    }

    [Fact]
    public void Tone_Sweep_EndsHigherThanItStarts()
    {
        var sweep = Synth.Tone(Waveform.Sine, 200f, 2000f, 1f);
        var tenth = sweep.Length / 10;

        var early = ZeroCrossings(sweep, 0, tenth);
        var late = ZeroCrossings(sweep, sweep.Length - tenth, sweep.Length);

        // A linear sweep averages 290 Hz over the first tenth of a second, about 58 crossings, and
        // 1910 Hz over the last, about 382. An exponential one gives about 45 and 357, so the
        // ranges admit both shapes.
        Assert.InRange(early, 40, 60);
        Assert.InRange(late, 340, 420);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    public void Tone_EveryWaveform_StaysInRangeAndCoversIt(Waveform wave)
    {
        var tone = Synth.Tone(wave, 300f, 0.1f);

        Assert.All(tone, s => Assert.InRange(s, -1f, 1f));
        Assert.True(tone.Max() > 0.9f && tone.Min() < -0.9f, $"{wave} should swing close to full scale");
        // 300 Hz for 0.1 s is 30 whole cycles, so a mean away from zero would be a constant offset
        // and not a cut-off cycle.
        Assert.InRange(Math.Abs(tone.Average()), 0f, 0.05f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    public void Tone_BadFrequency_Throws(float hz) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Tone(Waveform.Sine, hz, 0.1f));

    [Fact]
    public void AdsrEnvelope_FollowsAttackDecaySustainRelease()
    {
        // 1 s at 1000 Hz rate keeps the stage boundaries on whole samples.
        var env = Synth.AdsrEnvelope(1000, 1000, attack: 0.1f, decay: 0.2f, sustain: 0.5f, release: 0.3f);

        // The stages meet at samples 100, 300 and 700. Sample 50 is halfway up the attack, and
        // sample 200 is halfway down the decay from 1 to 0.5, hence 0.75.
        Assert.Equal(0f, env[0]);
        Assert.Equal(0.5f, env[50], 3);
        Assert.Equal(1f, env[100], 3);
        Assert.Equal(0.75f, env[200], 3);
        Assert.Equal(0.5f, env[500], 3);
        Assert.Equal(0f, env[^1]);
        for (var i = 1; i < 100; i++)
        {
            Assert.True(env[i] > env[i - 1], $"attack must rise at {i}");
        }

        // Starts at 701 because sample 700 is where the release begins and may still equal the
        // sustain level before it.
        for (var i = 701; i < 1000; i++)
        {
            Assert.True(env[i] < env[i - 1], $"release must fall at {i}");
        }
    }

    [Fact]
    public void AdsrEnvelope_StagesLongerThanClip_AreSquashedToFit()
    {
        var env = Synth.AdsrEnvelope(100, Rate, attack: 0.5f, decay: 0.5f, sustain: 0.3f, release: 0.5f);

        Assert.Equal(100, env.Length);
        Assert.Equal(0f, env[0]);
        Assert.Equal(0f, env[^1]);
        // With 1.5 s of stages squeezed into 100 samples, the top of the attack can fall between
        // two samples, so the peak need not be exactly 1.
        Assert.InRange(env.Max(), 0.9f, 1f);
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(1.1f)]
    [InlineData(float.NaN)]
    public void AdsrEnvelope_SustainOutsideUnitRange_Throws(float sustain) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.AdsrEnvelope(100, Rate, 0.01f, 0.01f, sustain, 0.01f));

    [Fact]
    public void DecayEnvelope_FallsToOneOverEAfterTimeConstant()
    {
        var env = Synth.DecayEnvelope(Rate, Rate, 0.1f);

        Assert.Equal(1f, env[0]);
        // Rate / 10 samples are 0.1 s, one time constant, giving 1/e or about 0.368. Rate / 2 is
        // five time constants, giving about 0.0067.
        Assert.Equal(1f / MathF.E, env[Rate / 10], 3);
        Assert.Equal(MathF.Exp(-5f), env[Rate / 2], 3);
    }

    [Theory]
    [InlineData(8000f, false)]
    [InlineData(100f, true)]
    public void LowPass_CutsHighFrequenciesAndKeepsLowOnes(float hz, bool passes)
    {
        var input = Synth.Tone(Waveform.Sine, hz, 0.5f);
        // Dividing by the input's RMS cancels the tone's own level, so the ratio is the filter's
        // gain at that frequency.
        var ratio = Synth.Rms(Synth.LowPass(input, Rate, 500f)) / Synth.Rms(input);

        if (passes)
        {
            Assert.InRange(ratio, 0.9f, 1.01f);
        }
        else
        {
            Assert.InRange(ratio, 0f, 0.1f);
        }
    }

    [Theory]
    [InlineData(8000f, true)]
    [InlineData(50f, false)]
    public void HighPass_CutsLowFrequenciesAndKeepsHighOnes(float hz, bool passes)
    {
        var input = Synth.Tone(Waveform.Sine, hz, 0.5f);
        var ratio = Synth.Rms(Synth.HighPass(input, Rate, 1000f)) / Synth.Rms(input);

        Assert.InRange(ratio, passes ? 0.85f : 0f, passes ? 1.01f : 0.1f);
    }

    [Fact]
    public void BandPass_KeepsTheMiddleOverBothEdges()
    {
        // Gives the filter's gain for one test tone. The 1000 Hz tone lies inside the 800 to 1200
        // Hz band, the other two far outside it.
        float Pass(float hz)
        {
            var input = Synth.Tone(Waveform.Sine, hz, 0.5f);
            return Synth.Rms(Synth.BandPass(input, Rate, 800f, 1200f)) / Synth.Rms(input);
        }

        var middle = Pass(1000f);
        Assert.True(middle > 3f * Pass(60f), "low edge");
        Assert.True(middle > 3f * Pass(15000f), "high edge");
        Assert.Throws<ArgumentException>(() => Synth.BandPass([0f], Rate, 1200f, 800f));
    }

    [Fact]
    public void Resonator_PassesItsCentreAndRejectsNeighbours()
    {
        float Gain(float hz)
        {
            var input = Synth.Tone(Waveform.Sine, hz, 0.5f);
            // The first tenth of a second is skipped because a resonator needs time to build up,
            // which would pull the gain down. RMS is an average, so the shorter slice can still be
            // compared with the whole input.
            return Synth.Rms(Synth.Resonator(input, Rate, 1000f, 100f)[(Rate / 10)..]) / Synth.Rms(input);
        }

        Assert.InRange(Gain(1000f), 0.9f, 1.05f);
        Assert.InRange(Gain(2000f), 0f, 0.1f);
        Assert.InRange(Gain(500f), 0f, 0.15f);
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Resonator([0f], Rate, 30000f, 100f));
    }

    [Theory]
    [InlineData(0.95f)]
    [InlineData(0.5f)]
    public void Normalize_SetsThePeak(float target)
    {
        // The largest sample is negative, so the peak must be taken by magnitude. For a target of
        // 0.95 the factor is 0.95 / 2.5 = 0.38, which turns 1.2 into 0.456 and keeps the signs.
        float[] input = [0.1f, -2.5f, 1.2f, 0f];

        var result = Synth.Normalize(input, target);

        Assert.Equal(target, Synth.Peak(result), 5);
        Assert.Equal(-2.5f, input[1]);
        Assert.True(result[2] > 0f && result[1] < 0f);
    }

    [Fact]
    public void Normalize_DefaultsToMaxPeakAndLeavesSilenceSilent()
    {
        Assert.Equal(Synth.MaxPeak, Synth.Peak(Synth.Normalize([0.01f, -0.02f])), 5);
        // Silence has a peak of zero, so scaling by target over peak would divide by zero; the
        // samples must stay at 0.
        Assert.All(Synth.Normalize(new float[10]), s => Assert.Equal(0f, s));
    }

    [Theory]
    [InlineData(0.96f)]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    public void Normalize_TargetOutsideHeadroom_Throws(float target) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Normalize([0.5f], target));

    public static TheoryData<string> NoiseKinds => ["white", "pink", "brown"];

    /// <summary>
    /// A new generator per call makes the result depend on kind and seed alone. Any name other than
    /// white or pink gives brown noise, so a new kind needs its own arm here.
    /// </summary>
    private static float[] MakeNoise(string kind, int seed) => kind switch
    {
        "white" => Synth.WhiteNoise(0.2f, new SynthRandom(seed)),
        "pink" => Synth.PinkNoise(0.2f, new SynthRandom(seed)),
        _ => Synth.BrownNoise(0.2f, new SynthRandom(seed)),
    };

    [Theory]
    [MemberData(nameof(NoiseKinds))]
    public void Noise_SameSeedRepeatsExactlyAndOtherSeedsDiffer(string kind)
    {
        var first = MakeNoise(kind, 42);
        var again = MakeNoise(kind, 42);
        var other = MakeNoise(kind, 43);

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        Assert.All(first, s => Assert.InRange(s, -1f, 1f));
        // Silence would pass the repeat and range checks, so a minimum level is required as well.
        Assert.True(Synth.Rms(first) > 0.005f, "noise must not be silent");
    }

    [Fact]
    public void Noise_ColoursTiltTowardsTheLowEnd()
    {
        // Share of energy left after a high-pass: white keeps the most, brown the least.
        float Bright(float[] noise) => Synth.Rms(Synth.HighPass(noise, Rate, 4000f)) / Synth.Rms(noise);

        // The same fixed seed is used for the three colours, which keeps this strict comparison
        // from varying between runs.
        var white = Bright(MakeNoise("white", 7));
        var pink = Bright(MakeNoise("pink", 7));
        var brown = Bright(MakeNoise("brown", 7));

        Assert.True(white > pink && pink > brown, $"white {white}, pink {pink}, brown {brown}");
    }

    [Fact]
    public void SynthRandom_IsRepeatableAndStaysInRange()
    {
        var a = new SynthRandom(5);
        var b = new SynthRandom(5);
        for (var i = 0; i < 1000; i++)
        {
            var value = a.NextFloat();
            Assert.Equal(value, b.NextFloat());
            // 0.99999994 is the largest float below 1, so this asserts that 1 itself is not
            // returned.
            Assert.InRange(value, 0f, 0.99999994f);
        }

        Assert.InRange(new SynthRandom(1).Range(3f, 4f), 3f, 4f);
        Assert.Throws<ArgumentOutOfRangeException>(() => new SynthRandom(1).Next(0));
    }

    [Fact]
    public void Mix_PlacesLayersAtTheirOffsetsWithGain()
    {
        float[] one = [1f, 1f];

        // At 1000 Hz an offset of 0.003 s is sample 3. The second layer fills samples 3 and 4 at
        // half gain, sample 2 stays silent and the result grows to five samples.
        var mixed = Synth.Mix(1000, new Layer(one), new Layer(one, OffsetSeconds: 0.003f, Gain: 0.5f));

        Assert.Equal([1f, 1f, 0f, 0.5f, 0.5f], mixed);
        // The overload without a rate adds plain arrays from their first sample, and the longer
        // one sets the length.
        Assert.Equal([1.5f, 2f, 1f], Synth.Mix([1f, 1f, 1f], [0.5f, 1f]));
    }

    [Fact]
    public void MixLoop_WrapsTailsRoundToTheStart()
    {
        // The loop is 4 samples long and the layer starts at sample 2. Its values 1 and 2 land on
        // samples 2 and 3, and the 3 would fall on sample 4, so it wraps to sample 0.
        var loop = Synth.MixLoop(1000, 0.004f, [new Layer([1f, 2f, 3f], OffsetSeconds: 0.002f)]);

        Assert.Equal([3f, 0f, 1f, 2f], loop);
    }

    [Fact]
    public void Concat_JoinsInOrder()
    {
        Assert.Equal([1f, 2f, 3f], Synth.Concat([1f], [], [2f, 3f]));
    }

    [Fact]
    public void Fades_StartAndEndOnSilenceAndLeaveTheMiddle()
    {
        var flat = Enumerable.Repeat(1f, 1000).ToArray();

        // The fade-in covers 100 samples and the fade-out 200, so they do not overlap and sample
        // 500 stays at exactly 1. Sample 50 and the one 100 before the last are each halfway
        // through a fade.
        var faded = Synth.FadeOut(Synth.FadeIn(flat, 1000, 0.1f), 1000, 0.2f);

        Assert.Equal(0f, faded[0]);
        Assert.Equal(0f, faded[^1]);
        Assert.Equal(0.5f, faded[50], 3);
        Assert.Equal(1f, faded[500]);
        Assert.Equal(0.5f, faded[^101], 2);
        Assert.Equal(1f, flat[0]);
    }

    [Fact]
    public void Saturate_IsBoundedAndKeepsOrder()
    {
        // Listed in rising order, so that comparing neighbours in the result proves order is kept,
        // even for inputs beyond full scale.
        float[] input = [-3f, -0.5f, 0f, 0.2f, 0.9f, 5f];

        var result = Synth.Saturate(input, 3f);

        Assert.All(result, s => Assert.InRange(s, -1f, 1f));
        // Full scale maps to full scale: the drive bends the curve but must not lower its top.
        Assert.Equal(1f, Synth.Saturate([1f], 3f)[0], 5);
        for (var i = 1; i < result.Length; i++)
        {
            Assert.True(result[i] > result[i - 1]);
        }

        Assert.Equal(0f, result[2]);
    }

    [Fact]
    public void SampleCount_RejectsNegativeOrNonFiniteLengths()
    {
        Assert.Equal(22050, Synth.SampleCount(1f, 22050));
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.SampleCount(-1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.SampleCount(float.PositiveInfinity));
    }

    [Fact]
    public void MidiToHz_MapsConcertPitchAndOctaves()
    {
        Assert.Equal(440f, Synth.MidiToHz(69), 3);
        // Twelve notes down halves the frequency. Note 60 is nine below 69, so 440 × 2^(-9/12)
        // gives about 261.626 Hz.
        Assert.Equal(220f, Synth.MidiToHz(57), 3);
        Assert.Equal(261.626f, Synth.MidiToHz(60), 2);
    }
}
