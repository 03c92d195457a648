namespace Ironvale.Game.Combat;

/// <summary>A firing component: its id names who dealt a hit (team statistics, a soldier's last shooter).</summary>
public interface IShooter
{
    int ShooterId { get; }
}
