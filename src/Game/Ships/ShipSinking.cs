using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>A hull at 0 sinks: the dying clip, no collider, the blast; after the dying time an enemy leaves its loot.</summary>
internal sealed class ShipSinking
{
    private readonly Ship _ship;
    private Animator? _shipAnimation;
    private Collider? _collider;
    private bool _dying;

    public ShipSinking(Ship ship) => _ship = ship;

    /// <summary>Seconds from the start of sinking to the return to the pool.</summary>
    public float ShipDyingTime { get; } = 2f;

    public bool Dying => _dying;

    public void Wire(Animator? animation, Collider? collider)
    {
        _shipAnimation = animation;
        _collider = collider;
    }

    /// <summary>Afloat again: the idle clip.</summary>
    public void Afloat() => _shipAnimation?.Play(Ship.IdleClip);

    public void Reset()
    {
        _dying = false;
        if (_collider is not null) _collider.Enabled = true;
    }

    /// <summary>Starts sinking a ship at 0 hull points; true when it started now.</summary>
    public bool Check()
    {
        var ship = _ship;
        if (ship.Health > 0 || ship.GodMode || _dying) return false;
        _dying = true;
        _shipAnimation?.Play(Ship.DestructionClip);
        if (_collider is not null) _collider.Enabled = false;
        if (ship.IsPlayerShip) FlowManager.Instance.GameOver();
        var audio = AudioManager.Instance;
        audio.PlayOneTimeSfx(ship.Transform.Position, audio.GetShipExplodeSfx());
        if (FxManager.Instance.ShipExplode is { } blast) FxManager.SetupOneTimeFx(blast, ship.GameObject);
        CameraManager.Instance.AddScreenShake(0.5f);
        return true;
    }

    /// <summary>After the ship went back to the pool: a sunk enemy counts as a kill and drops its loot, gold first.</summary>
    public void Sunk()
    {
        var ship = _ship;
        if (ship.EnemyShipController is not { } enemy) return;
        ship.Enemies.NotifyEnemyShipRemoved(enemy);
        RunStatistics.Current?.NoteKill(ship.Params.Name);
        var game = ship.Game;
        var anchors = ship.CollectibleAnchors;
        for (int i = 0; i < anchors.Length; i++)
        {
            var anchor = anchors[i];
            game.SpawnLoot(anchor.Position, anchor.Rotation, forceGold: i == 0);
        }
    }
}
