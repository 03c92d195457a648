/*
 * Pins how the silent audio device keeps time and books its voices without a sound card. Play
 * hands back a voice number and adds a PlayRecord to Played, while Update moves simulated time
 * forward and ends one-shots that have run out. The tests therefore play a clip, advance the clock
 * by hand and then ask about the voice. Nothing here waits on real time, and a new device per test
 * keeps voices and history apart.
 */
using Ironvale.Engine.Audio;

namespace Ironvale.Engine.Tests.Audio;

public class NullAudioDeviceTests
{
    // One second long at either rate.
    private static readonly SoundClip secondClip = new("second", 22050, new float[22050]);
    /// <summary>
    /// 4410 samples at 44100 Hz last 0.1 s, short enough to end well before secondClip.
    /// </summary>
    private static readonly SoundClip otherClip = new("other", 44100, new float[4410]);

    /// <summary>
    /// Spreads the time over equal updates, as a frame loop would, so that errors from adding many
    /// small steps are covered as well.
    /// </summary>
    private static void Run(NullAudioDevice device, float seconds, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            device.Update(seconds / frames);
        }
    }

    [Fact]
    public void Play_RecordsEveryCallWithItsOwnVoice()
    {
        var device = new NullAudioDevice();

        var a = device.Play(secondClip, 0.8f, 1.2f, loop: false);
        var b = device.Play(secondClip, 0.3f, 1f, loop: true);

        // Voice numbers must be positive, because 0 is treated elsewhere in these tests as a voice
        // that is not playing.
        Assert.True(a > 0 && b > 0 && a != b);
        Assert.Equal(
            [new PlayRecord(secondClip, 0.8f, 1.2f, false, a), new PlayRecord(secondClip, 0.3f, 1f, true, b)],
            device.Played);
        Assert.True(device.IsPlaying(a) && device.IsPlaying(b));
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.5f)]
    [InlineData(0.5f, 2f)]
    public void OneShot_EndsOnceItsPitchedLengthHasPassed(float pitch, float seconds)
    {
        var device = new NullAudioDevice();
        var voice = device.Play(secondClip, 1f, pitch, loop: false);

        // Stops at 95% of the expected length and then goes on to 105%. The margin on both sides
        // keeps float rounding over the frames from deciding the result.
        Run(device, seconds * 0.95f, 30);
        Assert.True(device.IsPlaying(voice));

        Run(device, seconds * 0.1f, 3);
        Assert.False(device.IsPlaying(voice));
        Assert.Equal(0, device.ActiveVoiceCount);
    }

    [Fact]
    public void OneShot_PitchChangeMidwayChangesTheTimeLeft()
    {
        var device = new NullAudioDevice();
        var voice = device.Play(secondClip, 1f, 1f, loop: false);

        // Half a second at pitch 1 uses 0.5 s of the clip. At pitch 2 the next 0.2 s use 0.4 s
        // more, leaving 0.1 s, and the final 0.06 s use 0.12 s, which ends it.
        device.Update(0.5f);
        device.SetPitch(voice, 2f);
        device.Update(0.2f);
        Assert.True(device.IsPlaying(voice));
        device.Update(0.06f);

        Assert.False(device.IsPlaying(voice));
    }

    [Fact]
    public void Loop_KeepsPlayingUntilStopped()
    {
        var device = new NullAudioDevice();
        var loop = device.Play(secondClip, 1f, 1.5f, loop: true);
        var shot = device.Play(otherClip, 1f, 1f, loop: false);

        // Ten seconds at pitch 1.5 are about 15 passes of the loop, while the 0.1 s one-shot is
        // long over.
        Run(device, 10f, 600);
        Assert.True(device.IsPlaying(loop));
        Assert.False(device.IsPlaying(shot));

        device.Stop(loop);
        Assert.False(device.IsPlaying(loop));
    }

    [Fact]
    public void Stop_OnlyAffectsItsVoiceAndIgnoresUnknownOnes()
    {
        var device = new NullAudioDevice();
        var a = device.Play(secondClip, 1f, 1f, loop: true);
        var b = device.Play(secondClip, 1f, 1f, loop: true);

        device.Stop(a);
        // Stopping a voice twice, or one that was never handed out, must neither throw nor touch
        // the other voice.
        device.Stop(a);
        device.Stop(12345);

        Assert.False(device.IsPlaying(a));
        Assert.True(device.IsPlaying(b));
        Assert.False(device.IsPlaying(0));
    }

    [Fact]
    public void SetVolume_UpdatesLiveVoicesAndIgnoresEndedOnes()
    {
        var device = new NullAudioDevice();
        var voice = device.Play(otherClip, 0.2f, 1f, loop: false);

        device.SetVolume(voice, 0.7f);
        Assert.Equal(0.7f, device.VolumeOf(voice));

        // One second outlasts the 0.1 s clip. Valid changes to the ended voice are then ignored,
        // its volume and pitch read as null, and the history keeps the 0.2 it was started with,
        // not the later 0.7.
        device.Update(1f);
        device.SetVolume(voice, 0.1f);
        device.SetPitch(voice, 3f);
        Assert.Null(device.VolumeOf(voice));
        Assert.Null(device.PitchOf(voice));
        Assert.Equal(0.2f, device.Played[0].Volume);
    }

    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(0f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-1f, 0f)]
    public void MasterVolume_IsStoredWithinUnitRange(float set, float expected)
    {
        var device = new NullAudioDevice { MasterVolume = set };

        Assert.Equal(expected, device.MasterVolume);
    }

    [Fact]
    public void MasterVolume_StartsFullAndRejectsNaN()
    {
        var device = new NullAudioDevice();

        Assert.Equal(1f, device.MasterVolume);
        // Out-of-range numbers are clamped, but NaN has no nearest valid value and so must throw.
        Assert.Throws<ArgumentOutOfRangeException>(() => device.MasterVolume = float.NaN);
    }

    [Theory]
    [InlineData(-0.1f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(1f, -1f)]
    [InlineData(1f, float.PositiveInfinity)]
    public void Play_BadVolumeOrPitch_ThrowsAndRecordsNothing(float volume, float pitch)
    {
        var device = new NullAudioDevice();

        Assert.Throws<ArgumentOutOfRangeException>(() => device.Play(secondClip, volume, pitch, loop: false));
        // Arguments have to be checked before the call is recorded, or a rejected sound would
        // still show up in the history.
        Assert.Empty(device.Played);
    }

    [Fact]
    public void BadArguments_Throw()
    {
        var device = new NullAudioDevice();
        var voice = device.Play(secondClip, 1f, 1f, loop: false);

        Assert.Throws<ArgumentNullException>(() => device.Play(null!, 1f, 1f, loop: false));
        Assert.Throws<ArgumentOutOfRangeException>(() => device.Update(-0.01f));
        // The voice is still live here, so the exception comes from the bad value and not from an
        // unknown voice.
        Assert.Throws<ArgumentOutOfRangeException>(() => device.SetPitch(voice, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => device.SetVolume(voice, -1f));
    }

    [Fact]
    public void Clear_ForgetsHistoryButNotVoices()
    {
        var device = new NullAudioDevice();
        var loop = device.Play(secondClip, 1f, 1f, loop: true);

        device.Clear();
        var next = device.Play(otherClip, 1f, 1f, loop: false);

        Assert.Single(device.Played);
        Assert.Equal(next, device.Played[0].Voice);
        // Numbering carries on after Clear. Starting again could give the new sound the number of
        // the loop that is still playing.
        Assert.True(next > loop);
        Assert.True(device.IsPlaying(loop));
    }

    [Fact]
    public void EmptyClip_EndsOnTheNextUpdate()
    {
        var device = new NullAudioDevice();
        var voice = device.Play(new SoundClip("empty", 44100, []), 1f, 1f, loop: false);

        Assert.True(device.IsPlaying(voice));
        // Even a step of zero seconds ends a clip with no samples, yet until that update the voice
        // counts as playing.
        device.Update(0f);
        Assert.False(device.IsPlaying(voice));
    }
}
