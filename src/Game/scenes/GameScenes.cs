/*
 * Fills the world's scene table, pairing each scene name with the method that builds it, after
 * applying the saved frame rate. Building happens later through the registered delegates, so
 * Register only has to run before a scene is asked for by name.
 */
using Ironvale.Engine.Core;
using Ironvale.Game.Content;

namespace Ironvale.Game.Scenes;

/// <summary>Every scene of the game by name.</summary>
public static class GameScenes
{
    /// <summary>
    /// The registered key is the string, which can differ from the identifier: TutorialBattle is
    /// "WarhouseEnvironment".
    /// </summary>
    public const string WeaponStore = "WeaponSelection";
    public const string TutorialBattle = "WarhouseEnvironment";
    public const string FiringRange = "FiringRange";

    public static void Register(World world)
    {
        // The window follows the saved frame-rate cap from the first frame, whichever scene comes first.
        Frontend.FrameRateSetting.Apply(world);
        world.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        world.Scenes.Register(WeaponStore, WeaponSelectionScene.Build);
        world.Scenes.Register(TutorialBattle, TutorialBattleScene.Build);
        world.Scenes.Register(FiringRange, FiringRangeScene.Build);
        world.Scenes.Register(SoldierGalleryScene.Name, SoldierGalleryScene.Build);
        // Environments and EnvironmentLooks are matched by index, so a new environment needs a
        // look at the same position. The look is fixed here, while the language is read from the
        // save only when the inner delegate runs.
        for (var i = 0; i < GameTables.Environments.Count; i++)
        {
            var look = PlaceholderRoom.EnvironmentLooks[i];
            world.Scenes.Register(GameTables.Environments[i].SceneName, s => PlaceholderRoom.Build(s, look, () => PlaceholderRoom.Requested(GameTexts.Language(s.World.Save))));
        }
        world.Scenes.Register(Battlefields.DustOutpostScene.Name, Battlefields.DustOutpostScene.Build);
        world.Scenes.Register(Battlefields.FrostRidgeScene.Name, Battlefields.FrostRidgeScene.Build);
        world.Scenes.Register(Battlefields.HarborYardScene.Name, Battlefields.HarborYardScene.Build);
        world.Scenes.Register(Battlefields.NightCityScene.Name, Battlefields.NightCityScene.Build);
        world.Scenes.Register(Battlefields.JungleRuinsScene.Name, Battlefields.JungleRuinsScene.Build);
    }
}
