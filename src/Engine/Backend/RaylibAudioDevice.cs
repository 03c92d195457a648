/*
 * Plays sound clips as numbered voices on raylib's audio device. TryCreate opens the device; Play
 * finds or uploads the clip through SoundsFor, borrows a sound from that clip's pool and files it
 * under a new voice id. Stop and Update hand the sound back to its pool, so Update has to run
 * regularly for loops to go on and for finished sounds to be reused. After Dispose, Play and
 * Preload throw, while calls on existing voice ids do nothing.
 */
using Ironvale.Engine.Audio;
using Raylib_cs;

namespace Ironvale.Engine.Backend;

/// <summary>
/// The sound card through raylib. Each clip is uploaded once; extra simultaneous plays of the same
/// clip borrow aliases that share its sample data, so rapid gunfire overlaps instead of restarting.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>
    /// Keyed by object identity, so two clips with equal samples get separate uploads.
    /// </summary>
    private readonly Dictionary<SoundClip, ClipSounds> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = [];
    /// <summary>
    /// Scratch list for Update, kept as a field so that a frame needs no new list.
    /// </summary>
    private readonly List<int> finished = [];
    /// <summary>
    /// Ids count up from 1 and are not handed out again after a voice ends, so a stale id held by a
    /// caller finds no voice instead of a newer sound.
    /// </summary>
    private int nextVoice = 1;
    private float masterVolume = 1f;
    private bool disposed;

    private RaylibAudioDevice()
    {
    }

    /// <summary>Opens the default output, or returns null so the host can fall back to <see cref="NullAudioDevice"/>.</summary>
    public static RaylibAudioDevice? TryCreate()
    {
        // A missing native library or entry point shows itself on the first native call, which is
        // why the catches surround this one.
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                return null;
            }
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }

        var device = new RaylibAudioDevice();
        Raylib.SetMasterVolume(device.masterVolume);
        return device;
    }

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            // The clamped value is stored even after disposal; just the native call is skipped
            // then.
            masterVolume = AudioArgs.ClampMaster(value);
            if (!disposed)
            {
                Raylib.SetMasterVolume(masterVolume);
            }
        }
    }

    /// <summary>Clips uploaded so far; preloading at a loading screen avoids a hitch on first play.</summary>
    public int CachedClipCount => clips.Count;

    public void Preload(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(disposed, this);
        _ = SoundsFor(clip);
    }

    public int Play(SoundClip clip, float volume, float pitch, bool loop)
    {
        AudioArgs.CheckPlay(clip, volume, pitch);
        ObjectDisposedException.ThrowIf(disposed, this);
        var sounds = SoundsFor(clip);
        var sound = sounds.Borrow();
        // A borrowed sound still carries the volume and pitch of its previous play, so both are
        // set before each start.
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.PlaySound(sound);
        var id = nextVoice++;
        voices[id] = new Voice(sounds, sound, loop);
        return id;
    }

    public void Stop(int voice)
    {
        // Unknown and already ended ids are ignored. Removing the voice before returning its sound
        // makes the return happen once; a second return would let two voices share one sound.
        if (!disposed && voices.Remove(voice, out var state))
        {
            Raylib.StopSound(state.Sound);
            state.Owner.Return(state.Sound);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        AudioArgs.CheckVolume(volume);
        if (!disposed && voices.TryGetValue(voice, out var state))
        {
            Raylib.SetSoundVolume(state.Sound, volume);
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        AudioArgs.CheckPitch(pitch);
        if (!disposed && voices.TryGetValue(voice, out var state))
        {
            Raylib.SetSoundPitch(state.Sound, pitch);
        }
    }

    /// <summary>
    /// A looping voice counts as playing even in the moment between its end and its restart in
    /// Update.
    /// </summary>
    public bool IsPlaying(int voice) =>
        !disposed && voices.TryGetValue(voice, out var state) && (state.Loop || Raylib.IsSoundPlaying(state.Sound));

    public void Update(float realDeltaSeconds)
    {
        AudioArgs.CheckDelta(realDeltaSeconds);
        if (disposed)
        {
            return;
        }

        finished.Clear();
        foreach (var (id, state) in voices)
        {
            if (Raylib.IsSoundPlaying(state.Sound))
            {
                continue;
            }

            if (state.Loop)
            {
                Raylib.PlaySound(state.Sound);
            }
            else
            {
                finished.Add(id);
            }
        }

        foreach (var id in finished)
        {
            if (voices.Remove(id, out var state))
            {
                state.Owner.Return(state.Sound);
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        // Voices stop first, then the sounds they use are unloaded, and the device closes last
        // because the sounds belong to it.
        foreach (var state in voices.Values)
        {
            Raylib.StopSound(state.Sound);
        }

        voices.Clear();
        foreach (var sounds in clips.Values)
        {
            sounds.Unload();
        }

        clips.Clear();
        Raylib.CloseAudioDevice();
        disposed = true;
    }

    private ClipSounds SoundsFor(SoundClip clip)
    {
        if (!clips.TryGetValue(clip, out var sounds))
        {
            sounds = new ClipSounds(Upload(clip));
            clips[clip] = sounds;
        }

        return sounds;
    }

    private static unsafe Sound Upload(SoundClip clip)
    {
        // The array has at least one element, so the pinned pointer is not null. With one channel,
        // the sample count equals the frame count.
        var pcm = ToPcm16(clip.Samples);
        fixed (short* data = pcm)
        {
            // raylib copies the frames into its own buffer, so pinning for the call is enough.
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    /// <summary>Float to 16-bit PCM with clamping, so a stray sample over 1 cannot wrap around.</summary>
    internal static short[] ToPcm16(float[] samples)
    {
        // raylib rejects an empty wave; one silent frame keeps empty clips playable.
        var pcm = new short[Math.Max(samples.Length, 1)];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            // 1 becomes 32767, -1 becomes -32767 and 0.5 becomes 16384 (16383.5 rounded to even);
            // NaN and infinities become silence.
            pcm[i] = float.IsFinite(s) ? (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue) : (short)0;
        }

        return pcm;
    }

    private sealed record Voice(ClipSounds Owner, Sound Sound, bool Loop);

    /// <summary>The uploaded sound for one clip plus the aliases made for overlapping plays.</summary>
    private sealed class ClipSounds(Sound source)
    {
        /// <summary>
        /// The source sound starts out idle, so the first play needs no alias.
        /// </summary>
        private readonly Stack<Sound> idle = new([source]);
        private readonly List<Sound> aliases = [];

        public Sound Borrow()
        {
            if (idle.TryPop(out var sound))
            {
                return sound;
            }

            // Reached when the source and its aliases are all in use, so the pool grows to the
            // largest number of overlapping plays.
            var alias = Raylib.LoadSoundAlias(source);
            aliases.Add(alias);
            return alias;
        }

        public void Return(Sound sound) => idle.Push(sound);

        public void Unload()
        {
            // Aliases go before the source, since they point into its sample data.
            foreach (var alias in aliases)
            {
                Raylib.UnloadSoundAlias(alias);
            }

            aliases.Clear();
            idle.Clear();
            Raylib.UnloadSound(source);
        }
    }
}
