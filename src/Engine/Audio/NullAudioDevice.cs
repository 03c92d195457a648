namespace Ironvale.Engine.Audio;

public readonly record struct PlayRecord(SoundClip Clip, float Volume, float Pitch, bool Loop, int Voice);

// Interim null device; the full one replaces this file.
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly List<PlayRecord> played = [];
    private readonly Dictionary<int, (SoundClip Clip, bool Loop, double Left)> voices = [];
    private int next;

    public IReadOnlyList<PlayRecord> Played => played;
    public float MasterVolume { get; set; } = 1f;

    public int Play(SoundClip clip, float volume, float pitch, bool loop)
    {
        var voice = ++next;
        played.Add(new PlayRecord(clip, volume, pitch, loop, voice));
        voices[voice] = (clip, loop, clip.Length / Math.Max(0.01f, pitch));
        return voice;
    }

    public void Stop(int voice) => voices.Remove(voice);
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public bool IsPlaying(int voice) => voices.ContainsKey(voice);

    public void Update(float realDeltaSeconds)
    {
        foreach (var (id, v) in voices.ToArray())
        {
            if (v.Loop)
                continue;
            var left = v.Left - realDeltaSeconds;
            if (left <= 0)
                voices.Remove(id);
            else
                voices[id] = (v.Clip, v.Loop, left);
        }
    }

    public void Clear() => played.Clear();
}
