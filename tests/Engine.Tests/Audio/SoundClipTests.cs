/*
 * Checks what a SoundClip accepts and when it produces its samples. A clip takes either a finished
 * array or a function that renders one on demand; the deferred kind must render once, keep the
 * result and hand out the same array afterwards, even when several threads ask together.
 */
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
        Assert.Throws<ArgumentNullException>(() => new SoundClip("x", 44100, (float[])null!));
        // Null fits both constructors, so the casts choose which overload is tested.
        Assert.Throws<ArgumentNullException>(() => new SoundClip("x", 44100, (Func<float[]>)null!));
    }

    [Fact]
    public void DeferredClip_RendersOnceWhenFirstNeeded()
    {
        var renders = 0;
        var clip = new SoundClip("late", 22050, () =>
        {
            renders++;
            return new float[11025];
        });
        // Checked before Length and Samples are read, because asking whether the clip is rendered
        // must not render it.
        Assert.False(clip.IsRendered);
        Assert.Equal(0, renders);
        Assert.Equal(0.5f, clip.Length, 5);
        Assert.Same(clip.Samples, clip.Samples);
        Assert.True(clip.IsRendered);
        Assert.Equal(1, renders);
    }

    [Fact]
    public async Task DeferredClip_AskedFromManyThreads_RendersOnce()
    {
        var renders = 0;
        using var gate = new ManualResetEventSlim();
        var clip = new SoundClip("shared", 44100, () =>
        {
            Interlocked.Increment(ref renders);
            // Holds the first render open so that other readers arrive while it is unfinished. The
            // timeout lets a stuck test end instead of hanging.
            gate.Wait(TimeSpan.FromSeconds(5));
            return [0.25f];
        });
        var readers = Enumerable.Range(0, 6).Select(_ => Task.Run(() => clip.Samples)).ToArray();
        await Task.Delay(50);
        gate.Set();
        var results = await Task.WhenAll(readers);
        Assert.Equal(1, renders);
        Assert.All(results, r => Assert.Same(results[0], r));
    }

    [Fact]
    public void DeferredClip_RendererGivingNothing_FailsWithTheClipsName()
    {
        var clip = new SoundClip("empty-handed", 44100, () => null!);
        // The failure appears on reading Samples, not in the constructor, so the message has to
        // name the clip.
        var error = Assert.Throws<InvalidOperationException>(() => clip.Samples);
        Assert.Contains("empty-handed", error.Message, StringComparison.Ordinal);
    }
}
