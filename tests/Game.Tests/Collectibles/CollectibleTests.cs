/*
 * Checks how floating pickups meet ships: when they move in, when they are collected, what they
 * give and which side may take them. Each test builds a fresh LootLevel, sets hull, gold, mines or
 * tuning, takes pickups from the pool and runs frames of 0.02 s, one physics step each, until the
 * outcome can be read. InPlay tells a pickup still afloat from one that was taken. Where a pickup
 * should wait, its position is compared exactly with the spot where it was dropped.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Collectibles;

public class CollectibleTests
{
    // Inside every pickup's trigger volume around the gunboat, but well beyond its collecting range.
    private const float Abeam = 5f;

    /// <summary>
    /// Pooled is true while the entity is out in the level and false once it is collected, as the
    /// chest test shows, so both flags must hold.
    /// </summary>
    private static bool InPlay(Entity e) => e.GameObject.ActiveSelf && e.Pooled;

    [Theory]
    // At full hull the crate neither moves nor is taken.
    [InlineData(0, false, 0)]
    // A scratch is mended to full: the repair stops at the maximum.
    [InlineData(10, true, 0)]
    // A deep wound gets the crate's 60 points back.
    [InlineData(100, true, 40)]
    public void A_repair_box_waits_while_the_hull_is_whole_and_mends_it_once_damaged(int damage, bool collected, int missingAfter)
    {
        var level = new LootLevel();
        if (damage > 0) level.PlayerShip.TakeDamage(damage, byPlayer: false);
        var at = level.Abeam(Abeam);
        var box = level.Drop<RepairBox>(PoolKeys.RepairBox, at);

        // A fixed 150 frames, 3 seconds, because the undamaged row has no event to wait for: it
        // must show that nothing happened in that time.
        level.Host.Step(150);

        Assert.Equal(!collected, InPlay(box));
        if (!collected) Assert.Equal(at, box.Transform.Position);
        Assert.Equal(missingAfter, level.Player.HealthMaxFinal - level.Player.Health);
    }

    [Fact]
    public void A_waiting_repair_box_comes_in_as_soon_as_the_ship_is_hit()
    {
        var level = new LootLevel();
        var at = level.Abeam(Abeam);
        var box = level.Drop<RepairBox>(PoolKeys.RepairBox, at);
        // 20 frames, 0.4 s, inside the trigger volume at full hull must leave the box where it was
        // dropped.
        level.Host.Step(20);
        Assert.Equal(at, box.Transform.Position);

        level.PlayerShip.TakeDamage(30, byPlayer: false);
        // Two frames, since a pickup spends a step noticing the ship before it starts to move.
        level.Host.Step(2);
        Assert.NotEqual(at, box.Transform.Position);
        level.Host.StepUntil(() => !InPlay(box), 200, "the box is collected");
        // The 30 points lost are fewer than the box restores, so the hull ends at its maximum and
        // not above it.
        Assert.Equal(level.Player.HealthMaxFinal, level.Player.Health);
    }

    [Theory]
    // Below the limit the whole 1 + Lighthouse draw is added, even past the limit.
    [InlineData(4, 1, 6, true)]
    [InlineData(4, 0, 5, true)]
    [InlineData(0, 0, 1, true)]
    // At the limit the keg waits on the water.
    [InlineData(5, 1, 5, false)]
    public void Gunpowder_adds_one_mine_and_the_Lighthouse_draw_while_slots_are_free(int held, int lighthouseDraw, int minesAfter, bool collected)
    {
        var level = new LootLevel();
        // A Lighthouse bonus of 1 per building draws exactly the count.
        level.Tune(("LighthouseBonus", 1f));
        level.Lighthouses(lighthouseDraw);
        level.Game.AddMines(held);
        var at = level.Abeam(Abeam);
        var keg = level.Drop<Gunpowder>(PoolKeys.Gunpowder, at);

        level.Host.Step(150);

        // The limit is tested before the draw is added: 4 held is below 5, so 1 + 1 are added and
        // 6 remain, while 5 held adds nothing.
        Assert.Equal(minesAfter, level.Game.Mines);
        // The display has to agree with the game's count, also in the row where the keg is left
        // floating.
        Assert.Equal(minesAfter, level.Ui.MineCount);
        Assert.Equal(!collected, InPlay(keg));
        if (!collected) Assert.Equal(at, keg.Transform.Position);
    }

    [Theory]
    [InlineData(100, 0f, 0, 100)]
    [InlineData(50, 0.3f, 0, 50)]
    // Two Lighthouses at 1 draw 2: the chest pays three times over.
    [InlineData(100, 1f, 2, 300)]
    public void A_chest_pays_its_gold_plus_the_Lighthouse_multiples(int treasureGold, float lighthouseBonus, int lighthouses, int paid)
    {
        var level = new LootLevel();
        level.Tune(("TreasureGold", treasureGold), ("LighthouseBonus", lighthouseBonus));
        // The payout is the gold times one plus the draw: with no Lighthouse a bonus of 0.3 draws
        // nothing and 50 pays 50, while two at 1 make 100 × (1 + 2) = 300.
        level.Lighthouses(lighthouses);
        // Starting from 20 tells adding from overwriting: the last row must end at 320, not 300.
        level.Game.SetGold(20);
        var chest = level.Drop<TreasureChest>(PoolKeys.TreasureChest, level.Abeam(Abeam));

        level.Host.StepUntil(() => !InPlay(chest), 200, "the chest is collected");

        Assert.Equal(20 + paid, level.Game.Gold);
        Assert.False(chest.Pooled);
    }

    [Fact]
    public void A_collected_chest_takes_only_its_own_marker_off_the_display()
    {
        var level = new LootLevel();
        var near = level.Drop<TreasureChest>(PoolKeys.TreasureChest, level.Abeam(Abeam));
        var far = level.Drop<TreasureChest>(PoolKeys.TreasureChest, level.Abeam(60f));
        // The far chest's marker is made first, so the near one sits at index 1 and removing
        // simply the first marker would fail the test.
        level.Ui.CreateTreasureUi(far);
        level.Ui.CreateTreasureUi(near);
        // Kept now, because the collected chest's marker will have left the list by the time it is
        // checked.
        var nearMarker = level.Ui.TreasureUis[1];

        level.Host.StepUntil(() => !InPlay(near), 200, "the near chest is collected");
        level.Host.Step();

        var left = Assert.Single(level.Ui.TreasureUis);
        Assert.Same(far, left.TreasureChest);
        Assert.False(nearMarker.IsAlive);
        Assert.True(InPlay(far));
    }

    [Theory]
    // An enemy sails through a chest, the player's ship over a mine: both stay where they float.
    [InlineData(PoolKeys.TreasureChest, true, false)]
    [InlineData(PoolKeys.Mine, false, false)]
    // The right side takes them.
    [InlineData(PoolKeys.TreasureChest, false, true)]
    [InlineData(PoolKeys.Mine, true, true)]
    public void Only_ships_of_the_pickups_side_take_it(string key, bool byEnemy, bool taken)
    {
        var level = new LootLevel();
        var ship = byEnemy ? level.Enemy(level.Abeam(40f), heading: 90f) : level.Player;
        // Hull and gold are noted before the run; the hull is that of the ship under test, the
        // gold is the player's in either case.
        int health = ship.Health;
        int gold = level.Game.Gold;
        var at = ship.Transform.Position + ship.Transform.Forward * 6f;
        Collectible loot;
        if (key == PoolKeys.Mine)
        {
            // A mine is activated on a transform and not at a position, so a bare object stands in
            // the spot to carry it.
            var anchor = new GameObject(level.Host.World, "Anchor");
            anchor.Transform.Position = at;
            var mine = (Mine)level.Pool.GetEntity(PoolKeys.Mine)!;
            mine.Activate(anchor.Transform);
            loot = mine;
        }
        else
        {
            loot = level.Drop<TreasureChest>(key, at);
        }

        // The hull is moved along its heading, straight over the pickup and 10 units past it.
        var forward = ship.Transform.Forward;
        // 160 moves of 0.1 make 16 units, 6 to reach the pickup and 10 beyond it; the loop ends
        // early once the pickup is taken.
        for (int i = 0; i < 160 && InPlay(loot); i++)
        {
            ship.Transform.Position += forward * 0.1f;
            level.Host.Step();
        }

        Assert.Equal(!taken, InPlay(loot));
        if (!taken) Assert.Equal(at, loot.Transform.Position);
        int mineDamage = level.Game.Params.MineDamage;
        // A taken mine costs the ship MineDamage and a taken chest pays TreasureGold; in the other
        // rows both values must be unchanged, so a pickup cannot act on a ship without being
        // taken.
        Assert.Equal(taken && key == PoolKeys.Mine ? health - mineDamage : health, ship.Health);
        Assert.Equal(taken && key == PoolKeys.TreasureChest ? gold + level.Game.Params.TreasureGold : gold, level.Game.Gold);
    }

    [Fact]
    public void A_chest_beyond_range_moves_straight_at_the_ship_by_its_speed_each_step_until_the_hull_is_in_range()
    {
        var level = new LootLevel();
        var chest = level.Drop<TreasureChest>(PoolKeys.TreasureChest, level.Abeam(Abeam));
        var centre = level.Player.Transform.Position;
        // The distance one physics step should close, in world units.
        float step = chest.AttractionSpeed * level.Host.World.Time.FixedDeltaTime;
        var moves = new List<float>();
        var last = chest.Transform.Position;

        while (InPlay(chest))
        {
            int steps = level.PhysicsSteps;
            level.Host.Step();
            // If a frame held two physics steps, one recorded move would cover twice the expected
            // distance and the later comparison would fail.
            Assert.Equal(1, level.PhysicsSteps - steps);
            // Leaves before reading the position, so last stays at the final spot where the chest
            // was still afloat.
            if (!InPlay(chest)) break;
            var now = chest.Transform.Position;
            // Always along the line to the ship's centre.
            Assert.True(Vector3.Cross(Vector3.Normalize(last - centre), now - centre).Length() < 1e-3f);
            // The closing distance is positive when the chest comes nearer and 0 while it rests.
            moves.Add(Vector3.Distance(centre, last) - Vector3.Distance(centre, now));
            last = now;
            Assert.True(moves.Count < 500, "the chest never arrived");
        }

        // The first step in the volume only notices the ship; every later one closes by speed × dt.
        Assert.True(moves.Count > 10);
        Assert.All(moves.SkipWhile(m => m == 0f), m => Assert.Equal(step, m, 4));
        // Collected from the first position whose gap to the hull is within range, not one step later.
        float gap = Vector3.Distance(centre, last) - level.PlayerHalfBeam;
        // A larger gap would mean the chest was taken from out of range; one smaller than the
        // range less a step would mean an earlier position was already in range and was passed
        // over.
        Assert.InRange(gap, chest.CollectingRange - step - 1e-3f, chest.CollectingRange + 1e-3f);
    }

    [Fact]
    public void Loot_lands_at_its_rotation_turned_a_random_whole_degree_and_bobs_out_of_step()
    {
        var level = new LootLevel();
        var rotation = Rotations.Euler(0f, 30f, 0f);
        // ToList at the end runs the drops once; left lazy, each later use of drops would take six
        // more chests from the pool.
        var drops = Enumerable.Range(0, 6).Select(i =>
        {
            var chest = (Collectible)level.Pool.GetEntity(PoolKeys.TreasureChest)!;
            chest.Activate(level.Abeam(40f + 4f * i), rotation);
            return chest;
        }).ToList();

        // Undoing the given rotation leaves the random turn alone: a chest lying at 77 degrees was
        // turned 47 from the 30 it was given.
        var yaws = drops.Select(d => Rotations.ToEuler(Quaternion.Inverse(rotation) * d.Transform.Rotation)).ToList();
        Assert.All(yaws, e =>
        {
            // Wrapped, because a tilt of nearly zero may come back as 359.99 as well as 0.01.
            Assert.Equal(0f, Rotations.Wrap180(e.X), 2);
            Assert.Equal(0f, Rotations.Wrap180(e.Z), 2);
            Assert.Equal(MathF.Round(e.Y), e.Y, 2);
        });
        // More than 3 different values among 6 leaves room for chance repeats, yet fails if all
        // chests share one turn.
        Assert.True(yaws.Select(e => MathF.Round(e.Y)).Distinct().Count() > 3);

        var phases = drops.Select(d => d.Animator!.GetNormalizedTime(0)).ToList();
        Assert.All(drops, d => Assert.Equal(LootModels.ChestIdleClip, d.Animator!.GetCurrentClipName(0)));
        Assert.True(phases.Distinct().Count() > 3);
    }

    [Theory]
    [InlineData(PoolKeys.TreasureChest)]
    [InlineData(PoolKeys.Mine)]
    public void Cannonballs_fly_through_a_pickups_volume_without_bursting(string key)
    {
        var level = new LootLevel();
        var at = level.Abeam(40f);
        var spawn = new GameObject(level.Host.World, "Spawn");
        // One object serves twice, first as the mine's anchor and then as the point the ball
        // starts from.
        spawn.Transform.Position = at;
        Collectible loot;
        if (key == PoolKeys.Mine)
        {
            var mine = (Mine)level.Pool.GetEntity(PoolKeys.Mine)!;
            mine.Activate(spawn.Transform);
            loot = mine;
        }
        else
        {
            loot = level.Drop<TreasureChest>(key, at);
        }
        // A ball of either side hanging in the volume, a little above the pickup.
        spawn.Transform.Position = at + new Vector3(1f, 1f, 0f);
        var ball = (CannonBall)level.Pool.GetEntity(PoolKeys.CannonBall)!;
        // Both flags follow the pickup, true beside the mine and false beside the chest, so the
        // two rows cover a ball of each side.
        ball.Activate(spawn.Transform, 0f, 5, key == PoolKeys.Mine, key == PoolKeys.Mine, Vector3.Zero);

        level.Host.Step(2);

        Assert.True(InPlay(ball));
        Assert.True(InPlay(loot));
        Assert.Equal(at, loot.Transform.Position);
    }

    [Fact]
    public void Off_screen_a_pickup_rests_its_bobbing_and_takes_it_up_again_when_the_camera_sees_it()
    {
        var level = new LootLevel();
        level.Host.Find<CameraManager>().CameraMode = CameraMode.FollowPlayer;
        level.Host.StepSeconds(1f);
        var camera = level.Host.Find<CameraManager>().Camera!;
        var near = level.Drop<TreasureChest>(PoolKeys.TreasureChest, level.Abeam(8f));
        // Flattening the forward vector shortens it when the camera looks down: a level part of
        // 0.8 puts the keg 120 units behind the camera, not 150.
        var behind = camera.Transform.Position - (camera.Transform.Forward with { Y = 0f }) * 150f;
        var far = level.Drop<Gunpowder>(PoolKeys.Gunpowder, behind with { Y = 0f });
        // Two whole intervals pass, so a periodic view check has come round whatever moment it
        // started from.
        level.Host.StepSeconds(Collectible.ViewCheckInterval * 2f);

        // The edge arrow's own test for a point off the screen serves here to confirm that the keg
        // is out of view and the chest in it.
        Assert.True(EdgeArrow.IsShown(camera.WorldToViewportPoint(far.Transform.Position)));
        Assert.False(EdgeArrow.IsShown(camera.WorldToViewportPoint(near.Transform.Position)));
        Assert.True(near.Animator!.Enabled);
        Assert.False(far.Animator!.Enabled);
        float rested = far.Animator.GetNormalizedTime(0), bobbing = near.Animator.GetNormalizedTime(0);
        level.Host.StepSeconds(0.3f);
        // Exact equality is meant: a resting animator must not advance at all, while the visible
        // one has moved on.
        Assert.Equal(rested, far.Animator.GetNormalizedTime(0));
        Assert.NotEqual(bobbing, near.Animator.GetNormalizedTime(0));

        // Into view: it bobs on from where it rested.
        far.Transform.Position = level.Abeam(12f);
        // One and a half intervals: long enough for one more check, which has to notice the new
        // position.
        level.Host.StepSeconds(Collectible.ViewCheckInterval * 1.5f);
        Assert.True(far.Animator.Enabled);
        Assert.NotEqual(rested, far.Animator.GetNormalizedTime(0));
        Assert.Empty(level.Host.Errors);
    }
}
