using Ironvale.Engine.Backend;

namespace Ironvale.Engine.Tests.Audio;

// Only the conversion is checked here; opening the sound card is left to the running game.
public class RaylibAudioDeviceTests
{
    [Fact]
    public void ToPcm16_ScalesClampsAndDropsNonFiniteSamples()
    {
        float[] samples = [0f, 1f, -1f, 0.5f, 2f, -3f, float.NaN, float.PositiveInfinity];

        var pcm = RaylibAudioDevice.ToPcm16(samples);

        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, -32767, 0, 0 }, pcm);
    }

    [Fact]
    public void ToPcm16_EmptyClip_BecomesOneSilentFrame()
    {
        Assert.Equal(new short[] { 0 }, RaylibAudioDevice.ToPcm16([]));
    }
}
