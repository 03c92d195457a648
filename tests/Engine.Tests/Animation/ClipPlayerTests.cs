/*
 * Tests clip playback: when clips end or wrap, which events fire and in what order, and how speed,
 * stopping and cross-fading behave. Most tests build a player through Make, whose log records each
 * event as clip:event, then advance it with chosen time steps and compare log and state. Time
 * moves only through Update, so a test controls exactly where each step lands, including steps of
 * zero and steps that cross several passes. A clip that ends by itself stays Current, while Stop
 * clears it.
 */
using Ironvale.Engine.Animation;

namespace Ironvale.Engine.Tests.Animation;

public sealed class ClipPlayerTests
{
    /// <summary>
    /// The log is filled by a listener attached before any playback, so tests can also assert that
    /// Play alone fires nothing.
    /// </summary>
    private static (ClipPlayer Player, List<string> Log) Make(ClipDefinition clip)
    {
        var player = new ClipPlayer();
        player.AddClip(clip);
        var log = new List<string>();
        player.EventFired += (c, e) => log.Add($"{c}:{e}");
        return (player, log);
    }

    private static void Run(ClipPlayer player, float seconds, float dt)
    {
        var steps = (int)MathF.Round(seconds / dt);
        for (var i = 0; i < steps; i++)
        {
            player.Update(dt);
        }
    }

    [Theory]
    [InlineData(1.0f, 1.0f, 1f / 60f)]
    [InlineData(1.0f, 2.0f, 1f / 60f)]
    [InlineData(0.5f, 0.5f, 1f / 30f)]
    [InlineData(0.12f, 1.0f, 0.01f)]
    [InlineData(2.0f, 4.0f, 0.005f)]
    public void OnceClip_StopsAtLengthOverSpeed(float length, float speed, float dt)
    {
        var (player, _) = Make(new ClipDefinition("fire", length));
        player.SetSpeed("fire", speed);
        player.Play("fire");
        var duration = length / speed;
        Assert.Equal(duration, player.EffectiveDuration("fire"), 5);

        var elapsed = 0f;
        // Stops a little before the end, because summed float steps may land on either side of it.
        // For length 0.12 and steps of 0.01 the loop makes 11 updates; the first of the two below
        // lands about on the end and the second is certain to pass it.
        while (elapsed + dt < duration - 1e-4f)
        {
            player.Update(dt);
            elapsed += dt;
            Assert.True(player.IsPlaying, $"stopped early at {elapsed} of {duration}");
        }
        player.Update(dt);
        player.Update(dt);
        Assert.False(player.IsPlaying);
        Assert.False(player.IsPlayingClip("fire"));
        Assert.Equal("fire", player.Current);
        // The time is held at the clip's exact length, however far the last step went beyond it.
        Assert.Equal(length, player.Time);
        Assert.Equal(1f, player.NormalizedTime);
    }

    [Fact]
    public void SpeedTwo_HalvesTheDuration()
    {
        var (player, _) = Make(new ClipDefinition("reload", 1.0f));
        player.Play("reload");
        // Speed is changed after Play and acts on the running clip: 0.4 s at speed 2 reaches 0.8,
        // and another 0.1 s reaches the full length of 1.
        player.Speed = 2f;
        player.Update(0.4f);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.8f, player.Time, 5);
        player.Update(0.1f);
        Assert.False(player.IsPlaying);
    }

    /// <summary>
    /// Time wraps by the clip length after speed is applied: 1.1 s at speed 2 is 2.2, which leaves
    /// 0.2. The length is 1, so normalised time has the same value.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1f, 0.25f)]
    [InlineData(0.75f, 1f, 0.75f)]
    [InlineData(1.25f, 1f, 0.25f)]
    [InlineData(3.5f, 1f, 0.5f)]
    [InlineData(1.1f, 2f, 0.2f)]
    public void LoopClip_WrapsTime(float elapsed, float speed, float expectedTime)
    {
        var (player, _) = Make(new ClipDefinition("walk", 1f, loop: true));
        player.SetSpeed("walk", speed);
        player.Play("walk");
        player.Update(elapsed);
        Assert.True(player.IsPlayingClip("walk"));
        Assert.Equal(expectedTime, player.Time, 4);
        Assert.Equal(expectedTime, player.NormalizedTime, 4);
    }

    public static TheoryData<float, float[], string[]> LoopEventCases => new()
    {
        // One pass in small steps: every event once, in order, the one at 0 included.
        { 0.99f, [0.01f], ["step0", "left", "right"] },
        // Exactly one pass in one step: wraps and starts the next pass at once.
        { 1.0f, [1.0f], ["step0", "left", "right", "step0"] },
        // A hitch crossing several passes fires each pass's events.
        { 2.8f, [2.8f], ["step0", "left", "right", "step0", "left", "right", "step0", "left", "right"] },
        // Mixed steps around the wrap.
        { 1.3f, [0.2f, 0.9f, 0.2f], ["step0", "left", "right", "step0", "left"] },
    };

    [Theory]
    [MemberData(nameof(LoopEventCases))]
    public void LoopClip_FiresEventsOncePerPass(float total, float[] pattern, string[] expected)
    {
        // Events are added out of time order on purpose; the expected logs require them to fire in
        // order of time.
        var clip = new ClipDefinition("walk", 1f, loop: true)
            .AddEvent(0.75f, "right")
            .AddEvent(0f, "step0")
            .AddEvent(0.25f, "left");
        var (player, log) = Make(clip);
        player.Play("walk");

        var elapsed = 0f;
        var i = 0;
        while (elapsed < total - 1e-5f)
        {
            // Cycles through the pattern and trims the last step so the total is met. The mixed
            // case reaches 0.2, then 1.1 and 1.3, so its second step fires left, right and the
            // next pass's step0.
            var dt = MathF.Min(pattern[i++ % pattern.Length], total - elapsed);
            player.Update(dt);
            elapsed += dt;
        }

        Assert.Equal(expected.Select(e => "walk:" + e), log);
    }

    /// <summary>
    /// The same four events must come out whether the clip is run in small steps, in one step far
    /// past the end, or with a zero step in between. The one at 0.5 sits exactly on the clip's end
    /// and must still fire before it stops.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.05f, 0.05f, 0.05f, 0.05f, 0.05f, 0.05f, 0.05f, 0.05f, 0.05f, 0.05f, 0.05f, 0.05f })]
    [InlineData(new[] { 5f })]
    [InlineData(new[] { 0.1f, 0.1f, 0f, 0.3f, 2f })]
    public void OnceClip_FiresEachEventExactlyOnce_ThenStops(float[] steps)
    {
        var clip = new ClipDefinition("reload", 0.5f)
            .AddEvent(0.5f, "done")
            .AddEvent(0.1f, "magOut")
            .AddEvent(0.3f, "magIn")
            .AddEvent(0f, "start");
        var (player, log) = Make(clip);
        player.Play("reload");
        foreach (var dt in steps)
        {
            player.Update(dt);
        }
        // A further update after the end shows that a stopped clip fires nothing more.
        player.Update(1f);

        Assert.Equal(["reload:start", "reload:magOut", "reload:magIn", "reload:done"], log);
        Assert.False(player.IsPlaying);
    }

    /// <summary>
    /// Play only arms the event at 0; the first Update fires it even when no time passes, and later
    /// updates must not repeat it.
    /// </summary>
    [Fact]
    public void EventAtZero_FiresOnFirstUpdateEvenWithZeroStep()
    {
        var (player, log) = Make(new ClipDefinition("fire", 0.1f).AddEvent(0f, "muzzle"));
        player.Play("fire");
        Assert.Empty(log);
        player.Update(0f);
        Assert.Equal(["fire:muzzle"], log);
        player.Update(0f);
        player.Update(0.01f);
        Assert.Single(log);
    }

    /// <summary>
    /// Playing the clip that is already running starts it over instead of being ignored, so both
    /// events fire a second time.
    /// </summary>
    [Fact]
    public void Play_Restarts_FromZero_AndRefiresEvents()
    {
        var (player, log) = Make(new ClipDefinition("fire", 1f).AddEvent(0f, "muzzle").AddEvent(0.5f, "eject"));
        player.Play("fire");
        player.Update(0.7f);
        Assert.Equal(0.7f, player.Time, 5);

        player.Play("fire");
        Assert.Equal(0f, player.Time);
        Assert.True(player.IsPlayingClip("fire"));
        player.Update(0.7f);
        Assert.Equal(["fire:muzzle", "fire:eject", "fire:muzzle", "fire:eject"], log);
    }

    [Fact]
    public void Play_AfterOnceClipEnded_PlaysAgain()
    {
        var (player, _) = Make(new ClipDefinition("fire", 0.2f));
        player.Play("fire");
        player.Update(1f);
        Assert.False(player.IsPlaying);
        player.Play("fire");
        Assert.True(player.IsPlaying);
        player.Update(0.1f);
        Assert.Equal(0.5f, player.NormalizedTime, 4);
    }

    [Fact]
    public void Stop_ClearsCurrent_AndStopByName_OnlyStopsThatClip()
    {
        var player = new ClipPlayer();
        player.AddClip(new ClipDefinition("idle", 1f, loop: true));
        player.AddClip(new ClipDefinition("fire", 1f));
        player.Play("idle");

        // Stopping a clip that is not the current one must leave the running clip untouched.
        player.Stop("fire");
        Assert.True(player.IsPlayingClip("idle"));

        player.Stop("idle");
        Assert.False(player.IsPlaying);
        Assert.Null(player.Current);

        player.Play("fire");
        player.Stop();
        Assert.False(player.IsPlaying);
        Assert.Null(player.Current);
        player.Update(1f);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void PerClipSpeeds_AreIndependent()
    {
        var player = new ClipPlayer();
        player.AddClip(new ClipDefinition("fire", 0.1f));
        player.AddClip(new ClipDefinition("reload", 2f));
        player.SetSpeed("fire", 0.5f);

        // Each clip keeps its own speed, and the player's Speed reads that of the clip being
        // played. At half speed the 0.1 s clip lasts 0.2 s.
        Assert.Equal(0.5f, player.GetSpeed("fire"));
        Assert.Equal(1f, player.GetSpeed("reload"));
        Assert.Equal(0.2f, player.EffectiveDuration("fire"), 5);
        Assert.Equal(2f, player.EffectiveDuration("reload"), 5);

        player.Play("reload");
        Assert.Equal(1f, player.Speed);
        player.Play("fire");
        Assert.Equal(0.5f, player.Speed);
    }

    /// <summary>
    /// Speed 0 freezes the time without ending the clip, so IsPlaying stays true even after 10 s.
    /// Length divided by zero speed gives an infinite duration.
    /// </summary>
    [Fact]
    public void ZeroSpeed_PausesTheClip()
    {
        var (player, _) = Make(new ClipDefinition("fire", 1f));
        player.Play("fire");
        player.Update(0.3f);
        player.Speed = 0f;
        player.Update(10f);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.3f, player.Time, 5);
        Assert.Equal(float.PositiveInfinity, player.EffectiveDuration("fire"));
    }

    [Fact]
    public void CrossFade_StartsTargetAndBlendsWeightOverFade()
    {
        var player = new ClipPlayer();
        player.AddClip(new ClipDefinition("idle", 1f, loop: true));
        player.AddClip(new ClipDefinition("run", 0.8f, loop: true));
        player.Play("idle");
        player.Update(0.3f);

        player.CrossFade("run", 0.2f);
        Assert.Equal("run", player.Current);
        Assert.Equal("idle", player.Previous);
        Assert.Equal(0f, player.Time);
        Assert.Equal(0f, player.BlendWeight);

        // The weight is elapsed time over fade time: 0.1 of 0.2 gives 0.5. The next step brings
        // the total to 0.25, beyond the fade, so the weight is capped at 1 and the old clip is let
        // go.
        player.Update(0.1f);
        Assert.Equal(0.5f, player.BlendWeight, 4);
        player.Update(0.15f);
        Assert.Equal(1f, player.BlendWeight);
        Assert.Null(player.Previous);
    }

    [Fact]
    public void CrossFade_WithoutFadeOrFromNothing_IsAPlainPlay()
    {
        var player = new ClipPlayer();
        player.AddClip(new ClipDefinition("idle", 1f, loop: true));
        // Nothing is playing yet, so there is no clip to blend from and the new one starts at full
        // weight despite the fade time.
        player.CrossFade("idle", 0.3f);
        Assert.Null(player.Previous);
        Assert.Equal(1f, player.BlendWeight);
    }

    /// <summary>
    /// A listener may start another clip from inside an event. The rest of that Update is then
    /// dropped: late does not fire, and the new clip's event at 0 waits for the next call.
    /// </summary>
    [Fact]
    public void Listener_PlayingAnotherClip_EndsTheUpdate()
    {
        var player = new ClipPlayer();
        player.AddClip(new ClipDefinition("fire", 0.5f).AddEvent(0.1f, "shot").AddEvent(0.4f, "late"));
        player.AddClip(new ClipDefinition("empty", 1f).AddEvent(0f, "click"));
        var log = new List<string>();
        player.EventFired += (c, e) =>
        {
            log.Add($"{c}:{e}");
            if (e == "shot")
            {
                player.Play("empty");
            }
        };
        player.Play("fire");
        player.Update(1f);
        Assert.Equal(["fire:shot"], log);
        Assert.True(player.IsPlayingClip("empty"));
        player.Update(0.1f);
        Assert.Equal(["fire:shot", "empty:click"], log);
    }

    [Fact]
    public void Errors_UnknownClipsAndBadValues()
    {
        var player = new ClipPlayer();
        player.AddClip(new ClipDefinition("fire", 0.1f));
        Assert.True(player.HasClip("fire"));
        Assert.False(player.HasClip("Fire"));
        Assert.Equal(0.1f, player["fire"].Length);

        Assert.Throws<KeyNotFoundException>(() => player.Play("nope"));
        Assert.Throws<KeyNotFoundException>(() => player["nope"]);
        Assert.Throws<ArgumentException>(() => player.AddClip(new ClipDefinition("fire", 1f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => player.SetSpeed("fire", -1f));
        // No clip is current at this point, since the Play above threw, so there is nothing for
        // the speed to apply to.
        Assert.Throws<InvalidOperationException>(() => player.Speed = 2f);
        Assert.Throws<ArgumentOutOfRangeException>(() => player.Update(-0.1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new ClipDefinition("x", 0f));
        // An event must lie within its clip: 1.5 is beyond the length of 1, whereas an event
        // exactly at the end is accepted, as the reload clip above shows.
        Assert.Throws<ArgumentOutOfRangeException>(() => new ClipDefinition("x", 1f).AddEvent(1.5f, "late"));
    }
}
