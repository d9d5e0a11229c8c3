using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// A mine the player lays. It counts as collected by the first enemy ship that reaches it, which takes
/// the level's mine damage; then it blows up and goes back to the pool. Enemy steering sees it through
/// its attractor while it is armed.
/// </summary>
public sealed class Mine : Collectible
{
    /// <summary>Reach within which an enemy ship draws the mine in.</summary>
    public const float TriggerRadius = 3.5f;

    private Attractor? _attractor;
    private ParticleSystem? _mineFire;

    /// <inheritdoc />
    public override string EntityType => PoolKeys.Mine;

    /// <summary>Enemies set it off; the player's ship sails over it.</summary>
    public override bool Friendly => false;

    /// <inheritdoc />
    public override bool Activatable => true;

    /// <summary>Its steering influence on enemy ships (level data; else found when it is created).</summary>
    public Attractor? Attractor
    {
        get => _attractor;
        set => _attractor = value;
    }

    /// <summary>The burning fuse, once it has been lit.</summary>
    public ParticleSystem? MineFire => _mineFire;

    protected override void Awake() => _attractor ??= GetComponent<Attractor>();

    protected override void Start()
    {
        if (_mineFire is not null || FxManager.Instance.MineFire is not { } fire) return;
        var anchor = Transform.Find(LootModels.ModelName + "/" + LootModels.FuseAnchorName) ?? Transform;
        _mineFire = FxManager.SetupParticleSystemChild(fire, anchor);
        _mineFire.Play();
    }

    /// <summary>Places the mine at the anchor, turned a random whole number of degrees, and arms it.</summary>
    public void Activate(Transform spawnTransform)
    {
        ArgumentNullException.ThrowIfNull(spawnTransform);
        Transform.SetPositionAndRotation(spawnTransform.Position, spawnTransform.Rotation * RandomYaw());
        _attractor ??= GetComponent<Attractor>();
        if (_attractor is not null) EnemyManager.Instance.NotifyAttractorAdded(_attractor);
        GameObject.SetActive(true);
    }

    /// <summary>The enemy ship takes the mine damage; the mine explodes.</summary>
    public override void Collected(ShipController shipController)
    {
        ArgumentNullException.ThrowIfNull(shipController);
        shipController.TakeDamage(GameManager.Instance.Params.MineDamage, byPlayer: false);
        PlaySfx(AudioManager.Instance.GetMineExplodeSfx());
        PlayFx(FxManager.Instance.MineExplode);
        Revoke();
    }

    /// <summary>Withdraws the attractor, then goes back to the pool.</summary>
    protected override void Revoke()
    {
        if (_attractor is not null) EnemyManager.Instance.NotifyAttractorRemoved(_attractor);
        base.Revoke();
    }

    /// <summary>The pooled mine: black, horned, its fuse burning.</summary>
    public static Template CreateTemplate() => new(PoolKeys.Mine, static w =>
    {
        var mine = BuildRoot<Mine>(w, PoolKeys.Mine, TriggerRadius, 1.2f, 2.5f, LootModels.AddMine, LootModels.MineIdle());
        var attractor = mine.GameObject.AddComponent<Attractor>();
        attractor.AttractorType = AttractorType.Obstacle;
        // Enemies barely shy from it: a mine they steered round would never go off.
        attractor.NearBrakingRange = 0f;
        attractor.FarBrakingRange = 0f;
        attractor.RepulsionRange = 1f;
        mine.Attractor = attractor;
        return mine.GameObject;
    });
}
