using Ironvale.Engine.Animation;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Game.Content;

namespace Ironvale.Game.Weapons;

/// <summary>The off-hand melee model: on "melee" it swings and strikes through the firing component's melee ray.</summary>
public sealed class MeleeStrike : Behaviour
{
    public raycastfire firer = null!;

    public void melee()
    {
        Get<ClipAnimation>()?.Player.Play("strike");
        Get<SoundPlayer>()?.PlayOneShot(SoundLibrary.MeleeSwing, 0.9f);
        StartTask(Strike(), nameof(Strike));
    }

    private IEnumerable<Wait?> Strike()
    {
        yield return Wait.Seconds(0.18f);
        firer.fireMelee();
    }
}
