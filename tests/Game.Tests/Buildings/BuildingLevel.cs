using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Buildings;

/// <summary>A calm Level_1 with the player's gunboat in play, building the real kinds from the real data on its sites.</summary>
internal sealed class BuildingLevel : SeaLevel
{
    public BuildingLevel() : base(seed: 5, frameDelta: 1f / 30f)
    {
        Builder = Host.Find<BuilderController>();
        Enemies = Host.Find<EnemyManager>();
        Flow = Host.Find<FlowManager>();
    }

    public readonly BuilderController Builder;
    public readonly EnemyManager Enemies;
    public readonly FlowManager Flow;

    public Building Base => Game.Buildings.First(b => b.EntityType == BuildingKinds.Base);

    /// <summary>The ordinary sites, island by island, in level-data order.</summary>
    public IEnumerable<ConstructionSite> OrdinarySites => Builder.Islands.SelectMany(i => i.GetConstructionSites(false));

    /// <summary>The south site of the home island, facing the sea the player's ship starts in.</summary>
    public ConstructionSite SouthSite => OrdinarySites.OrderBy(s => s.Transform.Position.Z).First();

    /// <summary>Puts a real kind up, from the pool, on the given site or the first free ordinary one.</summary>
    public T Put<T>(string kind, ConstructionSite? site = null) where T : Building
    {
        var building = (T)Pool.GetEntity(kind)!;
        building.Activate(site ?? OrdinarySites.First(s => !s.Occupied));
        return building;
    }

    public Building Put(string kind, ConstructionSite? site = null) => Put<Building>(kind, site);

    /// <summary>An enemy ship with its brain on, so that the registry, its attractor and its velocity are real.</summary>
    public Ship SailingEnemy(Vector3 position, float heading, string kind = "Raider Sloop") =>
        Enemy(position, heading, kind, sailing: true);

    public IEnumerable<CannonBall> TowerBalls => Host.FindAll<CannonBall>().Where(b => b.GameObject.ActiveSelf && b.Friendly && !b.Player);
}
