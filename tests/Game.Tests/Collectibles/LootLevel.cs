using System.Numerics;
using System.Reflection;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Collectibles;

/// <summary>Level_1 from the shipped data, with the player's gunboat in play, at 50 frames a second (one physics step each).</summary>
internal sealed class LootLevel : SeaLevel
{
    public LootLevel(int seed = 5) : base(seed, frameDelta: 0.02f) => Host.Step();

    public EnemyManager Enemies => Host.Find<EnemyManager>();

    public UIManager Ui => Host.Find<UIManager>();

    /// <summary>Physics steps run so far.</summary>
    public int PhysicsSteps => (int)Math.Round(Host.World.Time.FixedTime / Host.World.Time.FixedDeltaTime);

    /// <summary>A point on the player's starboard side, <paramref name="distance"/> from its centre.</summary>
    public Vector3 Abeam(float distance) => Player.Transform.Position + Player.Transform.Right * distance;

    /// <summary>How far the player's hull reaches out to its side from its centre.</summary>
    public float PlayerHalfBeam => Player.GetComponent<BoxCollider>()!.Size.X * 0.5f;

    public T Drop<T>(string key, Vector3 position) where T : Collectible
    {
        var loot = (T)Pool.GetEntity(key)!;
        loot.Activate(position, Quaternion.Identity);
        return loot;
    }

    /// <summary>A scripted enemy brig: its AI stands down so the test steers it.</summary>
    public Ship Enemy(Vector3 position, float heading = 0f) => Enemy(position, heading, "Pirate Brig");

    /// <summary>The level's own tuning with a few values changed, so the play area and the rest stay as shipped.</summary>
    public void Tune(params (string Name, object Value)[] changes)
    {
        var copy = new SpecialParams();
        foreach (var p in typeof(SpecialParams).GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.CanWrite) p.SetValue(copy, p.GetValue(Game.Params));
        foreach (var (name, value) in changes)
            (typeof(SpecialParams).GetProperty(name) ?? throw new ArgumentException(name)).SetValue(copy, value);
        Game.Params = copy;
    }

    public void Lighthouses(int count) => Game.BuildingBonusesCount[(int)BuildingBonus.Lighthouse] = count;
}
