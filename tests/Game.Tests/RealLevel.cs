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
    /// <summary>The game-services identifier of an achievement.</summary>
    public static string AchievementId(AchievementType type) => Data.Achievements.Single(a => a.AchievementType == type).AchievementID;

    /// <summary>The text a key shows in the selected language (the key itself where the table lacks it).</summary>
    public static string Text(HeadlessHost host, string key)
    {
        host.World.Platform.Localization.TryGetString(EnemyManager.StringTable, key, out var text);
        return text;
    }

    public static void LoadCalm(HeadlessHost host, int levelId = 1)
    {
        GameScenes.RegisterAll(host.World.Scenes, Data);
        foreach (var key in PrefKeys.TutorialKeys) host.World.Platform.Preferences.SetInt(key, 0);
        host.LoadScene(LevelManager.LevelScenePrefix + levelId);
        host.Find<WaveGenerator>().Enabled = false;
    }
}

/// <summary>A calm Level_1 with the player's gunboat put into play at the controller's place.</summary>
internal abstract class SeaLevel
{
    public readonly HeadlessHost Host;
    public readonly GameManager Game;
    public readonly ObjectPooler Pool;
    public readonly Ship Player;

    protected SeaLevel(int seed, float frameDelta)
    {
        Host = new HeadlessHost(seed, frameDelta);
        RealLevel.LoadCalm(Host);
        Host.Step(2);
        Game = Host.Find<GameManager>();
        Pool = Host.Find<ObjectPooler>();
        var controller = Game.PlayerController!;
        Player = (Ship)Pool.GetEntity("Gunboat White")!;
        controller.SetShip(Player, controller.Transform);
    }

    public ShipController PlayerShip => Player.ShipController!;

    /// <summary>An enemy ship; unless <paramref name="sailing"/>, a dummy whose brain is off: only the test steers it and it never fires.</summary>
    public Ship Enemy(System.Numerics.Vector3 position, float heading = 0f, string kind = "Raider Sloop", bool sailing = false)
    {
        var ship = (Ship)Pool.GetEntity(kind)!;
        ship.Activate(position, Rotations.Euler(0f, heading, 0f), isEnemy: true);
        if (!sailing) ship.EnemyShipController!.ShipController = null;
        return ship;
    }
}
