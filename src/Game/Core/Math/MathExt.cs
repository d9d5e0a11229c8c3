using System.Numerics;

namespace Brinewatch.Game;

/// <summary>Vector helpers shared by steering, aiming and the camera (y up, x right, z forward, degrees).</summary>
public static class MathExt
{
    private const float Rad2Deg = 57.29578f;
    private const float Deg2Rad = 0.017453292f;

    /// <summary>The sea-plane part of a world vector: (x, z).</summary>
    public static Vector2 Vector3Flatten(Vector3 vector) => new(vector.X, vector.Z);

    /// <summary>A sea-plane vector back in the world: (x, 0, y).</summary>
    public static Vector3 Vector2Unfold(Vector2 vector) => new(vector.X, 0f, vector.Y);

    /// <summary>Unsigned angle in degrees; 0 when either vector is (nearly) zero.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float lengths = a.Length() * b.Length();
        if (lengths < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * Rad2Deg;
    }

    /// <summary>Signed angle from <paramref name="a"/> to <paramref name="b"/>; positive when b lies to the left of a seen from above.</summary>
    public static float SignedHorizontalAngle(Vector3 a, Vector3 b)
    {
        float sign = a.X * b.Z - a.Z * b.X >= 0f ? 1f : -1f;
        return Angle(a, b) * sign;
    }

    /// <summary>Turns a vector about the vertical axis; a positive heading turns +z toward +x.</summary>
    public static Vector3 RotateHeading(Vector3 vector, float headingDegrees)
    {
        float h = headingDegrees * Deg2Rad;
        float cos = MathF.Cos(h), sin = MathF.Sin(h);
        return new Vector3(vector.X * cos + vector.Z * sin, vector.Y, -vector.X * sin + vector.Z * cos);
    }

    /// <summary>The unit vector along v, or zero when v is shorter than 1e-5.</summary>
    public static Vector3 Normalise(Vector3 vector)
    {
        float length = vector.Length();
        return length > 1e-5f ? vector / length : Vector3.Zero;
    }

    /// <summary>The unit vector along v, or zero when v is shorter than 1e-5.</summary>
    public static Vector2 Normalise(Vector2 vector)
    {
        float length = vector.Length();
        return length > 1e-5f ? vector / length : Vector2.Zero;
    }

    /// <summary>x limited to [0, 1].</summary>
    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    /// <summary>a + (b − a) × clamp01(t).</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>a + (b − a) × clamp01(t).</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>
    /// Critically damped step from <paramref name="current"/> toward <paramref name="target"/>;
    /// <paramref name="rate"/> carries the speed between calls. It never overshoots the target.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float rate, float smoothTime, float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTarget = target;
        if (!float.IsPositiveInfinity(maxSpeed))
        {
            float maxChange = maxSpeed * smoothTime;
            change = Math.Clamp(change, -maxChange, maxChange);
        }
        target = current - change;
        float temp = (rate + omega * change) * deltaTime;
        rate = (rate - omega * temp) * e;
        float output = target + (change + temp) * e;
        if ((originalTarget - current) * (output - originalTarget) > 0f)
        {
            output = originalTarget;
            rate = 0f;
        }
        return output;
    }

    /// <summary>
    /// Critically damped step of a vector; the change is limited in length to maxSpeed × smoothTime.
    /// It never overshoots the target.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 rate, float smoothTime, float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTarget = target;
        if (!float.IsPositiveInfinity(maxSpeed))
        {
            float maxChange = maxSpeed * smoothTime;
            float lengthSquared = change.LengthSquared();
            if (lengthSquared > maxChange * maxChange) change = change / MathF.Sqrt(lengthSquared) * maxChange;
        }
        target = current - change;
        var temp = (rate + omega * change) * deltaTime;
        rate = (rate - omega * temp) * e;
        var output = target + (change + temp) * e;
        if (Vector3.Dot(originalTarget - current, output - originalTarget) > 0f)
        {
            output = originalTarget;
            rate = Vector3.Zero;
        }
        return output;
    }
}
