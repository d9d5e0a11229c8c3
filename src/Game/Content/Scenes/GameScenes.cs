using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Every scene of the game, registered from its data.</summary>
public static class GameScenes
{
    /// <summary>Registers the menu, the levels and the showcase.</summary>
    public static void RegisterAll(SceneManager scenes, GameData data)
    {
        MainMenuScene.Register(scenes, data);
        LevelScene.RegisterAll(scenes, data);
        ShowcaseScene.Register(scenes);
        CombatShowcaseScene.Register(scenes, data);
        CardPicturesScene.Register(scenes, data);
        BuildMenuShowcase.Register(scenes, data);
    }
}
