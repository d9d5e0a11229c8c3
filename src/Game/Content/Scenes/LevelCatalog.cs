using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// What the names in a level's data stand for: the template behind each pool row, the sketches of the build
/// and refit menus, the achievements table and the texts. The game's catalogue reads them from its data files;
/// a test level brings a small one of its own.
/// </summary>
public interface ILevelCatalog
{
    /// <summary>The achievements table the level counts toward.</summary>
    AchievementRow[] Achievements();

    /// <summary>The template the pool row of this key is filled from.</summary>
    Template PoolTemplate(string key);

    /// <summary>The template the build menu's sketch of this building kind is made from.</summary>
    Template BuildingSketch(string name);

    /// <summary>The ship kind the refit menu offers under this name.</summary>
    ShipParams ShipKind(string name);

    /// <summary>Puts the texts the level's interface shows into the world's string tables.</summary>
    void InstallStrings(World world);

    /// <summary>The leaderboard identifiers of every level, by level number; none when the catalogue knows no others.</summary>
    IReadOnlyList<string> LeaderboardIds() => [];

    /// <summary>The advertising service's identifier of the game; a catalogue without one has none.</summary>
    string AdvertisingGameId => string.Empty;
}

/// <summary>The catalogue of the game's data files, with the procedural models of its ships and buildings.</summary>
public sealed class GameCatalog : ILevelCatalog
{
    private readonly GameData _data;

    /// <summary>A catalogue over the loaded data.</summary>
    public GameCatalog(GameData data) => _data = data ?? throw new ArgumentNullException(nameof(data));

    /// <inheritdoc />
    public AchievementRow[] Achievements()
    {
        var rows = new AchievementRow[_data.Achievements.Count];
        for (int i = 0; i < rows.Length; i++) rows[i] = _data.Achievements[i].ToRow();
        return rows;
    }

    /// <inheritdoc />
    public Template PoolTemplate(string key)
    {
        if (key == PoolKeys.OneTimeSfx) return OneTimeSfx.CreateTemplate();
        if (key == PoolKeys.CannonBall) return CannonBall.CreateTemplate();
        if (key == PoolKeys.EnemyShipController) return EnemyShipController.CreateTemplate();
        if (key == PoolKeys.Mine) return Mine.CreateTemplate();
        if (key == PoolKeys.TreasureChest) return TreasureChest.CreateTemplate();
        if (key == PoolKeys.RepairBox) return RepairBox.CreateTemplate();
        if (key == PoolKeys.Gunpowder) return Gunpowder.CreateTemplate();
        if (NameLists.Contains(PoolKeys.All, key)) return new Template(key, w => Reserved(w, key));
        if (_data.Ships.Any(s => s.Name == key)) return ShipTemplate(_data.Ship(key));
        return BuildingTemplate(_data.Building(key));
    }

    /// <inheritdoc />
    public Template BuildingSketch(string name) => BuildingTemplate(_data.Building(name));

    /// <inheritdoc />
    public ShipParams ShipKind(string name) => _data.Ship(name);

    /// <inheritdoc />
    public void InstallStrings(World world) => _data.InstallStrings(world);

    /// <inheritdoc />
    public IReadOnlyList<string> LeaderboardIds()
    {
        var levels = _data.Levels.OrderBy(l => l.LevelId).ToArray();
        var ids = new string[levels.Length];
        for (int i = 0; i < ids.Length; i++) ids[i] = levels[i].LevelLeaderboardId;
        return ids;
    }

    public string AdvertisingGameId => _data.AdvertisingGameId;

    private static GameObject Reserved(World world, string key)
    {
        var go = new GameObject(world, key);
        go.AddComponent<ReservedEntity>().Key = key;
        return go;
    }

    private static Template BuildingTemplate(BuildingParams kind)
    {
        var mesh = BuildingModels.For(kind);
        return new Template(kind.Name, w =>
        {
            var go = new GameObject(w, kind.Name);
            BuildingKindFactory.AddTo(go, kind);
            FloatingPanelViews.Attach(go);
            var attractor = go.AddComponent<Attractor>();
            attractor.AttractorType = kind.Name == BuildingKinds.Base ? AttractorType.Base
                : kind.Tower is not null ? AttractorType.DefenseBuilding : AttractorType.Obstacle;
            // Ships brake near a building and are pushed off its shore side.
            attractor.NearBrakingRange = kind.Name == BuildingKinds.Base ? 8f : 5f;
            attractor.FarBrakingRange = 10f;
            attractor.RepulsionRange = kind.Name == BuildingKinds.Base ? 7f : 4f;
            // Healthy, destroyed and sketch variants, found by the building under these names.
            BuildingModels.Build(w, kind, go.Transform);
            // Enemy balls strike the walls, not the ground the building stands on.
            var walls = go.AddComponent<BoxCollider>();
            walls.Center = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
            walls.Size = Vector3.Max(mesh.BoundsMax - mesh.BoundsMin, new Vector3(0.5f));
            return go;
        });
    }

    private static Template ShipTemplate(ShipParams kind)
    {
        var look = ShipLooks.For(kind);
        var idle = new AnimationClip(Ship.IdleClip, 3f)
            .AddTrack("Normal", AnimatedProperty.LocalPosition, static t => new Vector3(0f, 0.06f * MathF.Sin(t * 2f * MathF.PI), 0f))
            .AddTrack("Normal", AnimatedProperty.LocalEulerAngles, static _ => Vector3.Zero);
        // Bow up, down by the stern, under: done in the ship's dying time (2 s), gone a little before the
        // ship returns to the pool so nothing pops out of sight.
        float under = look.Freeboard * 2f + look.Length * 0.8f;
        var destruction = new AnimationClip(Ship.DestructionClip, 2f, WrapMode.ClampForever)
            .AddTrack("Normal", AnimatedProperty.LocalPosition,
            [
                new(0f, Vector3.Zero),
                new(0.15f, new Vector3(0f, 0.15f, look.Length * 0.02f)),
                new(0.45f, new Vector3(0f, -look.Freeboard * 1.2f, -look.Length * 0.06f)),
                new(0.7f, new Vector3(0f, -under * 0.45f, -look.Length * 0.12f)),
                new(0.92f, new Vector3(0f, -under, -look.Length * 0.18f)),
            ])
            .AddTrack("Normal", AnimatedProperty.LocalEulerAngles,
            [
                new(0f, Vector3.Zero),
                new(0.15f, new Vector3(-6f, 0f, 8f)),
                new(0.45f, new Vector3(-24f, 0f, 12f)),
                new(0.7f, new Vector3(-40f, 0f, 15f)),
                new(0.92f, new Vector3(-55f, 0f, 16f)),
            ]);
        return new Template(kind.Name, w =>
        {
            var go = new GameObject(w, kind.Name);
            w.Physics.SetLayerName(Ship.ShipLayer, "Ship");
            go.Layer = Ship.ShipLayer;
            var normal = ShipModels.Build(w, look, go.Transform);
            normal.Name = "Normal";
            var preview = ShipModels.BuildPreview(w, look, go.Transform);
            preview.Name = "Preview";
            preview.SetActive(false);

            var body = go.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            var collider = go.AddComponent<BoxCollider>();
            collider.Center = new Vector3(0f, look.Freeboard * 0.5f, 0f);
            collider.Size = new Vector3(look.Beam, look.Freeboard * 2f, look.Length);
            var animator = go.AddComponent<Animator>();
            animator.AddClip(idle);
            animator.AddClip(destruction);

            var ship = go.AddComponent<Ship>();
            ship.Params = kind;
            ship.TrailsAnchor = ShipModels.Numbered(normal, ShipModels.TrailAnchorPrefix);
            ship.CollectibleAnchors = ShipModels.Numbered(normal, ShipModels.LootAnchorPrefix);
            // Loot floats where the ship was, not where the sinking model has got to.
            foreach (var anchor in ship.CollectibleAnchors) anchor.SetParent(go.Transform);
            ship.LeftCannonAnchors = ShipModels.Numbered(normal, ShipModels.LeftCannonPrefix);
            ship.RightCannonAnchors = ShipModels.Numbered(normal, ShipModels.RightCannonPrefix);
            ship.MineAnchor = normal.Transform.Find(ShipModels.MineAnchorName);
            var masts = ShipModels.Numbered(normal, ShipModels.MastBonePrefix);
            var mastAngles = new float[masts.Length];
            // The fore masts lean most; the mizzen least.
            for (int i = 0; i < mastAngles.Length; i++) mastAngles[i] = 12f - 3f * i;
            ship.Wire(new ShipWiring(
                normal.Transform.Find(ShipModels.HullBoneName), masts, mastAngles, animator, body, collider,
                Audio(go, "Main Audio"), Audio(go, "Floating Audio", sailing: true), Audio(go, "Burning Audio"), normal, preview));
            go.AddComponent<ShipController>();
            return go;
        });

        // The sailing loop starts again each time the pool hands the ship out; its clip is set when the ship wakes.
        static AudioSource Audio(GameObject ship, string name, bool sailing = false)
        {
            var source = new GameObject(ship.World, name, ship.Transform).AddComponent<AudioSource>();
            source.PlayOnAwake = sailing;
            OneTimeSfx.Place(source);
            return source;
        }
    }
}
