using Ironvale.Engine.Hosts;
using Ironvale.Engine.Save;
using Ironvale.Engine.UI;
using Ironvale.Game.Frontend;
using Ironvale.Game.Save;
using Ironvale.Game.Scenes;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Ironvale.Game.Tests.Support;

/// <summary>The game in the headless host, started on the main menu as a player would start it.</summary>
public sealed class MenuGame : IDisposable
{
    /// <summary>
    /// Starts the menu. Unless <paramref name="newPlayer"/> is set the player has launched the tutorial
    /// battle before, so the menu opens as it does on every later visit, without the first-visit guidance.
    /// </summary>
    public MenuGame(SaveStore? save = null, Action<SaveStore>? beforeStart = null, bool newPlayer = false)
    {
        Host = new HeadlessHost(save);
        if (!newPlayer)
            Host.Save.SetInt("MMTutorial", 1);
        beforeStart?.Invoke(Host.Save);
        GameScenes.Register(Host.World);
        Host.LoadScene(MainMenuScene.Name);
        Host.Step(2);
    }

    public HeadlessHost Host { get; }
    public SaveStore Save => Host.Save;
    public MMHandler Menu => MMHandler.instance ?? throw new InvalidOperationException("The menu controller is not registered.");
    public MMStatsHolder Holder => MMStatsHolder.Instance ?? throw new InvalidOperationException("The selection holder is not registered.");
    public ScreenArray Screens => Menu.screen;
    public int Coins => Save.GetInt("haveCoins");

    public bool Shows(int panel) => Screens.IsShown(panel);

    public void Click(string control) => Host.Click(control);

    public T Find<T>(string name) where T : UiElement =>
        Host.World.Ui.Find<T>(name) ?? throw new InvalidOperationException($"No active {typeof(T).Name} named '{name}'.");

    public string TextOf(string name) => Find<Text>(name).Value;

    /// <summary>On the line-up: waits until the start button has appeared (after both teams are shown) and presses it.</summary>
    public void Deploy()
    {
        Host.RunUntil(() => Host.World.Ui.Find<Button>("BtnDeploy") is not null, 5, "the line-up's start button");
        Click("BtnDeploy");
    }

    /// <summary>Steps until no load is pending and the scene named <paramref name="scene"/> is active.</summary>
    public void WaitForScene(string scene, float seconds = 10) =>
        Host.RunUntil(() => Host.World.Scenes.Pending is null && Host.World.ActiveSceneName == scene, seconds, $"scene '{scene}'");

    public void Dispose() => Host.Dispose();
}
