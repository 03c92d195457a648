/*
 * Checks which frame rate and vsync setting FramePacing picks from the cap, the display's refresh
 * rate and the state of the window. Target is asked directly with a given real time, so no clock
 * or window is involved. NoteInput feeds it device input, which keeps a paused game at its full
 * rate for a short while.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;

namespace Ironvale.Engine.Tests.Core;

public sealed class FramePacingTests
{
    /// <summary>
    /// Vsync goes with a cap at or below the refresh rate and is off when the window is in the
    /// background or minimised. An idle pause lowers only the rate, so vsync stays as the cap had
    /// it. A rate of 0 means that no frame is held back.
    /// </summary>
    [Theory]
    // cap (-1: follow the display), refresh, focused, minimised, paused -> fps, vsync
    [InlineData(-1, 60, true, false, false, 60, true)]
    [InlineData(-1, 144, true, false, false, 144, true)]
    [InlineData(-1, 0, true, false, false, 60, true)]        // a display that tells no rate counts as 60 Hz
    [InlineData(30, 60, true, false, false, 30, true)]
    [InlineData(144, 60, true, false, false, 144, false)]    // above the refresh: no waiting for it
    [InlineData(120, 144, true, false, false, 120, true)]
    [InlineData(0, 60, true, false, false, 0, false)]        // unlimited
    [InlineData(-1, 60, false, false, false, 15, false)]     // in the background
    [InlineData(0, 60, false, false, false, 15, false)]
    [InlineData(144, 60, true, true, false, 15, false)]      // minimised
    [InlineData(-1, 60, true, false, true, 15, true)]        // an idle pause
    [InlineData(0, 60, true, false, true, 15, false)]
    public void Target_FollowsTheCapTheDisplayAndTheWindow(int cap, int refresh, bool focused, bool minimised, bool paused, int fps, bool vsync)
    {
        // The table writes a missing cap as -1, because null and 0 mean different things: follow
        // the display, or no limit.
        var pacing = new FramePacing { Cap = cap < 0 ? null : cap, RefreshRate = refresh };
        Assert.Equal((fps, vsync), pacing.Target(focused, minimised, paused, realTime: 10));
    }

    /// <summary>
    /// Loading outranks the cap of 30 as well as the background, minimised and paused states, each
    /// of which would otherwise limit the rate.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, false, false)]
    [InlineData(true, true, true)]
    public void Target_WhileASceneLoads_HoldsNoFrameBack(bool focused, bool minimised, bool paused)
    {
        var pacing = new FramePacing { Cap = 30 };
        Assert.Equal((0, false), pacing.Target(focused, minimised, paused, realTime: 10, loading: true));
    }

    [Fact]
    public void Target_PausedButTouched_KeepsTheFullRateForAMoment()
    {
        var pacing = new FramePacing { Cap = 60 };
        var input = new RawInput { MouseDelta = new Vector2(3, 0) };
        pacing.NoteInput(input, realTime: 10);
        Assert.Equal(60, pacing.Target(true, false, paused: true, realTime: 10.2).Fps);
        // The second time is taken from the grace constant, so it stays past the limit if that
        // changes; the check at 10.2 needs a grace longer than 0.2 seconds.
        Assert.Equal(FramePacing.BackgroundRate, pacing.Target(true, false, paused: true, realTime: 10 + FramePacing.PausedInputGrace + 0.1).Fps);
    }

    [Fact]
    public void NoteInput_StillDevices_DoNotCount()
    {
        var pacing = new FramePacing { Cap = 60 };
        var input = new RawInput();
        input.PadAxes[(int)PadAxis.LeftX] = 0.05f; // stick drift
        pacing.NoteInput(input, realTime: 10);
        // The drift of 0.05 was noted only 0.1 seconds ago, so the low rate shows that it did not
        // count as input.
        Assert.Equal(FramePacing.BackgroundRate, pacing.Target(true, false, paused: true, realTime: 10.1).Fps);
        // The same input object now holds a key besides the drift, and the key alone brings back
        // the full rate.
        input.KeysDown.Add(Key.Escape);
        pacing.NoteInput(input, realTime: 10.1);
        Assert.Equal(60, pacing.Target(true, false, paused: true, realTime: 10.2).Fps);
    }
}
