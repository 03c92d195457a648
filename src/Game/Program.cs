using Ironvale.Engine.Hosts;
using Ironvale.Engine.Save;
using Ironvale.Game.Scenes;

namespace Ironvale.Game;

public static class Program
{
    public const string Title = "Ironvale Strike";
    public const string SaveFolderName = "ironvale-strike";

    public static int Main(string[] args)
    {
        string? saveDir = null;
        string? script = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--save-dir" when i + 1 < args.Length:
                    saveDir = args[++i];
                    break;
                case "--script" when i + 1 < args.Length:
                    script = args[++i];
                    break;
                case "--help" or "-h":
                    Console.WriteLine($"{Title}\n  --save-dir DIR   keep the save file in DIR\n  --script STEPS   play scripted steps (wait:S;click:NAME;key:NAME;shot:FILE;quit)");
                    return 0;
                default:
                    Console.Error.WriteLine($"Unknown option '{args[i]}' (try --help).");
                    return 2;
            }
        }
        // Pictures, sounds and models are made on other cores while the window opens.
        _ = ContentPreload.Start();
        var options = new WindowOptions
        {
            Title = Title,
            SaveFolder = saveDir ?? SaveStore.DefaultFolder(SaveFolderName),
            Script = script,
        };
        return WindowHost.Run(options, world =>
        {
            GameScenes.Register(world);
            world.Scenes.LoadNow(MainMenuScene.Name);
        });
    }
}
