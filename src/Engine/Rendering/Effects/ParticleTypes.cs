using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>One live particle, simulated on the CPU and drawn as a camera-facing quad.</summary>
public struct Particle
{
    /// <summary>World position (or local, for local simulation space).</summary>
    public Vector3 Position;
    /// <summary>Velocity in units per second.</summary>
    public Vector3 Velocity;
    /// <summary>Seconds lived.</summary>
    public float Age;
    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;
    /// <summary>Size at birth (quad edge in world units).</summary>
    public float StartSize;
    /// <summary>Current size.</summary>
    public float Size;
    /// <summary>Colour at birth.</summary>
    public Color StartColor;
    /// <summary>Current colour.</summary>
    public Color Color;
    /// <summary>Rotation of the quad about the view axis, radians.</summary>
    public float Rotation;
    /// <summary>Turning speed, radians per second.</summary>
    public float AngularVelocity;
}

/// <summary>How particles blend.</summary>
public enum ParticleBlend
{
    /// <summary>Alpha blending (smoke, splashes).</summary>
    Alpha,
    /// <summary>Additive (fire, sparks, flashes).</summary>
    Additive,
}

/// <summary>Where particles live once emitted.</summary>
public enum SimulationSpace
{
    /// <summary>In the world: moving the emitter leaves them behind (wakes, smoke).</summary>
    World,
    /// <summary>Relative to the emitter's transform: they move with it (a flame on a fuse).</summary>
    Local,
}

/// <summary>A value picked uniformly between two ends (both included) for each particle.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    /// <summary>A range that always gives one value.</summary>
    public FloatRange(float value) : this(value, value) { }

    /// <summary>A constant range.</summary>
    public static implicit operator FloatRange(float value) => new(value, value);

    /// <summary>True when both ends are the same value.</summary>
    public bool IsConstant => Min == Max;

    /// <summary>A value of the range; a constant range takes nothing from the random source.</summary>
    public float Pick(GameRandom random) => Min == Max ? Min : random.Range(Min, Max);
}

/// <summary>A colour picked at random between two colours (a uniform blend) for each particle.</summary>
public readonly record struct ColorRange(Color A, Color B)
{
    /// <summary>A range that always gives one colour.</summary>
    public ColorRange(Color color) : this(color, color) { }

    /// <summary>A constant range.</summary>
    public static implicit operator ColorRange(Color color) => new(color, color);

    /// <summary>A colour of the range; a constant range takes nothing from the random source.</summary>
    public Color Pick(GameRandom random) => A == B ? A : Color.Lerp(A, B, random.Value);
}

/// <summary>A burst: <paramref name="Count"/> particles at once, <paramref name="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>The form particles are born in.</summary>
public enum EmitterShapeKind
{
    /// <summary>At the emitter, moving along its forward (+z).</summary>
    Point,
    /// <summary>Inside a ball, moving outward from its centre.</summary>
    Sphere,
    /// <summary>Inside the forward half of a ball, moving outward.</summary>
    Hemisphere,
    /// <summary>From a disc across the forward axis, spreading within a cone around forward.</summary>
    Cone,
    /// <summary>Inside a box, moving along forward.</summary>
    Box,
    /// <summary>Inside a flat disc in the emitter's horizontal (x–z) plane, moving outward in that plane.</summary>
    Circle,
}

/// <summary>
/// Where and in which direction particles are born, in the emitter's frame turned by <see cref="Rotation"/>.
/// The emitter's scale does not change the shape.
/// </summary>
public readonly record struct EmitterShape
{
    /// <summary>Which shape.</summary>
    public EmitterShapeKind Kind { get; init; }

    /// <summary>Radius of spheres, hemispheres, cone bases and circles.</summary>
    public float Radius { get; init; }

    /// <summary>Half-angle of a cone, degrees (0 to 89).</summary>
    public float Angle { get; init; }

    /// <summary>Edge lengths of a box.</summary>
    public Vector3 Size { get; init; }

    /// <summary>Euler angles (degrees) turning the shape within the emitter: (-90, 0, 0) points a cone up.</summary>
    public Vector3 Rotation { get; init; }

    /// <summary>0 keeps the shape's directions, 1 makes every direction random; in between blends.</summary>
    public float RandomizeDirection { get; init; }

    /// <summary>At the emitter, along forward.</summary>
    public static EmitterShape Point => new() { Kind = EmitterShapeKind.Point };

    /// <summary>Inside a ball of the given radius, outward.</summary>
    public static EmitterShape Sphere(float radius) => new() { Kind = EmitterShapeKind.Sphere, Radius = radius };

    /// <summary>Inside the forward half-ball, outward.</summary>
    public static EmitterShape Hemisphere(float radius) => new() { Kind = EmitterShapeKind.Hemisphere, Radius = radius };

    /// <summary>A cone around forward with a half-angle in degrees and a base radius.</summary>
    public static EmitterShape Cone(float angle, float radius) => new() { Kind = EmitterShapeKind.Cone, Angle = angle, Radius = radius };

    /// <summary>Inside a box, along forward.</summary>
    public static EmitterShape Box(Vector3 size) => new() { Kind = EmitterShapeKind.Box, Size = size };

    /// <summary>Inside a horizontal disc, outward in its plane.</summary>
    public static EmitterShape Circle(float radius) => new() { Kind = EmitterShapeKind.Circle, Radius = radius };

    /// <summary>The same shape turned by Euler angles in degrees.</summary>
    public EmitterShape Rotated(Vector3 eulerDegrees) => this with { Rotation = eulerDegrees };

    /// <summary>A birth position and unit direction in the shape's own frame (before <see cref="Rotation"/>).</summary>
    public void Sample(GameRandom random, out Vector3 position, out Vector3 direction)
    {
        switch (Kind)
        {
            case EmitterShapeKind.Sphere:
            case EmitterShapeKind.Hemisphere:
            {
                var p = random.InsideUnitSphere;
                if (Kind == EmitterShapeKind.Hemisphere) p.Z = MathF.Abs(p.Z);
                float len = p.Length();
                direction = len > 1e-5f ? p / len : Vector3.UnitZ;
                position = p * Radius;
                break;
            }
            case EmitterShapeKind.Cone:
            {
                var d = random.InsideUnitCircle;
                float tan = MathF.Tan(Math.Clamp(Angle, 0f, 89f) * Rotations.Deg2Rad);
                position = new Vector3(d.X * Radius, d.Y * Radius, 0f);
                direction = Vector3.Normalize(new Vector3(d.X * tan, d.Y * tan, 1f));
                break;
            }
            case EmitterShapeKind.Box:
                position = new Vector3((random.Value - 0.5f) * Size.X, (random.Value - 0.5f) * Size.Y, (random.Value - 0.5f) * Size.Z);
                direction = Vector3.UnitZ;
                break;
            case EmitterShapeKind.Circle:
            {
                float angle = random.Value * MathF.Tau;
                // The square root spreads births evenly over the disc instead of crowding the centre.
                float r = Radius * MathF.Sqrt(random.Value);
                direction = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
                position = direction * r;
                break;
            }
            default:
                position = Vector3.Zero;
                direction = Vector3.UnitZ;
                break;
        }

        if (RandomizeDirection > 0f)
        {
            var blended = Vector3.Lerp(direction, random.OnUnitSphere, Math.Clamp(RandomizeDirection, 0f, 1f));
            float len = blended.Length();
            direction = len > 1e-5f ? blended / len : direction;
        }
    }
}
