/*
 * Runs small physics scenes and compares the bodies with closed-form results for flight, drag,
 * force modes, rotation, constraints and collisions. The Add, Body, Near and Step helpers come
 * from the static Scene3D import; a test places its colliders, attaches bodies, sets velocities or
 * forces and then advances the world with Frame(Step), one physics step per call at normal time
 * scale. Results are read from the bodies afterwards, so the number of frames is part of each
 * expectation.
 */
using System.Numerics;
using Brinewatch.Engine;
using static Brinewatch.Engine.Tests.Scene3D;

namespace Brinewatch.Engine.Tests;

public class PhysicsBodyTests
{
    [Theory]
    [InlineData(10, 45)]
    [InlineData(25, 45)]
    [InlineData(20, 30)]
    [InlineData(15, 60)]
    public void A_cannonball_lands_within_one_step_of_the_analytic_range(float horizontalSpeed, float elevationDegrees)
    {
        var world = new World();
        var ball = Add(world, "ball", Shape.Sphere, Vector3.Zero);
        ((SphereCollider)ball).Radius = 0.1f;
        var body = Body(ball, gravity: true);
        // The speed given is the horizontal part, so the vertical part is that speed times the
        // tangent of the elevation.
        float tan = MathF.Tan(elevationDegrees * Rotations.Deg2Rad);
        body.Velocity = new Vector3(horizontalSpeed, horizontalSpeed * tan, 0);

        int steps = 0;
        // The ball starts at height 0, so the step has to come before the height test or the loop
        // would end at once. The step limit stops a ball that never comes down.
        do { world.Frame(Step); steps++; } while (ball.Transform.Position.Y > 0f && steps < 10_000);

        // Flight time is 2·vy / g, so the range is 2·vx·vy / g: at 10 and 45 degrees, 200 / 9.81,
        // or about 20.4. Landing is noticed only at whole steps, hence the tolerance of one step's
        // travel.
        float range = 2f * horizontalSpeed * horizontalSpeed * tan / 9.81f;
        float oneStep = horizontalSpeed * Step;
        Assert.InRange(ball.Transform.Position.X, range - oneStep * 1.05f, range + oneStep * 1.05f);
        Assert.Equal(horizontalSpeed, body.Velocity.X, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(100f)]
    public void Linear_drag_divides_the_velocity_by_one_plus_drag_times_the_step(float drag)
    {
        var world = new World();
        var body = Body(Add(world, "b", Shape.Sphere, Vector3.Zero));
        body.Drag = drag;
        body.Velocity = new Vector3(3, 0, -4);

        world.Frame(Step);

        // Dividing, rather than subtracting a share, keeps strong drag from reversing the motion.
        // With drag 100 and a step of 0.02 the divisor is 3, so the speed falls from 5 to about
        // 1.67.
        Near(new Vector3(3, 0, -4) / (1f + drag * Step), body.Velocity, 1e-5f);
        // The position advances with the velocity after drag, not with the one set at the start.
        Near(body.Velocity * Step, body.Position, 1e-5f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 4f / 2f * Step)]
    [InlineData(ForceMode.Acceleration, 4f * Step)]
    [InlineData(ForceMode.Impulse, 4f / 2f)]
    [InlineData(ForceMode.VelocityChange, 4f)]
    public void Force_modes_scale_by_mass_and_step_as_named(ForceMode mode, float expectedSpeed)
    {
        var world = new World();
        var body = Body(Add(world, "b", Shape.Box, Vector3.Zero));
        body.Mass = 2f;
        body.AddForce(new Vector3(4, 0, 0), mode);

        world.Frame(Step);
        // The second step shows that nothing is applied twice: a force of 4 on mass 2 leaves 2 ×
        // 0.02 = 0.04, not 0.08.
        world.Frame(Step);

        // Forces last one step; impulses act once.
        Assert.Equal(expectedSpeed, body.Velocity.X, 5);
    }

    [Fact]
    public void Time_scale_zero_runs_no_steps_so_bodies_stay_put()
    {
        var world = new World();
        var body = Body(Add(world, "b", Shape.Sphere, new Vector3(0, 10, 0)), gravity: true);
        body.Velocity = new Vector3(5, 0, 0);
        world.Time.TimeScale = 0f;

        for (int i = 0; i < 10; i++) world.Frame(Step);
        Assert.Equal(new Vector3(0, 10, 0), body.Position);
        // Gravity is on, so an unchanged velocity shows that no step ran at all.
        Assert.Equal(new Vector3(5, 0, 0), body.Velocity);

        world.Time.TimeScale = 1f;
        world.Frame(Step);
        Assert.NotEqual(new Vector3(0, 10, 0), body.Position);
    }

    [Fact]
    public void Angular_velocity_turns_the_object_about_world_axes()
    {
        var world = new World();
        var body = Body(Add(world, "b", Shape.Box, Vector3.Zero));
        // Any angular drag would leave the turn short of the exact quarter.
        body.AngularDrag = 0f;
        body.AngularVelocity = new Vector3(0, MathF.PI, 0);

        for (int i = 0; i < 25; i++) world.Frame(Step);

        // Half a second at half a turn per second: a quarter turn, bow from +z to +x.
        Near(Vector3.UnitX, body.Transform.Forward, 1e-4f);
    }

    [Fact]
    public void Frozen_axes_neither_move_nor_turn()
    {
        var world = new World();
        var body = Body(Add(world, "b", Shape.Capsule, Vector3.Zero), gravity: true);
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        body.Velocity = new Vector3(1, 0, 0);
        body.AngularVelocity = new Vector3(0, 3, 0);

        for (int i = 0; i < 10; i++) world.Frame(Step);

        // Compared exactly: gravity must not leave even a rounding trace on the frozen axis, while
        // x still moves freely.
        Assert.Equal(0f, body.Position.Y);
        Assert.Equal(10 * Step, body.Position.X, 4);
        Assert.Equal(Quaternion.Identity, body.Rotation);
    }

    [Fact]
    public void A_kinematic_move_lands_at_the_next_step_and_shoves_what_it_meets()
    {
        var world = new World();
        var paddle = Body(Add(world, "paddle", Shape.Box, Vector3.Zero), kinematic: true);
        var ball = Body(Add(world, "ball", Shape.Sphere, new Vector3(1.0f, 0, 0)));

        paddle.MovePosition(new Vector3(0.2f, 0, 0));
        // MovePosition only records the target; the body stays where it is until the step.
        Assert.Equal(Vector3.Zero, paddle.Position);
        world.Frame(Step);

        Assert.Equal(new Vector3(0.2f, 0, 0), paddle.Position);
        // The paddle moved at 10 units per second; the ball leaves at least that fast, clear of it.
        Assert.Equal(0.2f / Step, ball.Velocity.X, 3);
        // Box and ball touch when their centres are 1 apart, so a paddle at 0.2 puts the ball at
        // 1.2 or beyond, give or take 0.01.
        Assert.True(ball.Position.X >= 1.2f - 0.01f, $"ball at {ball.Position.X}");
    }

    [Fact]
    public void Two_dynamic_bodies_share_the_push_by_mass()
    {
        var world = new World();
        // The centres start 0.9 apart, an overlap of about 0.1 that the step must also push out,
        // as the gap check at the end confirms.
        var light = Body(Add(world, "light", Shape.Sphere, new Vector3(-0.45f, 0, 0)));
        var heavy = Body(Add(world, "heavy", Shape.Sphere, new Vector3(0.45f, 0, 0)));
        heavy.Mass = 3f;
        light.Velocity = new Vector3(4, 0, 0);

        world.Frame(Step);

        // Momentum is kept and the closing speed is gone.
        Assert.Equal(4f, light.Velocity.X + 3f * heavy.Velocity.X, 4);
        // Both conditions together fix the result: the momentum of 4 spread over a total mass of 4
        // leaves both bodies moving at 1.
        Assert.Equal(light.Velocity.X, heavy.Velocity.X, 4);
        float gap = heavy.Position.X - light.Position.X;
        Assert.InRange(gap, 0.99f, 1.01f);
    }
}
