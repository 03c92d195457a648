namespace Ironvale.Engine.Audio;

/// <summary>A mono PCM clip held in memory, ready for any audio device.</summary>
public sealed class SoundClip
{
    public const int HighRate = 44100;
    public const int LowRate = 22050;

    private readonly Lazy<float[]> samples;

    public SoundClip(string name, int sampleRate, float[] samples)
        : this(name, sampleRate, new Lazy<float[]>(samples ?? throw new ArgumentNullException(nameof(samples))))
    {
    }

    /// <summary>
    /// A clip whose samples are made the first time anything needs them, or earlier on a loading thread,
    /// so that long clips cost nothing until they are played.
    /// </summary>
    public SoundClip(string name, int sampleRate, Func<float[]> render)
        : this(name, sampleRate, new Lazy<float[]>(Checked(render ?? throw new ArgumentNullException(nameof(render)), name)))
    {
    }

    private SoundClip(string name, int sampleRate, Lazy<float[]> samples)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (sampleRate is not (HighRate or LowRate))
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Clips are 44100 Hz or 22050 Hz.");
        }

        Name = name;
        SampleRate = sampleRate;
        this.samples = samples;
    }

    private static Func<float[]> Checked(Func<float[]> render, string name) =>
        () => render() ?? throw new InvalidOperationException($"The clip '{name}' rendered no samples.");

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>Mono samples in -1..1 (made now if they have not been yet; safe from any thread).</summary>
    public float[] Samples => samples.Value;

    /// <summary>Whether the samples exist yet.</summary>
    public bool IsRendered => samples.IsValueCreated;

    /// <summary>Text shown on screen while a radio voice line plays.</summary>
    public string? Caption { get; init; }

    /// <summary>Length in seconds at normal pitch.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
