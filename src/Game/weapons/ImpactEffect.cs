/*
 * The work happens once, in OnCreated, where the template's fields choose the burst, mark and
 * sound before the clone arranges its own removal.
 */
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Combat;
using Ironvale.Game.Content;

namespace Ironvale.Game.Weapons;

/// <summary>An impact template: when cloned at a hit it spawns its burst, leaves its mark and makes its sound.</summary>
public sealed class ImpactEffect : Behaviour
{
    public ParticleLook burst = Particles.Dust;
    public string surface = HitTags.Concrete;
    public bool leaveMark = true;
    public Color32 markColor = new(30, 28, 26, 230);
    public float markSize = 0.09f;
    public ImpactMarkStyle markStyle = ImpactMarkStyle.BulletHole;

    protected override void OnCreated()
    {
        var up = Transform.Up;
        burst.Spawn(World, Transform.Position, up);
        // The mark is handed this object's parent, not the object itself, which is about to be
        // destroyed.
        if (leaveMark)
            ImpactMark.Spawn(World, Transform.Position, up, markSize, markColor, markStyle, Owner.Parent);
        var sound = Get<SoundPlayer>();
        sound?.PlayOneShot(SoundLibrary.ImpactFor(surface), 0.6f);
        // With a SoundPlayer, removal waits so the sound can be heard; without one the delay is
        // zero.
        Owner.Destroy(sound is null ? 0f : 1f);
    }
}
