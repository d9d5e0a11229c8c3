using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Development aid: fires a ball at a target with the tower's aiming, to check the ballistics by eye.</summary>
public sealed class CannonTest : Behaviour
{
    /// <summary>The ball to launch; it needs a rigid body.</summary>
    public GameObject? Ball;

    /// <summary>What to aim at.</summary>
    public GameObject? Target;

    /// <summary>Horizontal launch speed.</summary>
    public float HorizontalVelocity = 20f;

    /// <summary>Aims at the target, puts the ball at the muzzle and launches it along the barrel.</summary>
    public void Shoot()
    {
        if (Ball is null || Target is null) return;
        Transform.Rotation = PhysicsMath.FullRotationToShoot(Transform.Position, Target.Transform.Position, HorizontalVelocity);
        Ball.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        var body = Ball.GetComponent<Rigidbody>();
        if (body is not null)
            body.Velocity = Transform.Forward * PhysicsMath.VelocityFromHorizontalVelocity(Transform, HorizontalVelocity);
    }
}
