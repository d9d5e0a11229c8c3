using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Ballistics of the cannonballs: free flight under constant gravity at a fixed horizontal speed.</summary>
public static class PhysicsMath
{
    /// <summary>Gravity, world units per second squared.</summary>
    public const float G = 9.81f;

    private const float Deg2Rad = 0.017453292f;
    private const float Rad2Deg = 57.29578f;

    /// <summary>Ground range of a flight that starts and ends at one height (not rounded).</summary>
    public static float DistanceBasedOnVelocityAndAngle(float maxAngleDegree, float horizontalVelocity) =>
        MathF.Tan(maxAngleDegree * Deg2Rad) * horizontalVelocity * 2f / G * horizontalVelocity;

    /// <summary>Heading toward the target in the sea plane, then the elevation that hits it.</summary>
    public static Quaternion FullRotationToShoot(Vector3 shooterPosition, Vector3 targetPosition, float horizontalVelocity)
    {
        var flat = targetPosition - shooterPosition;
        flat.Y = 0f;
        var look = Rotations.LookRotation(flat, Vector3.UnitY);
        return look * LimitedRotationToShoot(shooterPosition, targetPosition, horizontalVelocity);
    }

    /// <summary>The elevation alone, about the world right axis; the caller keeps its own heading.</summary>
    public static Quaternion LimitedRotationToShoot(Vector3 shooterPosition, Vector3 targetPosition, float horizontalVelocity) =>
        Rotations.AngleAxis(-ElevationToShoot(shooterPosition, targetPosition, horizontalVelocity), Vector3.UnitX);

    /// <summary>
    /// Elevation in degrees that reaches one unit above the target at the end of the flight time.
    /// A target straight above or at the shooter gives 90.
    /// </summary>
    public static float ElevationToShoot(Vector3 shooterPosition, Vector3 targetPosition, float horizontalVelocity)
    {
        float distance = PlanarDistance(shooterPosition, targetPosition);
        // With no ground distance the flight time is 0 and the vertical speed would be 0/0.
        if (distance == 0f) return 90f;
        float flightTime = distance / horizontalVelocity;
        float rise = targetPosition.Y - shooterPosition.Y + 1f;
        float verticalVelocity = rise / flightTime + flightTime * G * 0.5f;
        return MathF.Atan(verticalVelocity / horizontalVelocity) * Rad2Deg;
    }

    /// <summary>Distance in the sea plane (first and third coordinates).</summary>
    public static float PlanarDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Muzzle speed along a barrel whose horizontal share is <paramref name="horizontalVelocity"/>.</summary>
    public static float VelocityFromHorizontalVelocity(Transform transform, float horizontalVelocity)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return horizontalVelocity / MathF.Cos(transform.EulerAngles.X * Deg2Rad);
    }
}
