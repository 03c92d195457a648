namespace Ironvale.Game.Scenes;

/// <summary>
/// Every text of the tutorial battle in one place. The step texts name the player's real controls: the
/// keyboard and mouse, or the gamepad's buttons while one is connected (the bindings of the input layer).
/// </summary>
public static class TutorialPrompts
{
    /// <summary>The five step texts for keyboard and mouse: looking, moving, firing, switching, done.</summary>
    public static IReadOnlyList<string> Keyboard { get; } =
    [
        "Look around: move the mouse.",
        "Move with W A S D (hold Shift to run). Walk to the glowing marker.",
        "Hold the right mouse button to aim, click the left one to fire. Hit the board, then the soldier.",
        "Press I to open the weapon screen and pick a weapon.",
        "Well done, recruit! The gate is open: clear the warehouse of enemies.",
    ];

    /// <summary>The same steps for a gamepad.</summary>
    public static IReadOnlyList<string> Gamepad { get; } =
    [
        "Look around with the right stick.",
        "Move with the left stick (press it to run). Walk to the glowing marker.",
        "Hold the left trigger to aim, pull the right one to fire. Hit the board, then the soldier.",
        "Press Back to open the weapon screen and pick a weapon.",
        "Well done, recruit! The gate is open: clear the warehouse of enemies.",
    ];

    public static IReadOnlyList<string> Steps(bool gamepad) => gamepad ? Gamepad : Keyboard;

    /// <summary>The captions of the three hint overlays (look, move, weapon switch), per device.</summary>
    public static IReadOnlyList<string> Hints(bool gamepad) => gamepad
        ? ["RIGHT STICK  ·  LOOK", "LEFT STICK  ·  MOVE", "BACK  ·  WEAPONS"]
        : ["MOUSE  ·  LOOK", "W A S D  ·  MOVE", "I  ·  WEAPONS"];

    public const string GateMessage = "Contact ahead! Move from crate to crate.";
    public const string WarehouseMessage = "Crouch with C behind low cover. Reload with R.";
    public const string YardMessage = "Grenades with G clear a corner.";
    public const string Status = "BASIC TRAINING";
    public const string Caption = "Training";
}
