namespace Ironvale.Engine.Audio;

public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
}

/// <summary>One part of a mix: samples placed at an offset with a gain.</summary>
public readonly record struct Layer(float[] Samples, float OffsetSeconds = 0f, float Gain = 1f);

/// <summary>
/// Seeded generator (SplitMix64) so every clip comes out bit-identical on every run and machine,
/// unlike System.Random whose sequence is not promised across runtimes.
/// </summary>
public sealed class SynthRandom
{
    private ulong state;

    public SynthRandom(int seed)
    {
        state = unchecked((ulong)seed * 0x9E3779B97F4A7C15UL) ^ 0xD1B54A32D192ED03UL;
    }

    public ulong NextULong()
    {
        unchecked
        {
            state += 0x9E3779B97F4A7C15UL;
            var z = state;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextULong() >> 40) * (1f / 16777216f);

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextSigned() => (NextFloat() * 2f) - 1f;

    public float Range(float min, float max) => min + ((max - min) * NextFloat());

    public int Next(int maxExclusive)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxExclusive);
        return (int)(NextULong() % (ulong)maxExclusive);
    }
}

/// <summary>
/// Small building blocks for generated sound. Every helper returns a new array and leaves its
/// inputs alone, so recipes can reuse parts freely.
/// </summary>
public static class Synth
{
    public const int DefaultRate = SoundClip.HighRate;

    /// <summary>Highest peak <see cref="Normalize"/> will produce; leaves headroom for resampling.</summary>
    public const float MaxPeak = 0.95f;

    public static int SampleCount(float seconds, int sampleRate = DefaultRate)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Length must be finite and not negative.");
        }

        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        return (int)MathF.Round(seconds * sampleRate);
    }

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    public static float[] Silence(float seconds, int sampleRate = DefaultRate) => new float[SampleCount(seconds, sampleRate)];

    public static float[] Tone(Waveform wave, float hz, float seconds, int sampleRate = DefaultRate) =>
        Tone(wave, hz, hz, seconds, sampleRate);

    /// <summary>Oscillator with an exponential sweep from <paramref name="startHz"/> to <paramref name="endHz"/>.</summary>
    public static float[] Tone(Waveform wave, float startHz, float endHz, float seconds, int sampleRate = DefaultRate)
    {
        CheckFrequency(startHz, nameof(startHz));
        CheckFrequency(endHz, nameof(endHz));
        var n = SampleCount(seconds, sampleRate);
        var result = new float[n];
        var ratio = endHz / startHz;
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = n > 1 ? i / (float)(n - 1) : 0f;
            var hz = startHz * MathF.Pow(ratio, t);
            result[i] = Oscillate(wave, (float)phase);
            phase += hz / sampleRate;
            phase -= Math.Floor(phase);
        }

        return result;
    }

    /// <summary>One cycle value at a phase in [0, 1); sine, saw and triangle start at zero and rise, square starts high.</summary>
    public static float Oscillate(Waveform wave, float phase) => wave switch
    {
        Waveform.Sine => MathF.Sin(phase * MathF.Tau),
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Saw => phase < 0.5f ? 2f * phase : (2f * phase) - 2f,
        Waveform.Triangle => phase < 0.25f ? 4f * phase : phase < 0.75f ? 2f - (4f * phase) : (4f * phase) - 4f,
        _ => throw new ArgumentOutOfRangeException(nameof(wave), wave, null),
    };

    public static float[] WhiteNoise(float seconds, SynthRandom random, int sampleRate = DefaultRate)
    {
        ArgumentNullException.ThrowIfNull(random);
        var result = new float[SampleCount(seconds, sampleRate)];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = random.NextSigned();
        }

        return result;
    }

    /// <summary>Noise falling 3 dB per octave; softer than white, good for wind and rumble beds.</summary>
    public static float[] PinkNoise(float seconds, SynthRandom random, int sampleRate = DefaultRate)
    {
        var white = WhiteNoise(seconds, random, sampleRate);
        float b0 = 0, b1 = 0, b2 = 0, b3 = 0, b4 = 0, b5 = 0, b6 = 0;
        var result = new float[white.Length];
        for (var i = 0; i < white.Length; i++)
        {
            var w = white[i];
            b0 = (0.99886f * b0) + (w * 0.0555179f);
            b1 = (0.99332f * b1) + (w * 0.0750759f);
            b2 = (0.96900f * b2) + (w * 0.1538520f);
            b3 = (0.86650f * b3) + (w * 0.3104856f);
            b4 = (0.55000f * b4) + (w * 0.5329522f);
            b5 = (-0.7616f * b5) - (w * 0.0168980f);
            result[i] = (b0 + b1 + b2 + b3 + b4 + b5 + b6 + (w * 0.5362f)) * 0.11f;
            b6 = w * 0.115926f;
        }

        return result;
    }

    /// <summary>Integrated noise falling 6 dB per octave: rumble for explosions and thunder.</summary>
    public static float[] BrownNoise(float seconds, SynthRandom random, int sampleRate = DefaultRate)
    {
        var white = WhiteNoise(seconds, random, sampleRate);
        var result = new float[white.Length];
        var last = 0f;
        for (var i = 0; i < white.Length; i++)
        {
            // The leak keeps the walk from drifting off to a DC offset.
            last = (last * 0.998f) + (white[i] * 0.06f);
            result[i] = Math.Clamp(last, -1f, 1f);
        }

        return result;
    }

    /// <summary>
    /// Attack rises 0→1, decay falls to <paramref name="sustain"/>, release falls to 0 at the very end.
    /// Stages that do not fit are shortened in proportion.
    /// </summary>
    public static float[] AdsrEnvelope(int length, int sampleRate, float attack, float decay, float sustain, float release)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (sustain is < 0f or > 1f || float.IsNaN(sustain))
        {
            throw new ArgumentOutOfRangeException(nameof(sustain), sustain, "Sustain is a level in 0..1.");
        }

        var a = (float)SampleCount(attack, sampleRate);
        var d = (float)SampleCount(decay, sampleRate);
        var r = (float)SampleCount(release, sampleRate);
        var total = a + d + r;
        if (total > length && total > 0)
        {
            var scale = length / total;
            a *= scale;
            d *= scale;
            r *= scale;
        }

        var releaseStart = length - r;
        float BeforeRelease(float i) => i < a ? i / a : i < a + d ? 1f - ((1f - sustain) * ((i - a) / d)) : sustain;
        var releaseFrom = BeforeRelease(releaseStart);
        var env = new float[length];
        for (var i = 0; i < length; i++)
        {
            // Release starts from wherever the earlier stages had got to and lands on exactly 0.
            env[i] = r > 0 && i >= releaseStart
                ? releaseFrom * Math.Clamp((length - 1 - i) / Math.Max(r - 1f, 1f), 0f, 1f)
                : BeforeRelease(i);
        }

        return env;
    }

    public static float[] Adsr(float[] samples, int sampleRate, float attack, float decay, float sustain, float release)
    {
        ArgumentNullException.ThrowIfNull(samples);
        return Multiply(samples, AdsrEnvelope(samples.Length, sampleRate, attack, decay, sustain, release));
    }

    /// <summary>e^(-t/τ): 1 at the start, 1/e after <paramref name="timeConstant"/> seconds.</summary>
    public static float[] DecayEnvelope(int length, int sampleRate, float timeConstant)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (!(timeConstant > 0f) || !float.IsFinite(timeConstant))
        {
            throw new ArgumentOutOfRangeException(nameof(timeConstant), timeConstant, "Time constant must be positive.");
        }

        var env = new float[length];
        var step = MathF.Exp(-1f / (timeConstant * sampleRate));
        var level = 1f;
        for (var i = 0; i < length; i++)
        {
            env[i] = level;
            level *= step;
        }

        return env;
    }

    public static float[] Decay(float[] samples, int sampleRate, float timeConstant)
    {
        ArgumentNullException.ThrowIfNull(samples);
        return Multiply(samples, DecayEnvelope(samples.Length, sampleRate, timeConstant));
    }

    /// <summary>Sample-by-sample product; the result is as long as the shorter input.</summary>
    public static float[] Multiply(float[] samples, float[] other)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentNullException.ThrowIfNull(other);
        var result = new float[Math.Min(samples.Length, other.Length)];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = samples[i] * other[i];
        }

        return result;
    }

    /// <summary>One-pole low-pass, 6 dB per octave above <paramref name="cutoffHz"/>.</summary>
    public static float[] LowPass(float[] samples, int sampleRate, float cutoffHz) =>
        LowPassSweep(samples, sampleRate, cutoffHz, cutoffHz);

    /// <summary>One-pole low-pass whose cutoff glides exponentially across the clip (a closing or opening filter).</summary>
    public static float[] LowPassSweep(float[] samples, int sampleRate, float startHz, float endHz)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        CheckFrequency(startHz, nameof(startHz));
        CheckFrequency(endHz, nameof(endHz));
        var result = new float[samples.Length];
        var ratio = endHz / startHz;
        var y = 0f;
        var n = samples.Length;
        var constant = startHz == endHz ? Coefficient(startHz, sampleRate) : -1f;
        for (var i = 0; i < n; i++)
        {
            var a = constant >= 0f ? constant : Coefficient(startHz * MathF.Pow(ratio, n > 1 ? i / (float)(n - 1) : 0f), sampleRate);
            y += a * (samples[i] - y);
            result[i] = y;
        }

        return result;
    }

    /// <summary>One-pole high-pass: the input minus its low-passed self.</summary>
    public static float[] HighPass(float[] samples, int sampleRate, float cutoffHz)
    {
        var low = LowPass(samples, sampleRate, cutoffHz);
        var result = new float[samples.Length];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = samples[i] - low[i];
        }

        return result;
    }

    /// <summary>High-pass at <paramref name="lowHz"/> then low-pass at <paramref name="highHz"/>: keeps the band between.</summary>
    public static float[] BandPass(float[] samples, int sampleRate, float lowHz, float highHz)
    {
        if (highHz < lowHz)
        {
            throw new ArgumentException("The band's top must not be below its bottom.", nameof(highHz));
        }

        return LowPass(HighPass(samples, sampleRate, lowHz), sampleRate, highHz);
    }

    /// <summary>
    /// Two-pole resonant band-pass with unity gain at <paramref name="centerHz"/>; narrow bands ring,
    /// which is what vowel formants and struck metal need.
    /// </summary>
    public static float[] Resonator(float[] samples, int sampleRate, float centerHz, float bandwidthHz)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        CheckFrequency(centerHz, nameof(centerHz));
        CheckFrequency(bandwidthHz, nameof(bandwidthHz));
        if (centerHz >= sampleRate / 2f)
        {
            throw new ArgumentOutOfRangeException(nameof(centerHz), centerHz, "Centre must be below the Nyquist frequency.");
        }

        var w0 = MathF.Tau * centerHz / sampleRate;
        var q = centerHz / bandwidthHz;
        var alpha = MathF.Sin(w0) / (2f * q);
        var a0 = 1f + alpha;
        var b0 = alpha / a0;
        var b2 = -alpha / a0;
        var a1 = -2f * MathF.Cos(w0) / a0;
        var a2 = (1f - alpha) / a0;
        float x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        var result = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var x = samples[i];
            var y = (b0 * x) + (b2 * x2) - (a1 * y1) - (a2 * y2);
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            result[i] = y;
        }

        return result;
    }

    /// <summary>Sums clips that all start together; the result is as long as the longest.</summary>
    public static float[] Mix(params float[][] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var result = new float[parts.Length == 0 ? 0 : parts.Max(p => p.Length)];
        foreach (var part in parts)
        {
            AddInto(result, part, 0, 1f, wrap: false);
        }

        return result;
    }

    /// <summary>Sums layers at their offsets; the result ends where the last layer ends.</summary>
    public static float[] Mix(int sampleRate, params Layer[] layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        var length = 0;
        foreach (var layer in layers)
        {
            length = Math.Max(length, SampleCount(layer.OffsetSeconds, sampleRate) + layer.Samples.Length);
        }

        var result = new float[length];
        foreach (var layer in layers)
        {
            AddInto(result, layer.Samples, SampleCount(layer.OffsetSeconds, sampleRate), layer.Gain, wrap: false);
        }

        return result;
    }

    /// <summary>
    /// Sums layers into a loop of exactly <paramref name="seconds"/>: anything ringing past the end
    /// wraps to the start, so the loop point is seamless.
    /// </summary>
    public static float[] MixLoop(int sampleRate, float seconds, IEnumerable<Layer> layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        var result = new float[SampleCount(seconds, sampleRate)];
        if (result.Length == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A loop needs at least one sample.");
        }

        foreach (var layer in layers)
        {
            AddInto(result, layer.Samples, SampleCount(layer.OffsetSeconds, sampleRate) % result.Length, layer.Gain, wrap: true);
        }

        return result;
    }

    public static float[] Concat(params float[][] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var result = new float[parts.Sum(p => p.Length)];
        var at = 0;
        foreach (var part in parts)
        {
            part.CopyTo(result, at);
            at += part.Length;
        }

        return result;
    }

    public static float[] Gain(float[] samples, float gain)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var result = new float[samples.Length];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = samples[i] * gain;
        }

        return result;
    }

    public static float Peak(float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        return peak;
    }

    public static float Rms(float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0)
        {
            return 0f;
        }

        double sum = 0;
        foreach (var s in samples)
        {
            sum += s * s;
        }

        return (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>Scales so the loudest sample sits at <paramref name="peak"/>; silence stays silent.</summary>
    public static float[] Normalize(float[] samples, float peak = MaxPeak)
    {
        if (!(peak > 0f) || peak > MaxPeak)
        {
            throw new ArgumentOutOfRangeException(nameof(peak), peak, "Target peak must be in (0, 0.95].");
        }

        var current = Peak(samples);
        return current == 0f ? (float[])samples.Clone() : Gain(samples, peak / current);
    }

    /// <summary>Linear ramp from silence over the first <paramref name="seconds"/>.</summary>
    public static float[] FadeIn(float[] samples, int sampleRate, float seconds)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var result = (float[])samples.Clone();
        var n = Math.Min(SampleCount(seconds, sampleRate), result.Length);
        for (var i = 0; i < n; i++)
        {
            result[i] *= i / (float)n;
        }

        return result;
    }

    /// <summary>Linear ramp to silence over the last <paramref name="seconds"/>; the final sample is exactly 0.</summary>
    public static float[] FadeOut(float[] samples, int sampleRate, float seconds)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var result = (float[])samples.Clone();
        var n = Math.Min(SampleCount(seconds, sampleRate), result.Length);
        for (var i = 0; i < n; i++)
        {
            result[result.Length - 1 - i] *= i / (float)n;
        }

        return result;
    }

    /// <summary>Soft clipping (tanh) that thickens gunshots and radio voices; the result never leaves -1..1.</summary>
    public static float[] Saturate(float[] samples, float drive)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (!(drive > 0f) || !float.IsFinite(drive))
        {
            throw new ArgumentOutOfRangeException(nameof(drive), drive, "Drive must be positive.");
        }

        var result = new float[samples.Length];
        var norm = 1f / MathF.Tanh(drive);
        for (var i = 0; i < result.Length; i++)
        {
            // Scaled so full scale maps to full scale; anything hotter is held at the rail.
            result[i] = Math.Clamp(MathF.Tanh(samples[i] * drive) * norm, -1f, 1f);
        }

        return result;
    }

    private static void AddInto(float[] target, float[] source, int offset, float gain, bool wrap)
    {
        ArgumentNullException.ThrowIfNull(source);
        for (var i = 0; i < source.Length; i++)
        {
            var at = offset + i;
            if (wrap)
            {
                at %= target.Length;
            }
            else if (at >= target.Length)
            {
                break;
            }

            target[at] += source[i] * gain;
        }
    }

    private static float Coefficient(float cutoffHz, int sampleRate) => 1f - MathF.Exp(-MathF.Tau * cutoffHz / sampleRate);

    private static void CheckFrequency(float hz, string name)
    {
        if (!(hz > 0f) || !float.IsFinite(hz))
        {
            throw new ArgumentOutOfRangeException(name, hz, "Frequency must be positive.");
        }
    }
}
