using Ironvale.Engine.Core;
using Ironvale.Game.Content;
using Ironvale.Game.Scenes;
using Ironvale.Game.Scenes.Battlefields;

namespace Ironvale.Game.Tests.Missions;

/// <summary>
/// The three battlefields' own builders followed by the one call that turns them into the chosen level,
/// the line each battlefield scene makes once the player and HUD are up.
/// </summary>
internal static class CampaignScenes
{
    public static void Register(World world)
    {
        world.Scenes.Register(DustOutpostScene.Name, s => Then(DustOutpostScene.Build(s), s, s => Parts<DustOutpostDirector>(s, d => (d.layout, d.hud))));
        world.Scenes.Register(FrostRidgeScene.Name, s => Then(FrostRidgeScene.Build(s), s, s => Parts<FrostRidgeDirector>(s, d => (d.layout, d.hud))));
        world.Scenes.Register(HarborYardScene.Name, s => Then(HarborYardScene.Build(s), s, s => Parts<HarborYardDirector>(s, d => (d.layout, d.hud))));
    }

    private static (BattlefieldLayout, GameHud) Parts<T>(Scene scene, Func<T, (BattlefieldLayout, GameHud)> take) where T : Behaviour =>
        take(scene.AllObjects().Select(o => o.Get<T>()).First(d => d is not null)!);

    private static IEnumerable<float> Then(IEnumerable<float> build, Scene scene, Func<Scene, (BattlefieldLayout Layout, GameHud Hud)> parts)
    {
        foreach (var p in build)
            yield return p * 0.99f;
        var (layout, hud) = parts(scene);
        CampaignLevel.Build(scene, layout, hud);
        yield return 1f;
    }
}
