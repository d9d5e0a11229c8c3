/*
 * Checks on a running level that the state hash only reads the world, and that it reacts to one
 * float step in a ship's position, one gold and one random draw. Each change is compared with the
 * hash taken before it, so the order of the steps matters.
 */
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Determinism;

public class StateHashTests
{
    [Fact]
    public void The_hash_changes_with_the_smallest_change_of_play_and_only_then()
    {
        var host = new HeadlessHost(seed: 2);
        RealLevel.LoadCalm(host);
        host.Step(2);
        var world = host.World;
        var ship = host.Find<GameManager>().PlayerController!.ShipController!.Ship!;
        ulong start = GameStateHash.Compute(world);
        // Looking changes nothing: not the random source, not the order of anything.
        Assert.Equal(start, GameStateHash.Compute(world));
        Assert.Contains("Ship kind=Gunboat White", GameStateHash.Dump(world));

        var at = ship.Transform.Position;
        // The next float above the old X; putting the saved position back must give the first hash
        // again.
        ship.Transform.Position = at with { X = MathF.BitIncrement(at.X) };
        Assert.NotEqual(start, GameStateHash.Compute(world));
        ship.Transform.Position = at;
        Assert.Equal(start, GameStateHash.Compute(world));

        host.Find<GameManager>().AddGold(1);
        ulong withGold = GameStateHash.Compute(world);
        Assert.NotEqual(start, withGold);
        world.Random.NextUInt();
        Assert.NotEqual(withGold, GameStateHash.Compute(world));
    }
}
