using Ironvale.Engine.Audio;

namespace Ironvale.Engine.Tests.Audio;

public class SoundClipTests
{
    [Theory]
    [InlineData(44100, 22050, 0.5f)]
    [InlineData(22050, 22050, 1f)]
    [InlineData(44100, 0, 0f)]
    public void Length_IsSamplesOverRate(int rate, int samples, float seconds)
    {
        Assert.Equal(seconds, new SoundClip("x", rate, new float[samples]).Length, 5);
    }

    [Theory]
    [InlineData(48000)]
    [InlineData(0)]
    [InlineData(-44100)]
    public void Constructor_UnsupportedRate_Throws(int rate) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new SoundClip("x", rate, []));

    [Fact]
    public void Constructor_MissingNameOrSamples_Throws()
    {
        Assert.Throws<ArgumentException>(() => new SoundClip(" ", 44100, []));
        Assert.Throws<ArgumentNullException>(() => new SoundClip("x", 44100, null!));
    }
}
