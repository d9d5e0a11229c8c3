/*
 * Runs small scenes through whole world frames and checks which contact hooks each side receives,
 * in what order and with what data. A test builds colliders with Add, gives a moving one a body
 * with Body, attaches a ContactLog with Log, and then calls Frame once per physics step. Between
 * frames it moves, removes or reconfigures a collider, and at the end it compares the recorded
 * event names, positions and velocities. Logs must be attached before the frame whose events
 * matter, because they hold just what reached them.
 */
using System.Numerics;
using Brinewatch.Engine;
using static Brinewatch.Engine.Tests.Scene3D;

namespace Brinewatch.Engine.Tests;

public class PhysicsContactTests
{
    [Fact]
    public void Touching_colliders_get_enter_then_stay_each_step_then_exit_on_both_sides()
    {
        var world = new World();
        var ball = Add(world, "ball", Shape.Sphere, new Vector3(-3, 0, 0));
        Body(ball, kinematic: true);
        var wall = Add(world, "wall", Shape.Box, Vector3.Zero);
        var ballLog = Log(ball);
        var wallLog = Log(wall);

        // The ball starts 3 away, so this frame yields no event. At -0.9 the radius 0.5 and the
        // wall's half-width 0.5 overlap by 0.1, and the three frames there give one Enter and two
        // Stays. Back at -3 the first frame gives Exit and the second must add nothing.
        world.Frame(Step);
        ball.Transform.Position = new Vector3(-0.9f, 0, 0);
        world.Frame(Step);
        world.Frame(Step);
        world.Frame(Step);
        ball.Transform.Position = new Vector3(-3, 0, 0);
        world.Frame(Step);
        world.Frame(Step);

        Assert.Equal(["Enter:wall", "Stay:wall", "Stay:wall", "Exit:wall"], ballLog.Events);
        Assert.Equal(["Enter:ball", "Stay:ball", "Stay:ball", "Exit:ball"], wallLog.Events);
        // The last event was the Exit, so 0 says that an exit carries no contact points. A log
        // that no collision hook had reached would still hold -1.
        Assert.Equal(0, ballLog.ContactCount);
        Assert.Equal(0, world.Physics.PairCount);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(-1, 0, 0)]
    [InlineData(0, 0, 1)]
    [InlineData(0.6, 0, -0.8)]
    public void The_normal_points_from_the_other_collider_toward_the_receiver(float sideX, float sideY, float sideZ)
    {
        var world = new World();
        var side = new Vector3(sideX, sideY, sideZ);
        var ship = Add(world, "ship", Shape.Sphere, Vector3.Zero);
        Body(ship, kinematic: true);
        var rock = Add(world, "rock", Shape.Sphere, side * 0.9f);
        var shipLog = Log(ship);
        var rockLog = Log(rock);

        // Each side vector has length 1, so the centres are 0.9 apart and two spheres of radius
        // 0.5 overlap by 0.1. The ship is kinematic and stays at the origin, which puts the
        // expected contact point halfway, at side * 0.45.
        world.Frame(Step);

        // A rock on the ship's right (+x) pushes it left.
        Near(-side, shipLog.Normal);
        Near(side, rockLog.Normal);
        Assert.Same(ship, shipLog.This);
        Near(side * 0.45f, shipLog.Point);
    }

    [Fact]
    public void A_dynamic_body_is_pushed_out_and_loses_its_closing_speed_while_the_static_side_stays()
    {
        var world = new World();
        var ship = Add(world, "ship", Shape.Box, new Vector3(-0.9f, 0, 0));
        var body = Body(ship);
        // Body leaves gravity off, so y stays at 0 and any change in this velocity comes from the
        // contact.
        body.Velocity = new Vector3(2, 0, 3);
        var rock = Add(world, "rock", Shape.Box, Vector3.Zero);
        var log = Log(ship);

        world.Frame(Step);

        Assert.Equal(["Enter:rock"], log.Events);
        // Closing along x, sliding along z: only the closing part goes.
        Near(new Vector3(0, 0, 3), body.Velocity);
        Assert.True(ship.Transform.Position.X < -0.99f + 0.01f, $"pushed out to {ship.Transform.Position.X}");
        // Relative velocity is the other side's minus the receiver's: zero for the rock minus (2,
        // 0, 3). It still holds the 2 along x, so it is taken before the contact response removes
        // that part.
        Near(new Vector3(-2, 0, -3), log.RelativeVelocity);
        Assert.Equal(Vector3.Zero, rock.Transform.Position);
    }

    [Fact]
    public void A_ball_dropped_on_a_floor_enters_once_and_stays_at_rest()
    {
        var world = new World();
        // The box is 1 thick and centred at -0.5, which puts its top at y = 0. A ball of radius
        // 0.5 therefore rests at y = 0.5.
        var floor = Add(world, "floor", Shape.Box, new Vector3(0, -0.5f, 0));
        ((BoxCollider)floor).Size = new Vector3(20, 1, 20);
        var ball = Add(world, "ball", Shape.Sphere, new Vector3(0, 2, 0));
        var body = Body(ball, gravity: true);
        var log = Log(ball);

        // 150 steps of 0.02 make 3 simulated seconds, enough for the fall and a long rest.
        for (int i = 0; i < 150; i++) world.Frame(Step);

        Assert.Equal("Enter:floor", log.Events[0]);
        // A bounce that broke the contact would add an Exit and a second Enter, so requiring
        // nothing but Stay also rules out jitter. The height check below lets the ball sink at
        // most 0.01 into the floor.
        Assert.All(log.Events.Skip(1), e => Assert.Equal("Stay:floor", e));
        Assert.InRange(ball.Transform.Position.Y, 0.49f, 0.5f);
        Assert.InRange(body.Velocity.Length(), 0f, 0.25f);
    }

    /// <summary>
    /// Ways to end a contact without moving anything apart. Two act on the collider alone and leave
    /// its object active; the other two take the whole object, log included.
    /// </summary>
    public enum Removal
    {
        DisableCollider,
        DeactivateObject,
        DestroyObject,
        DestroyCollider,
    }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DestroyObject)]
    [InlineData(Removal.DestroyCollider)]
    public void When_one_side_goes_away_only_the_side_still_live_gets_the_exit(Removal removal)
    {
        var world = new World();
        var ball = Add(world, "ball", Shape.Sphere, new Vector3(-0.9f, 0, 0));
        Body(ball, kinematic: true);
        var wall = Add(world, "wall", Shape.Box, Vector3.Zero);
        var ballLog = Log(ball);
        var wallLog = Log(wall);
        world.Frame(Step);

        switch (removal)
        {
            case Removal.DisableCollider: ball.Enabled = false; break;
            case Removal.DeactivateObject: ball.GameObject.SetActive(false); break;
            case Removal.DestroyObject: world.Destroy(ball.GameObject); break;
            case Removal.DestroyCollider: world.Destroy(ball); break;
        }
        world.Frame(Step);
        // The second frame shows that the exit is delivered once. In the two collider cases the
        // ball's log still sits on an active object, yet it must get no Exit, since its own
        // collider is the side that went away.
        world.Frame(Step);

        Assert.Equal(["Enter:ball", "Exit:ball"], wallLog.Events);
        Assert.Equal(["Enter:wall"], ballLog.Events);
        Assert.Equal(0, world.Physics.PairCount);
    }

    [Fact]
    public void A_collider_switched_off_and_on_again_within_a_frame_exits_and_enters_anew()
    {
        var world = new World();
        var ball = Add(world, "ball", Shape.Sphere, new Vector3(-0.9f, 0, 0));
        Body(ball, kinematic: true);
        var wall = Add(world, "wall", Shape.Box, Vector3.Zero);
        var wallLog = Log(wall);
        world.Frame(Step);

        // No frame runs between the two calls, so the overlap looks the same before and after. The
        // next step must still treat the re-enabled collider as new and report Exit then Enter,
        // not Stay.
        ball.GameObject.SetActive(false);
        ball.GameObject.SetActive(true);
        world.Frame(Step);

        Assert.Equal(["Enter:ball", "Exit:ball", "Enter:ball"], wallLog.Events);
    }

    [Fact]
    public void Triggers_report_enter_stay_exit_to_both_sides_and_push_nothing()
    {
        var world = new World();
        var chest = Add(world, "chest", Shape.Sphere, Vector3.Zero);
        chest.IsTrigger = true;
        ((SphereCollider)chest).Radius = 2f;
        var ship = Add(world, "ship", Shape.Box, new Vector3(-5, 0, 0));
        var body = Body(ship);
        // The zone is the chest's radius 2 plus the ship's half-width 0.5, so they overlap while
        // |x| < 2.5. From -5 the steps end at -4, -3, -2 and so on: -2 gives the enter, -1 to 2
        // the four stays, and 3 the exit.
        body.Velocity = new Vector3(50, 0, 0);
        var chestLog = Log(chest);
        var shipLog = Log(ship);

        // 1 unit per step: the ship crosses the 5-unit-wide overlap zone in 5 steps.
        for (int i = 0; i < 10; i++) world.Frame(Step);

        Assert.Equal(["TriggerEnter:chest", "TriggerStay:chest", "TriggerStay:chest", "TriggerStay:chest", "TriggerStay:chest", "TriggerExit:chest"], shipLog.Events);
        Assert.Equal(["TriggerEnter:ship", "TriggerStay:ship", "TriggerStay:ship", "TriggerStay:ship", "TriggerStay:ship", "TriggerExit:ship"], chestLog.Events);
        Assert.Equal(new Vector3(50, 0, 0), body.Velocity);
    }

    [Fact]
    public void Hooks_reach_the_body_object_above_the_collider_and_a_throwing_hook_is_logged_without_stopping_the_others()
    {
        var world = new World();
        var sink = new CapturingLogSink();
        world.Log.AddSink(sink);
        // The hull has a body but no collider of its own; the bow's sphere, on a child object,
        // belongs to that body. The hull's components can therefore get the hook only by way of
        // the attached body.
        var hull = new GameObject(world, "hull");
        var hullBody = hull.AddComponent<Rigidbody>();
        hullBody.IsKinematic = true;
        var bow = new GameObject(world, "bow", hull.Transform);
        bow.Transform.LocalPosition = new Vector3(0, 0, 2);
        var bowCollider = bow.AddComponent<SphereCollider>();
        var thrower = hull.AddComponent<Thrower>();
        var hullLog = hull.AddComponent<ContactLog>();
        var bowLog = Log(bowCollider);
        // The bow's centre is at z = 2, so at 2.9 the two spheres overlap by 0.1.
        Add(world, "rock", Shape.Sphere, new Vector3(0, 0, 2.9f));

        world.Frame(Step);

        Assert.Same(hullBody, bowCollider.AttachedRigidbody);
        Assert.Equal(["Enter:rock"], bowLog.Events);
        Assert.Equal(["Enter:rock"], hullLog.Events);
        Assert.Equal(1, thrower.Calls);
        // The exception must not escape Frame; it ends up in the world's log with both the hook
        // and the object named.
        Assert.Contains(sink.AtLeast(LogLevel.Error), e => e.Message.Contains("OnCollisionEnter") && e.Message.Contains("hull"));
    }

    private sealed class Thrower : Behaviour
    {
        public int Calls;

        protected internal override void OnCollisionEnter(Collision collision)
        {
            // Counted before the throw, so the test can tell that the hook ran.
            Calls++;
            throw new InvalidOperationException("boom");
        }
    }

    [Theory]
    [InlineData(10, 12, true)]
    [InlineData(12, 12, true)]
    [InlineData(10, 11, false)]
    public void Ignored_layer_pairs_make_no_contacts(int ignoredA, int ignoredB, bool ignored)
    {
        var world = new World();
        world.Physics.IgnoreLayerCollision(ignoredA, ignoredB);
        var ship = Add(world, "ship", Shape.Capsule, new Vector3(-0.9f, 0, 0), layer: 12);
        Body(ship, kinematic: true);
        // Puts the other collider on the first ignored layer in each row: 12 against 12 in the
        // second, 10 against 12 in the others. In the third row the ignored pair is 10 and 11,
        // which does not match the ship's 12, so contact goes ahead.
        var other = Add(world, "other", Shape.Capsule, Vector3.Zero, layer: ignoredA == 12 ? 12 : 10);
        var log = Log(ship);

        world.Frame(Step);
        Assert.Equal(ignored ? [] : ["Enter:other"], log.Events);
        // Asked with the layers swapped, because an ignored pair holds in both directions.
        Assert.True(world.Physics.GetIgnoreLayerCollision(ignoredB, ignoredA));

        world.Physics.IgnoreLayerCollision(ignoredA, ignoredB, false);
        world.Frame(Step);
        // Lifting the rule takes effect at the next step without any movement: an ignored pair now
        // enters, while a pair that was already touching just stays.
        Assert.Equal(ignored ? "Enter:other" : "Stay:other", log.Events[^1]);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_contacts_but_still_reports_them()
    {
        var world = new World();
        var post = Add(world, "post", Shape.Box, new Vector3(0, 5, 0));
        // Gravity is switched on here to show that being kinematic overrides it. Crate and floor
        // each overlap the post by 0.1, from the side and from below.
        var body = Body(post, kinematic: true, gravity: true);
        var crate = Add(world, "crate", Shape.Box, new Vector3(0.9f, 5, 0));
        var crateBody = Body(crate);
        var postLog = Log(post);
        var floorLog = Log(Add(world, "floor", Shape.Box, new Vector3(0, 4.1f, 0)));

        for (int i = 0; i < 20; i++) world.Frame(Step);

        Assert.Equal(new Vector3(0, 5, 0), post.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Contains("Enter:crate", postLog.Events);
        Assert.Contains("Enter:floor", postLog.Events);
        Assert.Contains("Enter:post", floorLog.Events);
        // The dynamic crate was pushed clear of the post; the post did not give way.
        Assert.True(crate.Transform.Position.X > 0.99f - 0.01f);
        // Being pushed out moves the crate's position but must leave no velocity behind.
        Assert.Equal(Vector3.Zero, crateBody.Velocity);
    }

    [Fact]
    public void Colliders_of_one_body_never_touch_each_other_and_static_colliders_never_touch_at_all()
    {
        var world = new World();
        var hull = Add(world, "hull", Shape.Box, Vector3.Zero);
        Body(hull, kinematic: true);
        // The mast sits at the hull's own origin, so the two overlap deeply, but both belong to
        // the hull's body. The rocks overlap by 0.5 and have no body at all.
        var mast = new GameObject(world, "mast", hull.Transform).AddComponent<CapsuleCollider>();
        var rockA = Add(world, "rockA", Shape.Sphere, new Vector3(10, 0, 0));
        Add(world, "rockB", Shape.Sphere, new Vector3(10.5f, 0, 0));
        var hullLog = Log(hull);
        var mastLog = Log(mast);
        var rockLog = Log(rockA);

        world.Frame(Step);

        Assert.Empty(hullLog.Events);
        Assert.Empty(mastLog.Events);
        Assert.Empty(rockLog.Events);
    }

    [Fact]
    public void Turning_a_solid_collider_into_a_trigger_mid_contact_ends_the_collision_and_starts_a_trigger()
    {
        var world = new World();
        var ball = Add(world, "ball", Shape.Sphere, new Vector3(-0.9f, 0, 0));
        Body(ball, kinematic: true);
        var wall = Add(world, "wall", Shape.Box, Vector3.Zero);
        var log = Log(wall);
        world.Frame(Step);

        ball.IsTrigger = true;
        // The ball has not moved, so the change of kind alone causes the events. This frame gives
        // both the Exit and the TriggerEnter, in that order, and the next one the TriggerStay.
        world.Frame(Step);
        world.Frame(Step);

        Assert.Equal(["Enter:ball", "Exit:ball", "TriggerEnter:ball", "TriggerStay:ball"], log.Events);
    }
}
