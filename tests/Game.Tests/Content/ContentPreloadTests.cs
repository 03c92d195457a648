using Ironvale.Game.Content;
using Ironvale.Game.Kits;
using Ironvale.Game.Scenes;

namespace Ironvale.Game.Tests.Content;

public sealed class ContentPreloadTests
{
    [Fact]
    public async Task Start_MakesEverySoundAndTheSameModelsAScenePicksUp()
    {
        // Part of it races with a scene build, as in the game while the menu is up.
        var preload = ContentPreload.Start();
        var pistolMeanwhile = await Task.Run(() => WeaponModels.For(0));
        await preload.WaitAsync(TimeSpan.FromMinutes(1));

        Assert.All(SoundLibrary.All(), c => Assert.True(c.IsRendered, $"{c.Name} was not rendered"));
        Assert.Same(pistolMeanwhile, WeaponModels.For(0));
    }
}
