/*
 * Tests the animator's named parameters: booleans, floats, integers and triggers, plus the float
 * setter that eases towards a target over time. Each test builds its own controller, so no state
 * passes between them. The damped tests drive the setter with fixed time steps and check the path
 * as well as the end value: no overshoot, no dependence on step size, and velocity kept between
 * calls.
 */
using Ironvale.Engine.Animation;

namespace Ironvale.Engine.Tests.Animation;

public sealed class AnimatorControllerTests
{
    [Fact]
    public void MissingParameters_ReadDefaults()
    {
        var c = new AnimatorController();
        Assert.True(c.Enabled);
        Assert.Equal(1f, c.Speed);
        Assert.False(c.GetBool("aim"));
        Assert.Equal(0f, c.GetFloat("walk"));
        Assert.Equal(0, c.GetInteger("weapon"));
        Assert.False(c.IsTriggerSet("fire"));
        Assert.False(c.ConsumeTrigger("fire"));
    }

    [Fact]
    public void Setters_RoundTrip_AndNamesAreCaseSensitive()
    {
        var c = new AnimatorController();
        c.SetBool("Aim", true);
        c.SetFloat("Walk", 0.75f);
        c.SetInteger("Weapon", 3);

        Assert.True(c.GetBool("Aim"));
        Assert.False(c.GetBool("aim"));
        Assert.Equal(0.75f, c.GetFloat("Walk"));
        Assert.Equal(0f, c.GetFloat("walk"));
        Assert.Equal(3, c.GetInteger("Weapon"));
        Assert.Equal(0, c.GetInteger("weapon"));

        c.SetBool("Aim", false);
        Assert.False(c.GetBool("Aim"));
    }

    [Fact]
    public void Trigger_IsConsumedOnce()
    {
        var c = new AnimatorController();
        c.SetTrigger("Fire");
        // Setting a trigger twice before it is read must still yield one consumption: it is a
        // flag, not a counter. The two IsTriggerSet calls below show that looking does not clear
        // it.
        c.SetTrigger("Fire");

        Assert.True(c.IsTriggerSet("Fire"));
        Assert.True(c.IsTriggerSet("Fire"));
        Assert.True(c.ConsumeTrigger("Fire"));
        Assert.False(c.ConsumeTrigger("Fire"));
        Assert.False(c.IsTriggerSet("Fire"));
    }

    [Fact]
    public void ResetTrigger_ClearsWithoutConsuming()
    {
        var c = new AnimatorController();
        c.SetTrigger("Reload");
        c.ResetTrigger("Reload");
        Assert.False(c.ConsumeTrigger("Reload"));
        // Resetting a name that was never set must neither throw nor leave a trigger behind.
        c.ResetTrigger("Never");
        Assert.False(c.IsTriggerSet("Never"));
    }

    [Theory]
    [InlineData(0.05f, 1f / 60f, 1f)]
    [InlineData(0.1f, 1f / 60f, -2f)]
    [InlineData(0.25f, 1f / 30f, 10f)]
    [InlineData(0.5f, 1f / 144f, 0.5f)]
    [InlineData(1f, 0.02f, -100f)]
    public void DampedSetter_ConvergesMonotonicallyWithoutOvershoot(float dampTime, float dt, float target)
    {
        var c = new AnimatorController();
        // Runs for four damp times: a damp time of 1 with steps of 0.02 makes about 200 steps. The
        // value starts at 0, so the first gap is the whole distance to the target.
        var steps = (int)MathF.Ceiling(4f * dampTime / dt);
        var previousGap = MathF.Abs(target);
        // NaN means not recorded yet. The loop stores the gap at the first step on or past half
        // the damp time; if it never did, the comparison with NaN would be false and the test
        // would fail.
        var gapAtHalfDamp = float.NaN;

        for (var i = 1; i <= steps; i++)
        {
            c.SetFloat("v", target, dampTime, dt);
            var value = c.GetFloat("v");
            var gap = MathF.Abs(target - value);

            // Comparing signs and magnitudes lets the same checks serve the negative targets -2
            // and -100.
            Assert.True(MathF.Sign(value) == MathF.Sign(target) || value == 0f, $"moved away from target at step {i}: {value}");
            Assert.True(MathF.Abs(value) <= MathF.Abs(target), $"overshot at step {i}: {value}");
            Assert.True(gap <= previousGap, $"gap grew at step {i}: {gap} > {previousGap}");
            previousGap = gap;
            if (float.IsNaN(gapAtHalfDamp) && i * dt >= dampTime * 0.5f)
            {
                gapAtHalfDamp = gap;
            }
        }

        // Smoothed, not snapped: a good part of the way remains after half the damp time.
        Assert.True(gapAtHalfDamp > 0.5f * MathF.Abs(target), $"gap after half damp time {gapAtHalfDamp}");
        Assert.True(previousGap <= 0.01f * MathF.Abs(target), $"gap after 4x damp time {previousGap}");
    }

    /// <summary>
    /// Both controllers cover 0.4 s, one in 40 steps of 0.01 and one in 4 of 0.1, and must agree to
    /// three decimals. Moving a fixed fraction per call would fail here.
    /// </summary>
    [Fact]
    public void DampedSetter_DoesNotDependOnHowTimeIsSliced()
    {
        var fine = new AnimatorController();
        var coarse = new AnimatorController();
        for (var i = 0; i < 40; i++)
        {
            fine.SetFloat("v", 5f, 0.3f, 0.01f);
        }
        for (var i = 0; i < 4; i++)
        {
            coarse.SetFloat("v", 5f, 0.3f, 0.1f);
        }
        Assert.Equal(fine.GetFloat("v"), coarse.GetFloat("v"), 3);
    }

    [Fact]
    public void DampedSetter_KeepsVelocity_SoATargetChangeDoesNotJerk()
    {
        var c = new AnimatorController();
        for (var i = 0; i < 10; i++)
        {
            c.SetFloat("v", 1f, 0.5f, 0.02f);
        }
        var before = c.GetFloat("v");
        // The target drops back to where the value is; carried velocity still moves it onward.
        c.SetFloat("v", before, 0.5f, 0.02f);
        var afterHold = c.GetFloat("v");
        Assert.True(afterHold >= before, $"{afterHold} < {before}");
    }

    /// <summary>
    /// One step of 10 s spans 100 damp times, so a smoothing formula that is unstable for large
    /// steps would shoot past 3.
    /// </summary>
    [Fact]
    public void DampedSetter_LargeStep_LandsNearTargetWithoutOvershoot()
    {
        var c = new AnimatorController();
        c.SetFloat("v", 3f, 0.1f, 10f);
        Assert.InRange(c.GetFloat("v"), 2.999f, 3f);
    }

    [Fact]
    public void DampTimeZero_SetsImmediately()
    {
        var c = new AnimatorController();
        c.SetFloat("v", 7f, 0f, 0.016f);
        Assert.Equal(7f, c.GetFloat("v"));
    }

    /// <summary>
    /// The undamped overload first puts the value at 2; with no time passed, the damped call must
    /// not move it towards 10.
    /// </summary>
    [Fact]
    public void DampedSetter_ZeroDelta_LeavesValue()
    {
        var c = new AnimatorController();
        c.SetFloat("v", 2f);
        c.SetFloat("v", 10f, 0.2f, 0f);
        Assert.Equal(2f, c.GetFloat("v"));
    }

    /// <summary>
    /// NaN has its own case because every ordered comparison with it is false, so a plain check for
    /// values below zero would let it through.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, 0.016f)]
    [InlineData(0.1f, -0.016f)]
    [InlineData(float.NaN, 0.016f)]
    public void DampedSetter_RejectsBadTimes(float dampTime, float dt)
    {
        var c = new AnimatorController();
        Assert.Throws<ArgumentOutOfRangeException>(() => c.SetFloat("v", 1f, dampTime, dt));
    }

    [Fact]
    public void NullName_Throws()
    {
        var c = new AnimatorController();
        Assert.Throws<ArgumentNullException>(() => c.SetBool(null!, true));
        Assert.Throws<ArgumentNullException>(() => c.GetFloat(null!));
    }
}
