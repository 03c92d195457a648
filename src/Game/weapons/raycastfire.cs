using Ironvale.Engine.Core;

namespace Ironvale.Game.Weapons;

/// <summary>Resolves every shot of the player as a ray with spread: head-shots, damage, pushes, tracers and impacts.</summary>
public sealed class raycastfire : Behaviour
{
    public float force = 500f;
    public float damage = 50f;
    public float range = 100f;
    public int mask = ~0;
    public int projectilecount = 1;
    public float inaccuracy = 0.1f;
    public SceneObject? currentmuzzle;
    public int playerID;
    public bool isAutoFire;
    public bool startFire;
    public bool barelfire;
    public bool isOnce;
    public bool isOneHS;

    public void fire() { }
    public void firebullet() { }
    public void fireMelee() { }
}
