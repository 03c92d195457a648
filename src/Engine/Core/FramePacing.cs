using Ironvale.Engine.Input;

namespace Ironvale.Engine.Core;

/// <summary>
/// How often the window draws. The game sets the player's cap; the window host asks for the rate of
/// each frame, which drops while nobody can be looking or nothing can move.
/// </summary>
public sealed class FramePacing
{
    /// <summary>A cap of this many frames means no cap.</summary>
    public const int Unlimited = 0;

    /// <summary>Frames a second while the window is in the background or an idle pause is shown.</summary>
    public const int BackgroundRate = 15;

    /// <summary>The refresh rate assumed where the display does not tell one.</summary>
    public const int FallbackRefresh = 60;

    /// <summary>How long a paused game keeps the full rate after the player last touched a control.</summary>
    public const double PausedInputGrace = 0.5;

    private int refreshRate = FallbackRefresh;
    private double lastInputAt = double.NegativeInfinity;

    /// <summary>The player's cap in frames a second; null follows the display (waiting for its refresh where that works).</summary>
    public int? Cap { get; set; }

    /// <summary>The display's refresh rate as the host found it.</summary>
    public int RefreshRate
    {
        get => refreshRate;
        set => refreshRate = value is > 0 and <= 1000 ? value : FallbackRefresh;
    }

    /// <summary>Notes the frame's input so that a paused game answers the player at the full rate.</summary>
    public void NoteInput(RawInput input, double realTime)
    {
        if (HasInput(input))
            lastInputAt = realTime;
    }

    /// <summary>
    /// The rate for the next frame (0: as fast as it goes) and whether to wait for the display's refresh.
    /// A scene load builds one slice a frame, so while one is pending no frame is held back.
    /// </summary>
    public (int Fps, bool Vsync) Target(bool focused, bool minimised, bool paused, double realTime, bool loading = false)
    {
        if (loading)
            return (0, false);
        if (!focused || minimised)
            return (BackgroundRate, false);
        var (fps, vsync) = Cap switch
        {
            null => (RefreshRate, true),
            Unlimited => (0, false),
            // A cap above the display's refresh can only be reached without waiting for it.
            { } cap => (cap, cap <= RefreshRate),
        };
        if (paused && realTime - lastInputAt > PausedInputGrace && (fps == 0 || fps > BackgroundRate))
            return (BackgroundRate, vsync);
        return (fps, vsync);
    }

    private static bool HasInput(RawInput input)
    {
        if (input.KeysDown.Count > 0 || input.PadDown.Count > 0 || input.TypedChars.Count > 0
            || input.MouseDelta != System.Numerics.Vector2.Zero || input.Wheel != 0f)
            return true;
        foreach (var down in input.MouseButtons)
        {
            if (down)
                return true;
        }
        foreach (var axis in input.PadAxes)
        {
            if (MathF.Abs(axis) > 0.2f)
                return true;
        }
        return false;
    }
}
