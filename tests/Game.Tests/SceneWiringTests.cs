using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;
using Ironvale.Game.Scenes;

namespace Ironvale.Game.Tests;

/// <summary>A scene that lacks a part its builder must give fails when it is built, not later in silence.</summary>
public sealed class SceneWiringTests
{
    public static TheoryData<string> SceneNames()
    {
        using var host = new HeadlessHost();
        GameScenes.Register(host.World);
        return [.. host.World.Scenes.Names];
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void EveryRegisteredScene_BuildsAndRunsWithAllItsParts(string name)
    {
        using var host = new HeadlessHost();
        GameScenes.Register(host.World);
        // As a player reaches it: through the menu, whose services (sound board, selection) outlive it.
        host.LoadScene(MainMenuScene.Name);
        host.Step(2);

        host.LoadScene(name);
        host.RunFor(0.5f);

        Assert.Equal(name, host.World.ActiveScene.Name);
    }

    // The real menu with its music player's tag taken off, as a builder that forgot it would leave it.
    private static IEnumerable<float> MenuWithout(Scene scene, string tag)
    {
        foreach (var progress in MainMenuScene.Build(scene))
            yield return progress;
        foreach (var obj in scene.AllObjects().Where(o => o.Tag == tag))
            obj.Tag = "Untagged";
    }

    [Theory]
    [InlineData("BGSource")]
    [InlineData("SFXSource")]
    public void AMenuWithoutAVolumeSource_FailsWhenItIsBuilt(string tag)
    {
        using var host = new HeadlessHost();
        GameScenes.Register(host.World);
        host.World.Scenes.Register("BrokenMenu", s => MenuWithout(s, tag));

        var error = Record.Exception(() =>
        {
            host.LoadScene("BrokenMenu");
            host.Step(2);
        });

        Assert.NotNull(error);
        Assert.Contains(tag, error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void AFightWithoutItsInGameUi_FailsOnItsFirstFrame()
    {
        using var host = new HeadlessHost();
        host.World.Scenes.Register("NoUi", scene =>
        {
            scene.Create("Floor").Add<Ironvale.Engine.Physics.BoxCollider>(b => b.Size = new System.Numerics.Vector3(20f, 1f, 20f));
            PlaySession.Build(scene, new System.Numerics.Vector3(0f, 0.5f, 0f), 0f);
            scene.Find("UIManager")!.SetActive(false);
        });

        var error = Record.Exception(() =>
        {
            host.LoadScene("NoUi");
            host.Step(3);
        });

        Assert.NotNull(error);
        Assert.Contains("no in-game UI", error.ToString(), StringComparison.Ordinal);
    }
}
