namespace Ironvale.Game.Combat;

/// <summary>
/// Anything shots and blasts can hurt (range targets, soldiers). Damage arrives as the
/// <see cref="DamageMessage"/> sent to the object hit, which travels up to the health; a blast hurts a
/// health's whole tree once; health bars and the auto-fire sensor read what is left.
/// </summary>
public interface IHealth
{
    const string DamageMessage = "Damage";

    float CurrentHealth { get; }

    void Damage(float amount);
}
