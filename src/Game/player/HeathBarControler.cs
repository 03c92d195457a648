/*
 * Looks up a health source once at start and takes its value then as the full bar, which each
 * later frame's reading is measured against.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Ironvale.Game.Combat;

namespace Ironvale.Game.Player;

/// <summary>The floating health bar over an enemy: fills with its health and turns toward the player.</summary>
public sealed class HeathBarControler : Behaviour
{
    public SceneObject healthCanvas = null!;
    public Image healthBar = null!;
    public float maxHealth;
    private IHealth? health;

    protected override void OnStarted()
    {
        health = Owner.GetAll<IHealth>().FirstOrDefault() ?? Owner.GetInParent<IHealth>();
        // Full is the health at start, not the source's own maximum: starting at 80, a drop to 20
        // fills 0.25.
        maxHealth = health?.CurrentHealth ?? 0f;
    }

    protected override void OnFrame()
    {
        // A start at zero health leaves the bar alone, as the division below needs a positive
        // maximum.
        if (health is null || !healthCanvas.ActiveSelf || maxHealth <= 0f)
            return;
        healthBar.FillAmount = health.CurrentHealth / maxHealth;
        var player = World.FindWithTag("Player").FirstOrDefault();
        if (player is not null)
            healthCanvas.Transform.LookAt(player.Transform.Position);
    }
}
