using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// A floating object a ship of the right side draws in and picks up by sailing near it. Its trigger
/// volume is the reach within which a ship pulls it closer; it is collected once the ship's collider is
/// within <see cref="CollectingRange"/> of its centre.
/// </summary>
public abstract class Collectible : Entity
{
    /// <summary>The layer of pickup triggers: they meet ships and nothing else.</summary>
    public const int CollectibleLayer = 14;

    /// <summary>Most ship colliders looked at in one collection query.</summary>
    public const int OverlapBufferSize = 10;

    // Closer than this the pickup sits on the ship's centre and has nowhere to go.
    private const float CoincidentDistance = 0.00001f;

    private readonly Collider[] _overlaps = new Collider[OverlapBufferSize];
    private float _collectingRange = 1f;
    private float _attractionSpeed = 1f;
    private Animator? _animator;

    /// <summary>Radius within which the ship's collider must be for collection (level data).</summary>
    public float CollectingRange
    {
        get => _collectingRange;
        set => _collectingRange = value;
    }

    /// <summary>Units per second it moves towards a ship in its trigger volume (level data).</summary>
    public float AttractionSpeed
    {
        get => _attractionSpeed;
        set => _attractionSpeed = value;
    }

    /// <summary>Its idle animation (level data).</summary>
    public Animator? Animator
    {
        get => _animator;
        set => _animator = value;
    }

    /// <summary>The side of the ships that may collect it.</summary>
    public abstract bool Friendly { get; }

    /// <summary>Whether it can be collected right now.</summary>
    public abstract bool Activatable { get; }

    /// <summary>The effect of being collected by <paramref name="shipController"/>.</summary>
    public abstract void Collected(ShipController shipController);

    /// <summary>Puts the loot into play at the position, turned a random whole number of degrees about up.</summary>
    public virtual void Activate(Vector3 position, Quaternion rotation)
    {
        GameObject.SetActive(true);
        Transform.SetPositionAndRotation(position, rotation * RandomYaw());
    }

    /// <summary>Takes it out of play, back into the pool.</summary>
    public void Remove() => Revoke();

    /// <summary>A turn about the up axis by a random whole number of degrees, 0 to 359.</summary>
    protected Quaternion RandomYaw() => Rotations.Euler(0f, Random.Range(0, 360), 0f);

    /// <summary>Seconds between looks at whether the camera can see the pickup.</summary>
    public const float ViewCheckInterval = 0.5f;

    // Beyond this share of the screen past each edge (or behind the camera) the idle clip rests.
    private const float ViewMargin = 0.25f;

    private static int _staggerNext;
    private float _viewCheckIn;

    // Floating things should not bob in step: each starts its idle clip at a random point.
    protected override void OnEnable()
    {
        var animator = _animator;
        if (animator is null || animator.Clips.Count == 0) return;
        animator.Enabled = true;
        animator.Play(animator.Clips[0].Name, 0, Random.Value);
        // Spread the looks over the interval, so that a sea of loot does not look all in one frame.
        _viewCheckIn = ViewCheckInterval * (_staggerNext++ % 16) / 16f;
    }

    // Nobody sees a pickup bob off screen: the idle clip rests there, so that hundreds of uncollected pickups
    // afloat cost little, and goes on where it stopped when the camera comes round.
    protected override void Update()
    {
        _viewCheckIn -= Time.UnscaledDeltaTime;
        if (_viewCheckIn > 0f) return;
        _viewCheckIn = ViewCheckInterval;
        var animator = _animator;
        if (animator is null) return;
        bool seen = EdgeArrow.GameCamera() is not { } camera || NearView(camera.WorldToViewportPoint(Transform.Position));
        if (animator.Enabled != seen) animator.Enabled = seen;
    }

    private static bool NearView(Vector3 viewport) =>
        viewport.Z > 0f && viewport.X > -ViewMargin && viewport.X < 1f + ViewMargin && viewport.Y > -ViewMargin && viewport.Y < 1f + ViewMargin;

    protected override void OnTriggerStay(Collider other)
    {
        if (!Activatable) return;
        var ship = other.GetComponent<ShipController>();
        if (ship is null) return;
        if (Friendly != ship.Friendly) return;

        var position = Transform.Position;
        int count = World.Physics.OverlapSphere(position, _collectingRange, _overlaps, 1 << Ship.ShipLayer);
        bool inRange = false;
        for (int i = 0; i < count; i++)
        {
            if (_overlaps[i] == other) inRange = true;
            _overlaps[i] = null!;
        }
        if (inRange)
        {
            Collected(ship);
            return;
        }

        var toShip = ship.Transform.Position - position;
        float distance = toShip.Length();
        if (distance <= CoincidentDistance) return;
        float step = MathF.Min(_attractionSpeed * Time.DeltaTime, distance);
        Transform.Position = position + toShip / distance * step;
    }

    /// <summary>
    /// The root every pickup template shares: a trigger sphere on the pickup layer, the look under it and
    /// an animator with the idle clip. The layer meets only the ships', so cannonballs fly through pickups.
    /// </summary>
    protected static T BuildRoot<T>(World world, string key, float triggerRadius, float collectingRange, float attractionSpeed,
        Func<GameObject, GameObject> look, AnimationClip idle) where T : Collectible, new()
    {
        var go = new GameObject(world, key);
        var physics = world.Physics;
        physics.SetLayerName(CollectibleLayer, "Collectible");
        for (int layer = 0; layer < 32; layer++) physics.IgnoreLayerCollision(CollectibleLayer, layer, layer != Ship.ShipLayer);
        go.Layer = CollectibleLayer;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.Radius = triggerRadius;
        trigger.IsTrigger = true;
        look(go);
        var animator = go.AddComponent<Animator>();
        animator.AddClip(idle);
        var collectible = go.AddComponent<T>();
        collectible.CollectingRange = collectingRange;
        collectible.AttractionSpeed = attractionSpeed;
        collectible.Animator = animator;
        return collectible;
    }

    /// <summary>Plays a one-shot sound at the pickup's position.</summary>
    protected void PlaySfx(AudioClip? clip) => AudioManager.Instance.PlayOneTimeSfx(Transform.Position, clip);

    /// <summary>Starts a one-shot effect where the pickup is.</summary>
    protected void PlayFx(Template? template)
    {
        if (template is not null) FxManager.SetupOneTimeFx(template, GameObject);
    }
}
