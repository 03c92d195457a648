using Ironvale.Engine.Rendering;
using Ironvale.Game.Content;
using Ironvale.Game.Kits;

namespace Ironvale.Game.Scenes;

/// <summary>
/// Makes the game's pictures, sounds, textures and weapon models on pool threads from the moment the
/// game starts: first what the menu shows, then what a fight needs, so that neither the first frame nor
/// a scene load waits for them. Whatever is asked for before it is ready is made at once, and only once.
/// </summary>
public static class ContentPreload
{
    public static Task Start()
    {
        // Sounds are only needed once played (the menu music, first in line, soon after the first frame).
        var sounds = SoundLibrary.PreloadAsync();
        var pictures = Pictures.PreloadAsync();
        var fight = pictures.ContinueWith(_ => Task.WhenAll(
            Task.Run(FiringRangeLevel.PaintTextures),
            Task.Run(() => Parallel.ForEach(Enum.GetValues<ProceduralSurface>(), s => TextureData.Of(s))),
            Task.Run(WeaponModelsAndPictures)), TaskScheduler.Default).Unwrap();
        // Making it all leaves several hundred megabytes of scratch arrays behind: hand them back at once
        // rather than whenever the collector next feels the need.
        return Task.WhenAll(sounds, pictures, fight).ContinueWith(_ => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true), TaskScheduler.Default);
    }

    private static void WeaponModelsAndPictures()
    {
        for (var slot = 0; slot < WeaponTable.SlotCount; slot++)
            _ = WeaponModels.For(slot);
        _ = WeaponModels.Grenade();
        _ = WeaponModels.Rocket();
        _ = WeaponModels.RemoteBomb();
        _ = WeaponModels.Hands();
        _ = WeaponPictures.Sprites;
    }
}
