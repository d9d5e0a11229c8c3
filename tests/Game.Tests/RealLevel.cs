using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

/// <summary>The shipped levels, loaded the way most scenarios want them.</summary>
internal static class RealLevel
{
    public static readonly GameData Data = GameData.Load(DataFixtures.ShippedFolder);

    /// <summary>
    /// Loads a level (first frame not yet run) with every tutorial already seen and its waves held back:
    /// the first wave is queued at once as in real play, but nothing sails in, so the test decides who is
    /// at sea.
    /// </summary>
    public static void LoadCalm(HeadlessHost host, int levelId = 1)
    {
        GameScenes.RegisterAll(host.World.Scenes, Data);
        foreach (var key in PrefKeys.TutorialKeys) host.World.Platform.Preferences.SetInt(key, 0);
        host.LoadScene(LevelManager.LevelScenePrefix + levelId);
        host.Find<WaveGenerator>().Enabled = false;
    }
}
