namespace Ironvale.Engine.Audio;

public sealed class SoundClip(string name, int sampleRate, float[] samples)
{
    public string Name { get; } = name;
    public int SampleRate { get; } = sampleRate;
    public float[] Samples { get; } = samples;
    public string? Caption { get; init; }
    public float Length => Samples.Length / (float)SampleRate;
}
