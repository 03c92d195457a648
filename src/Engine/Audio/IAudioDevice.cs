namespace Ironvale.Engine.Audio;

/// <summary>Plays clips on numbered voices. One device per process; the host picks a real or null one.</summary>
public interface IAudioDevice
{
    /// <summary>Starts a voice and returns its id (always &gt; 0). A looping voice plays until stopped.</summary>
    int Play(SoundClip clip, float volume, float pitch, bool loop);

    /// <summary>Stops a voice. Unknown or already finished voices are ignored.</summary>
    void Stop(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    bool IsPlaying(int voice);

    /// <summary>Listener volume 0..1; 0 silences everything.</summary>
    float MasterVolume { get; set; }

    /// <summary>Called once per frame with unscaled time: retires finished one-shots and keeps loops going.</summary>
    void Update(float realDeltaSeconds);
}

/// <summary>Argument checks shared by the devices so both reject the same calls.</summary>
internal static class AudioArgs
{
    public static void CheckPlay(SoundClip clip, float volume, float pitch)
    {
        ArgumentNullException.ThrowIfNull(clip);
        CheckVolume(volume);
        CheckPitch(pitch);
    }

    public static void CheckVolume(float volume)
    {
        if (!float.IsFinite(volume) || volume < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(volume), volume, "Volume must be finite and not negative.");
        }
    }

    public static void CheckPitch(float pitch)
    {
        if (!float.IsFinite(pitch) || pitch <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(pitch), pitch, "Pitch must be finite and positive.");
        }
    }

    public static void CheckDelta(float realDeltaSeconds)
    {
        if (!float.IsFinite(realDeltaSeconds) || realDeltaSeconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(realDeltaSeconds), realDeltaSeconds, "Frame time must be finite and not negative.");
        }
    }

    public static float ClampMaster(float value)
    {
        if (float.IsNaN(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "Master volume must be a number.");
        }

        return Math.Clamp(value, 0f, 1f);
    }
}
