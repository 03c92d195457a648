using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Game.Audio;
using Ironvale.Game.Content;
using Ironvale.Game.Player;

namespace Ironvale.Game.Scenes.Battlefields;

/// <summary>
/// Runs a visit to a battlefield until the mission layer takes over: gameplay music at the saved volumes,
/// the status line, an optional briefing that gets out of the way, the on-screen controls toggle, and a
/// fresh start a few seconds after the player dies. Esc pauses through the UI manager.
/// </summary>
public sealed class BattlefieldDirector : Behaviour
{
    public GameHud hud = null!;
    public BattlefieldLayout layout = null!;

    /// <summary>What the status line reads while the battlefield is played.</summary>
    public string status = "";

    /// <summary>A card shown at the start, hidden after <see cref="briefingSeconds"/> of play.</summary>
    public SceneObject? briefing;

    public float briefingSeconds = 5f;

    /// <summary>Real seconds between the player's death and the fresh start.</summary>
    public double restartSeconds = 3.0;

    /// <summary>A free visit starts afresh after a death; in a level the failed panel says what comes next.</summary>
    public bool restartsAfterDeath = true;

    private double diedAt = -1;
    private double startedAt;

    protected override void OnStarted()
    {
        startedAt = Time.Time;
        SoundHandlerScript.Insatnce?.TriggerGameplay(0);
        foreach (var (tag, key) in new[] { ("BGSource", SaveKeys.Music), ("SFXSource", SaveKeys.Sound) })
        {
            var source = World.FindWithTag(tag).Select(o => o.Get<SoundPlayer>()).FirstOrDefault(p => p is not null);
            var volume = Save.GetFloat(key);
            if (source is not null && volume > 0)
                source.Volume = volume;
        }
        hud.Status.Value = status;
    }

    protected override void OnFrame()
    {
        if (briefing is { ActiveSelf: true } && Time.Time - startedAt > briefingSeconds)
            briefing.SetActive(false);
        if (Input.GetKeyDown(Key.F2))
            hud.TouchControls.SetActive(!hud.TouchControls.ActiveSelf);

        if (!restartsAfterDeath)
            return;
        var player = World.FindFirst<playercontroller>();
        if (player is null && diedAt < 0)
            diedAt = Time.RealTime;
        if (diedAt >= 0 && Time.RealTime - diedAt > restartSeconds && World.Scenes.Pending is null)
            World.Scenes.LoadAsync(World.ActiveSceneName);
    }
}
