namespace Ironvale.Game.Content;

// What a fighting scene shows: the HUD, the in-level panels and the result panels.
public static partial class GameTexts
{
    private static readonly string[][] hudRows =
    [
    ];
}
