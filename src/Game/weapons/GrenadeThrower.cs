using Ironvale.Engine.Animation;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Game.Content;

namespace Ironvale.Game.Weapons;

/// <summary>The off-hand grenade model: on "throwstuff" it lobs a grenade from the player's view.</summary>
public sealed class GrenadeThrower : Behaviour
{
    public SceneObject grenadeTemplate = null!;
    public SceneObject throwPoint = null!;
    public float throwSpeed = 16f;
    public weaponselector inventory = null!;
    /// <summary>When set, each throw is counted and locked by the grenade button instead of here.</summary>
    public GrenadeHandlerScript? button;

    public void throwstuff()
    {
        if (inventory.grenade < 1)
            return;
        Get<ClipAnimation>()?.Player.Play("throw");
        StartTask(Throw(), nameof(Throw));
    }

    private IEnumerable<Wait?> Throw()
    {
        yield return Wait.Seconds(0.25f);
        if (inventory.grenade < 1)
            yield break;
        if (button is null)
            inventory.grenade--;
        else
            button.OnGrenadeClick();
        var from = throwPoint.Transform;
        var g = World.Clone(grenadeTemplate, from.Position + (from.Forward * 0.5f), from.Rotation);
        g.SetActive(true);
        var body = g.Require<PhysicsBody>();
        body.Velocity = (from.Forward * throwSpeed) + (from.Up * 3f);
        SoundHandlerOneShot(SoundLibrary.GrenadePin);
    }

    private void SoundHandlerOneShot(SoundClip clip) => Get<SoundPlayer>()?.PlayOneShot(clip, 0.8f);
}
