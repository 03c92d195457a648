namespace Ironvale.Engine.Audio;

/// <summary>A mono PCM clip held in memory, ready for any audio device.</summary>
public sealed class SoundClip
{
    public const int HighRate = 44100;
    public const int LowRate = 22050;

    public SoundClip(string name, int sampleRate, float[] samples)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate is not (HighRate or LowRate))
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Clips are 44100 Hz or 22050 Hz.");
        }

        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>Mono samples in -1..1.</summary>
    public float[] Samples { get; }

    /// <summary>Text shown on screen while a radio voice line plays.</summary>
    public string? Caption { get; init; }

    /// <summary>Length in seconds at normal pitch.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
