using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// A defence tower: charges its cannon, takes the first enemy in range in the registry's order,
/// leads it by its velocity and fires a friendly ball. It needs no player input.
/// </summary>
public sealed class TowerBuilding : Building
{
    /// <summary>Name of the model part that turns to the target; a model without one does not turn.</summary>
    public const string GunPartName = "Gun";

    /// <summary>Name of the muzzle object in the model, used when level data names none.</summary>
    public const string MuzzlePartName = "Muzzle";

    /// <summary>Name of the range circle in the model, used when level data names none.</summary>
    public const string RangePartName = "Range";

    // The range circle lies on the water, above the wave crests, whatever the height of the site.
    private const float RangeHeight = 0.45f;

    // Without a muzzle or a mesh in the model the ball leaves from this high above the ground.
    private const float FallbackMuzzleHeight = 3f;

    private TowerParams _towerParams = new();
    private Transform? _gun;

    /// <summary>The cannon's tuning (level data); setting it sizes the range again.</summary>
    public TowerParams TowerParams
    {
        get => _towerParams;
        set
        {
            _towerParams = value ?? throw new ArgumentNullException(nameof(value));
            SetUpRange();
        }
    }

    /// <summary>0..1; the cannon fires at 1.</summary>
    public float CannonCharge { get; private set; }

    /// <summary>Firing range, three-dimensional, from the tuning's elevation and speed.</summary>
    public float CannonRange { get; private set; }

    /// <summary>The muzzle: balls start here and it is turned to aim (level data).</summary>
    public Transform? CannonAnchor { get; set; }

    /// <summary>The enemy aimed at, or null.</summary>
    public EnemyShipController? Target { get; private set; }

    /// <summary>Flat range indicator, scaled to the whole range (level data).</summary>
    public GameObject? RangeHelper
    {
        get => _rangeHelper;
        set
        {
            _rangeHelper = value;
            SetUpRange();
        }
    }

    private GameObject? _rangeHelper;
    private ParticleSystem? _muzzleFlash;

    /// <summary>The part of the model that turns to the target, if the model has one.</summary>
    public Transform? Gun => _gun;

    /// <inheritdoc />
    public override bool CheckRequirements(ConstructionSite constructionSite) => CheckOrdinarySite(constructionSite);

    protected override void Awake()
    {
        base.Awake();
        if (MainAudioSource is not null) AudioManager.Instance.SetupAudioSource(MainAudioSource, SoundGroup.Sounds);
        _gun = FindPart(Transform, GunPartName);
        CannonAnchor ??= FindPart(Transform, MuzzlePartName) ?? MakeMuzzle();
        _rangeHelper ??= FindPart(Transform, RangePartName)?.GameObject;
        SetUpRange();
        if (!IsSketch && FxManager.Instance.CannonAfterFire is { } flash) _muzzleFlash = FxManager.SetupParticleSystemChild(flash, CannonAnchor);
    }

    protected override void Update()
    {
        base.Update();
        Think(Time.DeltaTime);
    }

    /// <summary>One frame of the tower's brain: charge, keep or find a target, aim, fire when charged.</summary>
    public void Think(float deltaTime)
    {
        // A sketch only shows where it would stand and how far it would reach.
        if (IsSketch)
        {
            if (_rangeHelper is { ActiveInHierarchy: true } helper)
            {
                var at = Transform.Position;
                helper.Transform.Position = new Vector3(at.X, RangeHeight, at.Z);
            }
            return;
        }
        if (FlowManager.Instance.IsGameOver) return;
        CannonCharge = Math.Clamp(CannonCharge + deltaTime * _towerParams.CannonChargeSpeed, 0f, 1f);
        if (CannonCharge < 1f) return;
        if (Target is not { IsAlive: true } target || !IsValidTarget(target)) FindTarget();
        if (Target is null) return;
        Aim(Target);
        Shoot();
    }

    /// <summary>Active, afloat and strictly inside the range.</summary>
    public bool IsValidTarget(EnemyShipController target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!target.IsAlive || !target.IsActiveAndEnabled) return false;
        // A controller whose ship is gone or going down is no target; one between ships has nothing dying.
        if (target.ShipController?.Ship is { } ship && (!ship.IsAlive || ship.Dying)) return false;
        return Vector3.Distance(TargetPosition(target), Transform.Position) < CannonRange;
    }

    private void FindTarget()
    {
        Target = null;
        var enemies = EnemyManager.Instance.EnemyShipControllers;
        for (int i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (enemy is null || !IsValidTarget(enemy)) continue;
            Target = enemy;
            // An attractor finds its ship on its first velocity call and answers zero then; asked now,
            // the first aim already leads.
            enemy.Attractor?.GetVelocity();
            return;
        }
    }

    private void Aim(EnemyShipController target)
    {
        var anchor = CannonAnchor!;
        float speed = _towerParams.CannonHorizontalVelocity;
        var from = anchor.Position;
        var at = TargetPosition(target);
        var velocity = target.Attractor?.GetVelocity() ?? Vector3.Zero;
        float flightTime = speed > 0f ? Vector3.Distance(from, at) / speed : 0f;
        var aimPoint = at + velocity * flightTime;
        if (_gun is { IsAlive: true } gun)
        {
            var flat = aimPoint - gun.Position;
            flat.Y = 0f;
            if (flat.LengthSquared() > 0f) gun.Rotation = Rotations.LookRotation(flat, Vector3.UnitY);
        }
        anchor.Rotation = PhysicsMath.FullRotationToShoot(anchor.Position, aimPoint, speed);
    }

    private void Shoot()
    {
        if (SpawnManager.Instance.Pool?.GetEntity(PoolKeys.CannonBall) is not CannonBall ball) return;
        var anchor = CannonAnchor!;
        float launchSpeed = PhysicsMath.VelocityFromHorizontalVelocity(anchor, _towerParams.CannonHorizontalVelocity);
        int damage = (int)(GameManager.Instance.GetCannonFoundryBonus * _towerParams.CannonDamage);
        ball.Activate(anchor, launchSpeed, damage, true, false, Vector3.Zero);
        CannonCharge = 0f;
        _muzzleFlash?.Play();
        if (MainAudioSource is not null && AudioManager.Instance.GetCannonSfx() is { } clip) MainAudioSource.PlayOneShot(clip);
    }

    private static Vector3 TargetPosition(EnemyShipController target) =>
        target.Attractor is { IsAlive: true } attractor ? attractor.SteeringPosition : target.Transform.Position;

    private void SetUpRange()
    {
        CannonRange = PhysicsMath.DistanceBasedOnVelocityAndAngle(_towerParams.CannonMaxAngleDegree, _towerParams.CannonHorizontalVelocity);
        if (_rangeHelper is { IsAlive: true } helper)
        {
            float r = _towerParams.CannonRange();
            helper.Transform.LocalScale = new Vector3(r, r, 1f);
        }
    }

    private Transform MakeMuzzle()
    {
        var muzzle = new GameObject(World, MuzzlePartName, _gun ?? Transform);
        float height = GameObject.GetComponentInChildren<MeshRenderer>(true)?.Mesh is { } mesh ? mesh.BoundsMax.Y + 0.3f : FallbackMuzzleHeight;
        muzzle.Transform.Position = Transform.Position + new Vector3(0f, height, 0f);
        return muzzle.Transform;
    }

    private static Transform? FindPart(Transform root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.Name == name) return child;
            if (FindPart(child, name) is { } found) return found;
        }
        return null;
    }
}
