namespace Ironvale.Engine.Audio;

/// <summary>What a <see cref="NullAudioDevice"/> was asked to play.</summary>
public readonly record struct PlayRecord(SoundClip Clip, float Volume, float Pitch, bool Loop, int Voice);

/// <summary>
/// A silent device for tests and machines without a sound card. It keeps time like a real one so
/// game code that waits for a clip to finish behaves the same.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly List<PlayRecord> played = [];
    private readonly Dictionary<int, VoiceState> voices = [];
    private int nextVoice = 1;
    private float masterVolume = 1f;

    public IReadOnlyList<PlayRecord> Played => played;

    /// <summary>Voices currently sounding, in no particular order.</summary>
    public int ActiveVoiceCount => voices.Count;

    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = AudioArgs.ClampMaster(value);
    }

    public int Play(SoundClip clip, float volume, float pitch, bool loop)
    {
        AudioArgs.CheckPlay(clip, volume, pitch);
        var voice = nextVoice++;
        voices[voice] = new VoiceState(clip, loop) { Volume = volume, Pitch = pitch };
        played.Add(new PlayRecord(clip, volume, pitch, loop, voice));
        return voice;
    }

    public void Stop(int voice) => voices.Remove(voice);

    public void SetVolume(int voice, float volume)
    {
        AudioArgs.CheckVolume(volume);
        if (voices.TryGetValue(voice, out var state))
        {
            state.Volume = volume;
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        AudioArgs.CheckPitch(pitch);
        if (voices.TryGetValue(voice, out var state))
        {
            state.Pitch = pitch;
        }
    }

    public bool IsPlaying(int voice) => voices.ContainsKey(voice);

    /// <summary>Current volume of a live voice, or null once it has ended.</summary>
    public float? VolumeOf(int voice) => voices.TryGetValue(voice, out var state) ? state.Volume : null;

    /// <summary>Current pitch of a live voice, or null once it has ended.</summary>
    public float? PitchOf(int voice) => voices.TryGetValue(voice, out var state) ? state.Pitch : null;

    public void Update(float realDeltaSeconds)
    {
        AudioArgs.CheckDelta(realDeltaSeconds);
        List<int>? finished = null;
        foreach (var (voice, state) in voices)
        {
            // Pitch speeds playback up, so the clip's own time runs at dt * pitch.
            state.Position += realDeltaSeconds * state.Pitch;
            if (state.Loop)
            {
                if (state.Clip.Length > 0f)
                {
                    state.Position %= state.Clip.Length;
                }
            }
            else if (state.Position >= state.Clip.Length)
            {
                (finished ??= []).Add(voice);
            }
        }

        if (finished is not null)
        {
            foreach (var voice in finished)
            {
                voices.Remove(voice);
            }
        }
    }

    /// <summary>Forgets the play history; voices keep sounding.</summary>
    public void Clear() => played.Clear();

    private sealed class VoiceState(SoundClip clip, bool loop)
    {
        public SoundClip Clip { get; } = clip;

        public bool Loop { get; } = loop;

        public float Volume { get; set; }

        public float Pitch { get; set; }

        public float Position { get; set; }
    }
}
