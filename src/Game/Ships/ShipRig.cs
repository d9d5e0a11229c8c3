/*
 * Poses a ship's mast bones and root bone from its heading and velocity, one step per Animate
 * call. Wire supplies the bones first; until then Animate has no mast to turn and no hull to tilt.
 * No smoothing state is kept here: each call blends from the rotation a bone already has toward a
 * freshly computed target.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The masts lean toward the course and the hull heels into the turn and lifts its bow as it speeds up.</summary>
internal sealed class ShipRig
{
    private Transform? _rootBone;
    private List<Transform> _mastBones = new();
    private List<float> _maxMastRotationAngles = new();
    private readonly float _mastRotationSpeed = 10f;
    private readonly float _sideRotationSpeed = 3f;
    private readonly float _maxSideRotationAngle = 30f;
    private readonly float _accelerationAngleMultiplier = 30f;
    private readonly float _minRotationSpeed = 5f;

    public void Wire(Transform? rootBone, IReadOnlyList<Transform> mastBones, IReadOnlyList<float> maxMastRotationAngles)
    {
        _rootBone = rootBone;
        _mastBones = new List<Transform>(mastBones);
        _maxMastRotationAngles = new List<float>(maxMastRotationAngles);
    }

    public void Animate(Transform ship, Vector3 navigationDirection, Vector3 velocity, Vector3 previousVelocity, float dt)
    {
        var shipRotation = ship.Rotation;
        var forward = ship.Forward;
        // A direction no longer than 0.001 counts as not steering, as it gives LookRotation
        // nothing to face; the masts then ease back in line with the hull.
        bool steering = navigationDirection.LengthSquared() > 1e-6f;
        var look = steering ? Rotations.LookRotation(navigationDirection, Vector3.UnitY) : shipRotation;
        // At dt 0.02 a mast covers 0.2 of the remaining way.
        float mastBlend = MathExt.Clamp01(dt * _mastRotationSpeed);
        for (int i = 0; i < _mastBones.Count; i++)
        {
            float maxAngle = i < _maxMastRotationAngles.Count ? _maxMastRotationAngles[i] : 0f;
            var target = steering ? Rotations.RotateTowards(shipRotation, look, maxAngle) : shipRotation;
            _mastBones[i].Rotation = Rotations.Nlerp(_mastBones[i].Rotation, target, mastBlend);
        }

        if (_rootBone is null) return;
        float v = Vector3.Dot(forward, velocity);
        float roll = 0f;
        if (v > _minRotationSpeed)
        {
            roll = Math.Clamp(StarboardAngle(forward, velocity), -_maxSideRotationAngle, _maxSideRotationAngle);
        }
        // Gain in forward speed since the previous velocity, 30 degrees per unit: from 5.0 to 5.1
        // the pitch is -3.
        float pitch = -_accelerationAngleMultiplier * (v - Vector3.Dot(forward, previousVelocity));
        var heel = shipRotation * Rotations.Euler(pitch, 0f, roll);
        _rootBone.Rotation = Rotations.Nlerp(_rootBone.Rotation, heel, MathExt.Clamp01(dt * _sideRotationSpeed));
    }

    /// <summary>Signed angle in degrees from <paramref name="from"/> to <paramref name="to"/> about up; positive to starboard (and dead ahead).</summary>
    public static float StarboardAngle(Vector3 from, Vector3 to)
    {
        // From (0,0,1) to (1,0,0) cross is -1, so the result is +90.
        float cross = from.X * to.Z - from.Z * to.X;
        return MathExt.Angle(from, to) * (cross <= 0f ? 1f : -1f);
    }
}
