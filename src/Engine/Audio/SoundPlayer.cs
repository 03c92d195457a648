using Ironvale.Engine.Core;

namespace Ironvale.Engine.Audio;

/// <summary>
/// A sound source on a scene object: one main clip (looped or once) plus overlapping one-shots.
/// A disabled player is silent and ignores Play until it is enabled again.
/// </summary>
public sealed class SoundPlayer : Behaviour
{
    private readonly List<(int Voice, float Scale)> oneShots = [];
    private int voice;
    private float volume = 1f;
    private float pitch = 1f;

    public SoundClip? Clip;
    public bool Loop;
    public bool PlayOnEnable;

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (voice != 0)
                World.Audio.SetVolume(voice, volume);
            foreach (var (v, s) in oneShots)
                World.Audio.SetVolume(v, volume * s);
        }
    }

    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = Math.Clamp(value, 0.05f, 4f);
            if (voice != 0)
                World.Audio.SetPitch(voice, pitch);
        }
    }

    public bool IsPlaying => voice != 0 && World.Audio.IsPlaying(voice);

    /// <summary>Plays <see cref="Clip"/> from the start, replacing what the main voice played.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled || Clip is null)
            return;
        StopMain();
        voice = World.Audio.Play(Clip, volume, pitch, Loop);
    }

    public void PlayOneShot(SoundClip clip, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled)
            return;
        oneShots.RemoveAll(o => !World.Audio.IsPlaying(o.Voice));
        oneShots.Add((World.Audio.Play(clip, volume * volumeScale, pitch, false), volumeScale));
    }

    /// <summary>Stops the main clip and every one-shot of this player.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var (v, _) in oneShots)
            World.Audio.Stop(v);
        oneShots.Clear();
    }

    private void StopMain()
    {
        if (voice != 0)
            World.Audio.Stop(voice);
        voice = 0;
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable)
            Play();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => Stop();
}

/// <summary>The ears of the game; switching it off silences every sound.</summary>
public sealed class AudioListener : Behaviour
{
    protected internal override void OnEnabled() => World.Audio.MasterVolume = 1f;
    protected internal override void OnDisabled() => World.Audio.MasterVolume = 0f;
}
