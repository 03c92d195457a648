using Ironvale.Engine.Core;
using Ironvale.Engine.Save;
using Ironvale.Game.Content;

namespace Ironvale.Game.Frontend;

/// <summary>The player's frame-rate cap: kept in the save, applied to the window from the next frame.</summary>
public static class FrameRateSetting
{
    /// <summary>The stored choice meaning "as often as the display refreshes".</summary>
    public const int FollowDisplay = -1;

    /// <summary>The choices in the order the settings button steps through them.</summary>
    public static IReadOnlyList<int> Choices { get; } = [FollowDisplay, 30, 60, 120, 144, FramePacing.Unlimited];

    /// <summary>The saved choice; a missing or unknown value follows the display.</summary>
    public static int Saved(SaveStore save) =>
        save.HasKey(SaveKeys.FrameRateCap) && Choices.Contains(save.GetInt(SaveKeys.FrameRateCap)) ? save.GetInt(SaveKeys.FrameRateCap) : FollowDisplay;

    public static void Apply(World world) => world.Pacing.Cap = CapOf(Saved(world.Save));

    /// <summary>Moves to the next choice, saves it and applies it.</summary>
    public static void Next(World world)
    {
        var index = Choices.ToList().IndexOf(Saved(world.Save));
        world.Save.SetInt(SaveKeys.FrameRateCap, Choices[(index + 1) % Choices.Count]);
        Apply(world);
    }

    /// <summary>The table's text of a cap without a number, or null for a number of frames.</summary>
    public static string? LabelKey(int choice) => choice switch
    {
        FollowDisplay => "DISPLAY",
        FramePacing.Unlimited => "UNLIMITED",
        _ => null,
    };

    public static string Label(int choice) => choice switch
    {
        FollowDisplay => "DISPLAY",
        FramePacing.Unlimited => "UNLIMITED",
        _ => $"{choice} FPS",
    };

    private static int? CapOf(int choice) => choice == FollowDisplay ? null : choice;
}
