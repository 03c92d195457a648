/*
 * Loads a campaign level, places a living soldier in front of the player and keeps the cross-hair
 * on its chest while raycastfire decides by itself whether to shoot. The same aim is held before
 * and after the soldier is killed, so only its death can account for the change in startFire.
 */
using System.Numerics;
using Ironvale.Engine.Physics;
using Ironvale.Game.Kits;
using Ironvale.Game.Kits.Soldiers;
using Ironvale.Game.Missions;
using Ironvale.Game.Player;
using Ironvale.Game.Scenes;
using Ironvale.Game.Tests.Play;
using Ironvale.Game.Weapons;

namespace Ironvale.Game.Tests.Missions;

/// <summary>Auto-fire against a campaign soldier: it shoots while the soldier lives and stops on its body.</summary>
public sealed class AutoFireOnSoldiersTests
{
    [Fact]
    public void AutoFire_ShootsALivingSoldierUnderTheCrossHair_AndStopsOnceItIsDead()
    {
        using var game = InGameWeaponScreenTests.IntoLevel();
        var world = game.Host.World;
        // Lets the level's release delay pass, plus two seconds, before looking for a living
        // soldier.
        game.Host.RunFor(CampaignLevel.ReleaseDelay + 2f);
        var brain = world.FindAll<SoldierBrain>().First(b => !b.IsDead);
        var player = world.FindRequired<playercontroller>().Owner;
        var firer = world.FindRequired<raycastfire>();
        firer.isAutoFire = true;
        // Flattened and then normalised, so the soldier lands exactly 5 units away at the player's
        // height even if the view is tilted.
        var ahead = player.Transform.Forward with { Y = 0 };
        brain.Owner.Require<CharacterMover>().Teleport(player.Transform.Position + (Vector3.Normalize(ahead) * 5f));
        var chest = brain.Body!.Part(SoldierBone.Chest);

        void Aim()
        {
            var to = chest.Transform.Position - firer.Transform.Position;
            // Yaw 0 looks along negative Z, hence the minus signs: a target at (0, 0, -5) gives 0
            // degrees and one at (-5, 0, 0) gives 90. Pitch is positive upwards.
            player.Require<BodyRotation>().SetLook(MathF.Atan2(-to.X, -to.Z) * 180f / MathF.PI, MathF.Asin(to.Y / to.Length()) * 180f / MathF.PI);
        }

        game.Host.RunUntil(() =>
        {
            Aim();
            return firer.startFire;
        }, 2, "auto-fire on the living soldier");
        Assert.Equal(brain.Owner.Require<HealthScript>().health, brain.Owner.Require<EnemyWrapperScript>().currentHealth);

        brain.Owner.SendMessage("Damage", 5000f);
        game.Host.RunFor(1.5f);
        var wrapper = brain.Owner.Require<EnemyWrapperScript>();
        game.Host.RunUntil(() =>
        {
            Aim();
            // Stopped while the cross-hair is on the body itself, not on a wall behind it.
            var onBody = world.Physics.Raycast(firer.Transform.Position, firer.Transform.Forward, firer.range, firer.mask, out var hit)
                         && hit.Object()?.GetInParent<EnemyWrapperScript>() == wrapper;
            return onBody && !firer.startFire;
        }, 2, "auto-fire stopping on the body");
        Assert.True(wrapper.currentHealth <= 0f);
    }
}
