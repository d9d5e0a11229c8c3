/*
 * Checks how towers choose a target, charge, lead their shots and show their range. A test puts a
 * tower on the level's south site, places enemies relative to it and steps the host until a ball
 * appears or a time has passed. Target choice depends on the order of the shared enemy registry,
 * so the order in which enemies are created is part of the setup. Shots are seen through
 * level.TowerBalls and the charge through CannonCharge, which is 1 when ready and falls to 0 on
 * firing.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Buildings;

public class TowerTests
{
    [Fact]
    public void A_tower_takes_the_first_valid_enemy_of_the_registry_not_the_nearest()
    {
        var level = new BuildingLevel();
        var tower = level.Put<TowerBuilding>("Watchtower", level.SouthSite);
        var at = tower.Transform.Position;
        // In the sea plane this enemy is √(25² + 30²) ≈ 39 away and the next one √(12² + 20²) ≈
        // 23, both within the Watchtower's range of about 63. The farther one is created first so
        // that order and distance disagree.
        var far = level.Enemy(new Vector3(at.X + 25f, 0f, at.Z - 30f));
        var near = level.Enemy(new Vector3(at.X - 12f, 0f, at.Z - 20f));
        var outOfRange = level.Enemy(new Vector3(at.X, 0f, at.Z - tower.CannonRange - 10f));
        // Out of range first in the list: it is passed over, then the registry's order decides.
        var list = level.Enemies.EnemyShipControllers;
        list.Remove(outOfRange.EnemyShipController!);
        list.Insert(0, outOfRange.EnemyShipController!);
        // A tower on another site has other distances to the same enemies, so agreement on the
        // target points to the registry's order.
        var second = level.Put<TowerBuilding>("Watchtower", level.OrdinarySites.First(s => !s.Occupied));

        level.Host.StepUntil(() => level.TowerBalls.Any(), 200, "the towers to fire");

        Assert.Same(far.EnemyShipController, tower.Target);
        Assert.Same(far.EnemyShipController, second.Target);
        Assert.NotSame(near.EnemyShipController, tower.Target);
    }

    /// <summary>
    /// A target is valid only when its distance is less than the cannon range; at exactly the range
    /// it is refused. The argument is how far beyond the range the enemy is set.
    /// </summary>
    [Theory]
    [InlineData(-0.01f, true)]
    [InlineData(0f, false)]
    [InlineData(0.01f, false)]
    public void The_range_is_strict(float beyond, bool valid)
    {
        var level = new BuildingLevel();
        var tower = level.Put<TowerBuilding>("Watchtower", level.SouthSite);
        var enemy = level.Enemy(new Vector3(20f, 0f, -60f)).EnemyShipController!;
        level.Host.Step();
        // The range is measured to the attractor's steering position, not to the ship's own
        // origin, so the tower is placed from this point.
        var target = enemy.Attractor!.SteeringPosition;
        float range = tower.CannonRange + beyond;
        // The tower is set off along one axis so the distance is the range to the last bit.
        var place = new Vector3(target.X - range, target.Y, target.Z);
        while (Vector3.Distance(place, target) < range) place.X = MathF.BitDecrement(place.X);
        while (Vector3.Distance(place, target) > range) place.X = MathF.BitIncrement(place.X);
        tower.Transform.Position = place;
        // The loops move the tower one float at a time, out until the distance is at least the
        // range and then back while it is more. They could still end a hair short, so equality is
        // confirmed before the tower is asked.
        Assert.Equal(range, Vector3.Distance(place, target));

        Assert.Equal(valid, tower.IsValidTarget(enemy));
    }

    [Fact]
    public void A_dying_enemy_is_dropped_and_the_charged_tower_waits_for_the_next_one()
    {
        var level = new BuildingLevel();
        var tower = level.Put<TowerBuilding>("Watchtower", level.SouthSite);
        var at = tower.Transform.Position;
        var doomed = level.SailingEnemy(new Vector3(at.X + 20f, 0f, at.Z - 25f), heading: 90f);
        // Takes off the whole hull; the step that follows turns the empty hull into the Dying
        // state.
        doomed.ChangeHullValue(-doomed.Health);
        level.Host.Step();
        Assert.True(doomed.Dying);

        // Three seconds are enough to charge fully. The tower then holds the charge at 1 with no
        // target and no shot.
        level.Host.StepSeconds(3f);
        Assert.Equal(1f, tower.CannonCharge);
        Assert.Null(tower.Target);
        Assert.Empty(level.TowerBalls);

        var next = level.Enemy(new Vector3(at.X - 20f, 0f, at.Z - 25f));
        // A single step suffices because the gun is already charged: the tower must pick the
        // target, fire and drop to zero charge within it.
        level.Host.Step();
        Assert.Same(next.EnemyShipController, tower.Target);
        Assert.Single(level.TowerBalls);
        Assert.Equal(0f, tower.CannonCharge);
    }

    [Fact]
    public void Leading_the_target_hits_an_enemy_sailing_across_the_line_of_fire()
    {
        var level = new BuildingLevel();
        var tower = level.Put<TowerBuilding>("Watchtower", level.SouthSite);
        var at = tower.Transform.Position;
        // Sailing straight west across the tower's line of fire: the attractor is bound to its ship, then
        // the brain is switched off so that only the test steers.
        var enemy = level.SailingEnemy(new Vector3(at.X + 40f, 0f, at.Z - 30f), heading: 270f);
        var brain = enemy.EnemyShipController!;
        // The returned velocity is not used. The call is made for the binding it causes, so it
        // must come before the controller is cleared on the next line.
        brain.Attractor!.GetVelocity();
        brain.ShipController = null;
        var west = new Vector3(-1f, 0f, 0f);
        int before = enemy.Health;

        // Runs until the first shot or for 300 steps at most. The heading is set again before each
        // step, and if nothing was fired the Single below fails.
        for (int i = 0; i < 300 && !level.TowerBalls.Any(); i++)
        {
            enemy.SetNavigationDirection(west);
            level.Host.Step();
        }
        var ball = level.TowerBalls.Single();
        // The enemy's position at the moment of firing, kept to prove later that it really moved
        // while the ball was in the air.
        var fired = enemy.Transform.Position;
        for (int i = 0; i < 300 && ball.GameObject.ActiveSelf; i++)
        {
            enemy.SetNavigationDirection(west);
            level.Host.Step();
        }

        Assert.False(ball.GameObject.ActiveSelf);
        // The ship sailed further than its own length while the ball flew: aimed where it was, the ball would miss.
        Assert.True(PhysicsMath.PlanarDistance(fired, enemy.Transform.Position) > 6f, "the enemy hardly moved");
        // Exactly one hit of plain tower damage: no Cannon Foundry stands in this level to raise
        // it.
        Assert.Equal(before - tower.TowerParams.CannonDamage, enemy.Health);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Tower_shots_carry_the_cannon_foundry_damage_and_the_gun_turns_to_the_target(int foundries)
    {
        var level = new BuildingLevel();
        var tower = level.Put<TowerBuilding>("Bastion", level.SouthSite);
        for (int i = 0; i < foundries; i++) level.Put("CannonFoundry");
        var at = tower.Transform.Position;
        var enemy = level.Enemy(new Vector3(at.X + 25f, 0f, at.Z - 25f));

        level.Host.StepUntil(() => level.TowerBalls.Any(), 300, "the tower to fire");

        var ball = level.TowerBalls.Single();
        // The foundry bonus grows in step with the number of foundries, unlike the stonemasons'
        // square root, and the product is cut to a whole number.
        int expected = (int)((1f + level.Game.Params.CannonFoundryBonus * foundries) * tower.TowerParams.CannonDamage);
        Assert.Equal(expected, ball.Damage);
        Assert.True(ball.Friendly);
        // The muzzle looks toward the enemy in the sea plane.
        var heading = tower.CannonAnchor!.Forward with { Y = 0f };
        var toEnemy = enemy.Transform.Position - tower.CannonAnchor.Position;
        toEnemy.Y = 0f;
        // Both directions are flattened to the sea plane, so the barrel's elevation does not
        // count. A dot product above 0.95 allows an error of about 18 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(heading), Vector3.Normalize(toEnemy)) > 0.95f);
    }

    [Fact]
    public void After_the_game_is_over_towers_neither_charge_nor_fire()
    {
        var level = new BuildingLevel();
        var tower = level.Put<TowerBuilding>("Watchtower", level.SouthSite);
        var at = tower.Transform.Position;
        level.Host.StepSeconds(0.5f);
        float charge = tower.CannonCharge;
        // The charge must be partly built up here. At zero or at full, an unchanged value would
        // not prove that charging had stopped.
        Assert.InRange(charge, 0.01f, 0.99f);

        level.Flow.GameOver();
        // About 32 units away, well in range, and given four seconds, more than the three that
        // fill the charge in the dying-enemy test. Only the ended game can keep the tower silent.
        level.Enemy(new Vector3(at.X + 20f, 0f, at.Z - 25f));
        level.Host.StepSeconds(4f);

        Assert.Equal(charge, tower.CannonCharge);
        Assert.Empty(level.TowerBalls);
    }

    [Fact]
    public void The_range_helper_is_scaled_to_the_whole_range_of_the_tuning()
    {
        var level = new BuildingLevel();
        var tower = level.Put<TowerBuilding>("Watchtower", level.SouthSite);
        var helper = new GameObject(level.Host.World, "Range", tower.Transform);

        // Assigning the helper is what scales it: the range is cut to a whole number for X and Y,
        // while Z stays 1.
        tower.RangeHelper = helper;

        // tan 35° × 2 × 21² ÷ 9.81 = 62.95: the helper shows 62.
        Assert.Equal(new Vector3(62f, 62f, 1f), helper.Transform.LocalScale);
        Assert.Equal(62.95f, tower.CannonRange, 2);
    }

    [Fact]
    public void A_tower_sketch_shows_its_range_on_the_water_and_never_fires()
    {
        var level = new BuildingLevel();
        // Taken from the builder's own sketches and not put up through the level, so it is never
        // activated on a site; the lines below only show and place it.
        var sketch = level.Builder.BuildingSketches.OfType<TowerBuilding>().First(t => t.Params.Name == "Watchtower");
        var site = level.SouthSite;
        // As the builder draws it on a chosen site.
        sketch.GameObject.SetActive(true);
        sketch.Transform.Position = site.Transform.Position;
        sketch.SetViewMode(BuildingViewMode.PossibleToBuild);
        var at = site.Transform.Position;
        level.Enemy(new Vector3(at.X + 20f, 0f, at.Z - 25f));

        level.Host.StepSeconds(3f);

        var range = sketch.RangeHelper!;
        Assert.True(range.ActiveInHierarchy);
        Assert.Equal(new Vector3(62f, 62f, 1f), range.Transform.LocalScale);
        // Centred under the tower, flat on the sea however high the site stands.
        Assert.Equal(at.X, range.Transform.Position.X, 3);
        Assert.Equal(at.Z, range.Transform.Position.Z, 3);
        Assert.InRange(range.Transform.Position.Y, 0.2f, 0.6f);
        // The circle is drawn in the helper's XY plane, so it lies flat when its turned Z axis
        // points almost straight up or down.
        Assert.True(MathF.Abs(Vector3.Transform(Vector3.UnitZ, range.Transform.Rotation).Y) > 0.99f, "the circle lies flat");
        Assert.Empty(level.TowerBalls);
        Assert.Null(sketch.Target);
    }

    [Fact]
    public void A_standing_tower_shows_no_range_and_flashes_at_the_muzzle_when_it_fires()
    {
        var level = new BuildingLevel();
        var tower = level.Put<TowerBuilding>("Watchtower", level.SouthSite);
        var at = tower.Transform.Position;
        // Found before the shot, so the same particle system is seen idle first and playing
        // afterwards.
        var flash = tower.CannonAnchor!.GetComponentInChildren<ParticleSystem>()!;
        Assert.False(flash.IsPlaying);
        Assert.False(tower.RangeHelper!.ActiveInHierarchy);

        level.Enemy(new Vector3(at.X + 20f, 0f, at.Z - 25f));
        level.Host.StepUntil(() => level.TowerBalls.Any(), 200, "the tower to fire");

        Assert.True(flash.IsPlaying);
    }
}
