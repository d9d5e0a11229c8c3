using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The AI that sails an enemy ship; taken from the pool when a ship is prepared as an enemy.</summary>
public sealed class EnemyShipController : Entity
{
    /// <inheritdoc />
    public override string EntityType => PoolKeys.EnemyShipController;

    /// <summary>The ship this controller sails.</summary>
    public ShipController? ShipController { get; set; }

    /// <summary>The ship's steering influence on other enemies.</summary>
    public Attractor? Attractor { get; set; }

    protected override void Awake() => Attractor ??= GetComponent<Attractor>();

    /// <summary>The pooled controller with its attractor.</summary>
    public static Template CreateTemplate() => new(PoolKeys.EnemyShipController, static w =>
    {
        var go = new GameObject(w, PoolKeys.EnemyShipController);
        var attractor = go.AddComponent<Attractor>();
        attractor.AttractorType = AttractorType.EnemyShip;
        go.AddComponent<EnemyShipController>();
        return go;
    });
}
