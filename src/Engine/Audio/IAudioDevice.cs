namespace Ironvale.Engine.Audio;

public interface IAudioDevice
{
    int Play(SoundClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    bool IsPlaying(int voice);
    float MasterVolume { get; set; }
    void Update(float realDeltaSeconds);
}
