/*
 * Loads the soldier gallery scene in a headless host and watches its show from outside, through
 * the caption text, the soldiers' animators and the camera. The caption names the current act and
 * then the uniform, and the tests use it as their clock: they wait for an act to appear, give the
 * pose time to settle and then inspect the soldiers. The acts must be awaited in the order in
 * which the scene plays them, since each wait has a limit of 60 s.
 */
using System.Numerics;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.Input;
using Ironvale.Engine.UI;
using Ironvale.Game.Kits.Soldiers;
using Ironvale.Game.Scenes;

namespace Ironvale.Game.Tests.Kits;

public class SoldierGalleryTests
{
    /// <summary>
    /// The one step lets the scene run a first frame before a test looks for its objects. The
    /// caller owns the host and has to dispose of it.
    /// </summary>
    private static HeadlessHost Open()
    {
        var host = new HeadlessHost();
        GameScenes.Register(host.World);
        host.LoadScene(SoldierGalleryScene.Name);
        host.Step();
        return host;
    }

    private static string Action(HeadlessHost host) => host.World.FindObject("GalleryAction")!.Require<Text>().Value;

    private static List<SoldierBody> Soldiers(HeadlessHost host) => host.World.FindAll<SoldierBody>();

    /// <summary>
    /// Compares only the start of the caption, because the uniform's name follows the act.
    /// </summary>
    private static void RunToAct(HeadlessHost host, string act) =>
        host.RunUntil(() => Action(host).StartsWith(act, StringComparison.Ordinal), 60f, $"the act '{act}'");

    [Fact]
    public void Gallery_ShowsTheFiveKindsSideBySide_GoingThroughTheirMoves()
    {
        using var host = Open();
        var soldiers = Soldiers(host);
        // Compares order as well as content, so the soldiers have to be found in the order of the
        // enum.
        Assert.Equal(Enum.GetValues<SoldierKind>(), soldiers.Select(s => s.kind));
        var xs = soldiers.Select(s => s.Owner.Transform.Position.X).ToArray();
        // The positions equal their sorted copy only if the kinds stand in that same order along
        // X.
        Assert.Equal(xs.Order(), xs);
        Assert.Equal("Standing   ·   Desert uniform", Action(host));
        host.RunFor(1f);
        // Each soldier's own standing head height is the measure for the crouch later on, so
        // differences in build do not matter.
        var standing = soldiers.Select(s => s.Head.Transform.Position.Y).ToArray();

        RunToAct(host, "Walking");
        host.RunFor(2f);
        Assert.All(soldiers, s => Assert.InRange(s.Owner.Require<SoldierAnimator>().Controller.GetFloat(SoldierAnimator.SpeedParam), 0.6f, 2f));
        RunToAct(host, "Running");
        host.RunFor(1.2f);
        // One soldier above 3 is enough here, whereas the walking check holds for all of them.
        Assert.Contains(soldiers, s => s.Owner.Require<SoldierAnimator>().Controller.GetFloat(SoldierAnimator.SpeedParam) > 3f);

        RunToAct(host, "Crouching");
        host.RunFor(1.5f);
        // Zip pairs each soldier with its own earlier height, and the head has to be more than 25
        // cm lower.
        Assert.All(soldiers.Zip(standing), p => Assert.True(p.First.Head.Transform.Position.Y < p.Second - 0.25f, $"{p.First.kind} is not crouching"));

        RunToAct(host, "Aiming");
        host.RunFor(1f);
        // A forward Y above -0.5 means that the muzzle points less than 30 degrees below level.
        Assert.All(soldiers, s => Assert.True(s.muzzle.Transform.Forward.Y > -0.5f, $"{s.kind} still holds the gun lowered"));

        RunToAct(host, "Peeking");
        host.RunFor(1f);
        Assert.All(soldiers, s => Assert.True(s.Owner.Require<SoldierAnimator>().Controller.GetBool(SoldierAnimator.PeekLeftParam)));

        RunToAct(host, "Reloading");
        host.RunFor(0.5f);
        Assert.All(soldiers, s => Assert.True(s.Owner.Require<SoldierAnimator>().IsReloading, $"{s.kind} is not reloading"));

        // The show has come round to its first act again, now in the second uniform.
        RunToAct(host, "Standing");
        Assert.Equal("Standing   ·   Woodland uniform", Action(host));
        // The soldiers are looked up afresh, and there must still be five, so the change of
        // uniform may neither lose nor add one.
        Assert.All(Soldiers(host), s => Assert.Equal(SoldierPalette.Woodland, s.palette));
        Assert.Equal(5, Soldiers(host).Count);
    }

    [Fact]
    public void NumberKeys_FollowOneSoldier_AndPChangesTheUniform()
    {
        using var host = Open();
        var camera = host.World.FindObject("Camera")!;
        host.Tap(Key.Digit4);
        host.RunFor(0.5f);
        var boss = Soldiers(host).Single(s => s.kind == SoldierKind.Boss);
        Assert.InRange(Vector3.Distance(camera.Transform.Position, boss.Owner.Transform.Position), 2f, 4.5f);
        // A dot product above 0.9 keeps the soldier within about 26 degrees of the middle of the
        // view.
        Assert.True(Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(boss.Owner.Transform.Position - camera.Transform.Position)) > 0.9f);

        host.Tap(Key.Digit0);
        // Read straight after the tap without running on, so the camera has to be back at its wide
        // view by then, more than 7 m from each soldier.
        var overview = camera.Transform.Position;
        Assert.All(Soldiers(host), s => Assert.True(Vector3.Distance(overview, s.Owner.Transform.Position) > 7f));

        host.Tap(Key.P);
        Assert.Contains("Woodland uniform", Action(host));
        Assert.All(Soldiers(host), s => Assert.Equal(SoldierPalette.Woodland, s.palette));
    }
}
