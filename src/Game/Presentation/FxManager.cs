using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The scene's effect templates. Continuous effects are copied once per owner and attached to it;
/// one-shot effects are copied at a place, and when they have played out they wait here, switched off,
/// for the next call with the same template, so a fight makes no new objects once every kind has been seen.
/// </summary>
public sealed class FxManager : Singleton<FxManager>
{
    private readonly Dictionary<Template, Stack<OneTimeFx>> _idleOneShots = new(ReferenceEqualityComparer.Instance);

    /// <summary>Wakes, one copy of each per ship.</summary>
    public Template[] ShipWaterTrails = [];

    /// <summary>Extended wakes at a ship's trail anchors.</summary>
    public Template[] ShipWaterExtendedTrails = [];

    /// <summary>One-shot: a ship starts sinking.</summary>
    public Template? ShipExplode;

    /// <summary>Muzzle flash and smoke, one per cannon anchor.</summary>
    public Template? CannonAfterFire;

    /// <summary>The trail behind a cannonball.</summary>
    public Template? CannonBallTrail;

    /// <summary>One-shot: a ball lands in the water.</summary>
    public Template? CannonBallHitWater;

    /// <summary>One-shot: a ball strikes a building.</summary>
    public Template? CannonBallHitBuildingExplosion;

    /// <summary>One-shot: the sparks of a ball striking a building.</summary>
    public Template? CannonBallHitBuildingSparkles;

    /// <summary>One-shot: a ball strikes a ship.</summary>
    public Template? CannonBallHitShip;

    /// <summary>One-shot: a ball strikes an island.</summary>
    public Template? CannonBallHitIsland;

    /// <summary>Smoke of a lightly damaged building.</summary>
    public Template? BuildingSmallSmoke;

    /// <summary>Smoke of a badly damaged building.</summary>
    public Template? BuildingMediumSmoke;

    /// <summary>Smoke of a nearly destroyed building.</summary>
    public Template? BuildingBigSmoke;

    /// <summary>Hull share at or below which a building shows its small smoke.</summary>
    public float BuildingSmallSmokeThreshold = 0.75f;

    /// <summary>Hull share at or below which a building shows its medium smoke.</summary>
    public float BuildingMediumThreshold = 0.5f;

    /// <summary>Hull share at or below which a building shows its big smoke.</summary>
    public float BuildingBigSmokeThreshold = 0.25f;

    /// <summary>Smoke of a lightly damaged ship.</summary>
    public Template? ShipSmallSmoke;

    /// <summary>Smoke of a badly damaged ship.</summary>
    public Template? ShipMediumSmoke;

    /// <summary>Smoke of a nearly sunk ship.</summary>
    public Template? ShipBigSmoke;

    /// <summary>Hull share at or below which a ship shows its small smoke.</summary>
    public float ShipSmallSmokeThreshold = 0.75f;

    /// <summary>Hull share at or below which a ship shows its medium smoke.</summary>
    public float ShipMediumSmokeThreshold = 0.5f;

    /// <summary>Hull share at or below which a ship shows its big smoke.</summary>
    public float ShipBigSmokeThreshold = 0.25f;

    /// <summary>The burning fuse of a laid mine.</summary>
    public Template? MineFire;

    /// <summary>One-shot: a mine goes off.</summary>
    public Template? MineExplode;

    /// <summary>The dust puff of a building put up or taken down.</summary>
    public Template? BuildingPuff;

    /// <summary>One-shot: a building falling into ruins.</summary>
    public Template? BuildingCollapse;

    // A holder nobody filled (one made by a lookup in a bare scene) carries the game's own effects, so
    // owners never need looks of their own.
    protected override void Awake()
    {
        if (ShipWaterTrails.Length == 0 && ShipWaterExtendedTrails.Length == 0 && CannonAfterFire is null && ShipSmallSmoke is null)
            UseDefaultTemplates();
    }

    /// <summary>A holder in the active scene with every template filled with the procedural effects.</summary>
    public static FxManager CreateDefault(World world)
    {
        var fx = new GameObject(world, "FxManager").AddComponent<FxManager>();
        fx.UseDefaultTemplates();
        return fx;
    }

    /// <summary>Fills every template with the procedural effects; the thresholds are left as they are.</summary>
    public void UseDefaultTemplates()
    {
        ShipWaterTrails = [EffectTemplates.ShipWake];
        // One per stern anchor: ships have two.
        ShipWaterExtendedTrails = [EffectTemplates.ShipExtendedWake, EffectTemplates.ShipExtendedWake];
        ShipExplode = EffectTemplates.ShipExplosion;
        CannonAfterFire = EffectTemplates.MuzzleFlash;
        CannonBallTrail = EffectTemplates.CannonBallTrail;
        CannonBallHitWater = EffectTemplates.Splash;
        CannonBallHitBuildingExplosion = EffectTemplates.BuildingHitDust;
        CannonBallHitBuildingSparkles = EffectTemplates.BuildingHitSparks;
        CannonBallHitShip = EffectTemplates.ShipHit;
        CannonBallHitIsland = EffectTemplates.IslandHit;
        BuildingSmallSmoke = EffectTemplates.BuildingSmallSmoke;
        BuildingMediumSmoke = EffectTemplates.BuildingMediumSmoke;
        BuildingBigSmoke = EffectTemplates.BuildingBigSmoke;
        ShipSmallSmoke = EffectTemplates.ShipSmallSmoke;
        ShipMediumSmoke = EffectTemplates.ShipMediumSmoke;
        ShipBigSmoke = EffectTemplates.ShipBigSmoke;
        MineFire = EffectTemplates.MineFuse;
        MineExplode = EffectTemplates.MineExplosion;
        BuildingPuff = EffectTemplates.BuildingPuff;
        BuildingCollapse = EffectTemplates.BuildingCollapse;
    }

    /// <summary>
    /// A copy of a continuous effect attached to <paramref name="parent"/> at its origin, facing as it
    /// faces. It is not started: its owner plays it.
    /// </summary>
    public static ParticleSystem SetupParticleSystemChild(Template template, Transform parent)
    {
        var copy = template.Instantiate(parent.World, parent, worldPositionStays: false);
        copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        copy.Transform.Rotation = parent.Rotation;
        return copy.GetComponent<ParticleSystem>()
            ?? throw new InvalidOperationException($"Effect template '{template.Name}' has no particle system on its root");
    }

    /// <summary>The same, attached to the object's transform.</summary>
    public static ParticleSystem SetupParticleSystemChild(Template template, GameObject parent) =>
        SetupParticleSystemChild(template, parent.Transform);

    /// <summary>
    /// A one-shot effect at the object's position and rotation, not attached to it (it keeps playing after
    /// the object is gone), started at once: a played-out copy of the same template when one waits, else a
    /// new one.
    /// </summary>
    public static OneTimeFx SetupOneTimeFx(Template template, GameObject at)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(at);
        return Instance.Spawn(template, at.Transform.Position, at.Transform.Rotation);
    }

    /// <summary>
    /// Makes <paramref name="copies"/> switched-off copies of every one-shot effect ahead of need, so the first
    /// busy moments of a fight take them from here instead of building new ones.
    /// </summary>
    public void Prewarm(int copies)
    {
        Template?[] oneShots =
        [
            ShipExplode, CannonBallHitWater, CannonBallHitBuildingExplosion, CannonBallHitBuildingSparkles,
            CannonBallHitShip, CannonBallHitIsland, MineExplode, BuildingCollapse,
        ];
        foreach (var template in oneShots)
        {
            if (template is null) continue;
            for (int i = IdleOneShots(template); i < copies; i++)
            {
                var copy = template.Instantiate(World, Vector3.Zero, Quaternion.Identity);
                if (copy.GetComponent<OneTimeFx>() is not { } fx)
                {
                    World.Destroy(copy);
                    break;
                }
                fx.Source = template;
                fx.Home = this;
                Park(fx);
            }
        }
    }

    /// <summary>Played-out copies of a template waiting to be used again.</summary>
    public int IdleOneShots(Template template) => _idleOneShots.TryGetValue(template, out var idle) ? idle.Count : 0;

    private OneTimeFx Spawn(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
    {
        if (_idleOneShots.TryGetValue(template, out var idle))
        {
            while (idle.Count > 0)
            {
                var reused = idle.Pop();
                if (!reused.IsAlive) continue;
                reused.Transform.SetPositionAndRotation(position, rotation);
                reused.GameObject.SetActive(true);
                reused.ParticleSystem?.Play();
                return reused;
            }
        }
        var copy = template.Instantiate(World, position, rotation);
        var fx = copy.GetComponent<OneTimeFx>()
            ?? throw new InvalidOperationException($"Effect template '{template.Name}' has no one-shot effect on its root");
        fx.Source = template;
        fx.Home = this;
        copy.GetComponent<ParticleSystem>()?.Play();
        return fx;
    }

    /// <summary>Takes a played-out copy back, switched off, for the next call with its template.</summary>
    internal void Park(OneTimeFx fx)
    {
        fx.GameObject.SetActive(false);
        if (fx.Source is not { } template)
        {
            World.Destroy(fx.GameObject);
            return;
        }
        if (!_idleOneShots.TryGetValue(template, out var idle)) _idleOneShots[template] = idle = new Stack<OneTimeFx>();
        idle.Push(fx);
    }
}
