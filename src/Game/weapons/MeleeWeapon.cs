/*
 * On unpaused frames, held fire input or the firer's startFire flag becomes swings spaced by
 * swingSeconds. A swing starts its clip and sound at once, and a delayed Hit then passes this
 * blade's damage, reach and push to the firer's fireMelee.
 */
using Ironvale.Engine.Animation;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Game.Content;
using Ironvale.Game.Player;

namespace Ironvale.Game.Weapons;

/// <summary>A melee weapon in a carrier slot (knife, machete): fire strikes once per swing, with the blade's own damage and reach.</summary>
public sealed class MeleeWeapon : Behaviour
{
    public raycastfire firer = null!;
    public float swingSeconds = 0.45f;
    public float damage = 55f;
    public float reach = 1.6f;
    public float push = 40f;
    private double nextSwing;

    protected override void OnEnabled() => weaponselector.instance?.InitCurrentWeaponAmmo(-1);

    protected override void OnFrame()
    {
        if (UIManagerScript.Required.isGamePause)
            return;
        if (weaponselector.instance is { } carrier)
            carrier.currentammo = 0;
        if ((Input.GetButton("Fire1") || firer.startFire) && Time.Time >= nextSwing)
        {
            // Holding fire repeats the swing: one at time 10 sets this to 10.45 by default, and
            // input before then is ignored.
            nextSwing = Time.Time + swingSeconds;
            Get<ClipAnimation>()?.Player.Play("strike");
            Get<SoundPlayer>()?.PlayOneShot(SoundLibrary.MeleeSwing, 0.9f);
            // At the default swingSeconds of 0.45, this delay lands the hit before the next swing
            // can begin.
            Invoke(nameof(Hit), 0.15f);
        }
    }

    public void Hit() => firer.fireMelee(damage, reach, push);

    public void doRetract() => Get<ClipAnimation>()?.Player.Stop();

    public void doNormal() { }
}
