using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>A mine the player lays; the first enemy ship that reaches it sets it off.</summary>
public sealed class Mine : Collectible
{
    /// <inheritdoc />
    public override string EntityType => PoolKeys.Mine;

    /// <inheritdoc />
    public override bool Friendly => false;

    /// <inheritdoc />
    public override bool Activatable => true;

    /// <summary>Places the mine at the anchor and arms it.</summary>
    public void Activate(Transform spawnTransform)
    {
        ArgumentNullException.ThrowIfNull(spawnTransform);
        GameObject.SetActive(true);
        Transform.SetPositionAndRotation(spawnTransform.Position, spawnTransform.Rotation);
    }

    /// <inheritdoc />
    public override void Collected(ShipController shipController) => Revoke();

    /// <summary>The pooled mine.</summary>
    public static Template CreateTemplate() => new(PoolKeys.Mine, static w =>
    {
        var go = new GameObject(w, PoolKeys.Mine);
        go.AddComponent<Mine>();
        return go;
    });
}
