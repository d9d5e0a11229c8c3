using System.Numerics;

namespace Brinewatch.Engine;

public sealed partial class ParticleSystem
{
    // A tiny looping duration against a long frame must not spin; later cycles are simply skipped.
    private const int MaxCyclesPerFrame = 64;

    /// <summary>
    /// Where a particle is in the world: local-space particles are relative to the emitter's position and
    /// rotation (its scale is not applied, as at emission).
    /// </summary>
    public Vector3 WorldPositionOf(in Particle particle) =>
        _space == SimulationSpace.Local ? Transform.Position + Vector3.Transform(particle.Position, Transform.Rotation) : particle.Position;

    /// <inheritdoc />
    protected internal override void LateUpdate() =>
        Simulate(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    private void Simulate(float dt)
    {
        if (_paused || !(dt > 0f)) return;
        if (_count > 0) Advance(dt);
        if (!_playing) return;
        if (_emitting) EmitFor(dt);
        else _time += dt;
        // A finished one-shot effect stops once everything it made (child systems included) is gone.
        if (!_emitting && _count == 0 && !ChildrenAlive()) _playing = false;
    }

    private bool ChildrenAlive()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (AliveInTree(t.GetChild(i))) return true;
        return false;
    }

    private void Advance(float dt)
    {
        var gravity = World.Physics.Gravity * (GravityModifier * dt);
        if (_space == SimulationSpace.Local && GravityModifier != 0f) gravity = Transform.InverseTransformDirection(gravity);
        float keep = Drag > 0f ? MathF.Exp(-Drag * dt) : 1f;
        var particles = _particles.AsSpan(0, _count);
        int n = particles.Length;
        for (int i = 0; i < n;)
        {
            ref var p = ref particles[i];
            float age = p.Age + dt;
            if (age >= p.Lifetime)
            {
                // The last one takes the dead one's place and is advanced there in turn.
                p = particles[--n];
                continue;
            }
            p.Age = age;
            var velocity = (p.Velocity + gravity) * keep;
            p.Velocity = velocity;
            p.Position += velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }
        _count = n;
        _lookStale = true;
    }

    /// <summary>Brings every live particle's size and colour up to its age.</summary>
    private void RefreshLook()
    {
        _lookStale = false;
        var sizeCurve = _sizeOverLifetime;
        var colorCurve = _colorOverLifetime;
        var particles = _particles;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref particles[i];
            float t = p.Age / p.Lifetime;
            p.Size = sizeCurve is null ? p.StartSize : p.StartSize * sizeCurve.Evaluate(t);
            p.Color = colorCurve is null ? p.StartColor : p.StartColor * colorCurve.Evaluate(t);
        }
    }

    private void EmitFor(float dt)
    {
        float delay = MathF.Max(0f, StartDelay);
        float duration = MathF.Max(Duration, 1e-3f);
        float t0 = _time;
        float t1 = t0 + dt;
        _time = t1;

        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (t1 <= delay)
        {
            _lastEmitterPosition = position;
            _hasLastEmitterPosition = true;
            return;
        }

        // Emission time runs from 0 at the end of the delay; [a, b) is this frame's share of it.
        float a = MathF.Max(t0 - delay, 0f);
        float b = t1 - delay;
        if (!Looping && b >= duration)
        {
            b = duration;
            _emitting = false;
        }

        var from = _hasLastEmitterPosition ? _lastEmitterPosition : position;
        _rateCarry += RateOverTime * (b - a);
        if (_hasLastEmitterPosition && RateOverDistance > 0f) _distanceCarry += RateOverDistance * Vector3.Distance(from, position);
        // The small allowance keeps float sums such as 60 × (10 / 60) from falling just short of 10.
        int byTime = (int)(_rateCarry + 1e-4f);
        int byDistance = (int)(_distanceCarry + 1e-4f);
        _rateCarry -= byTime;
        _distanceCarry -= byDistance;
        int spread = byTime + byDistance;
        for (int k = 0; k < spread; k++)
        {
            // Spread births over the frame along the emitter's path so a fast wake is a line, not clumps.
            float f = (k + 1f) / spread;
            if (!EmitOne(Vector3.Lerp(from, position, f), rotation, (1f - f) * dt)) break;
        }

        if (Bursts.Count > 0)
        {
            float start = a, end = b;
            for (int cycle = 0; cycle < MaxCyclesPerFrame; cycle++)
            {
                FireBursts(start, MathF.Min(end, duration), position, rotation);
                if (end <= duration || !Looping) break;
                start = 0f;
                end -= duration;
            }
        }

        if (Looping)
        {
            float e = _time - delay;
            if (e >= duration) _time = delay + e % duration;
        }
        _lastEmitterPosition = position;
        _hasLastEmitterPosition = true;
    }

    private void FireBursts(float from, float to, Vector3 position, Quaternion rotation)
    {
        var bursts = Bursts;
        for (int i = 0; i < bursts.Count; i++)
        {
            var burst = bursts[i];
            if (burst.Time < from || burst.Time >= to) continue;
            for (int k = 0; k < burst.Count; k++)
                if (!EmitOne(position, rotation, 0f)) return;
        }
    }

    private bool EmitOne(Vector3 emitterPosition, Quaternion emitterRotation, float preAge)
    {
        if (_count >= _maxParticles) return false;
        if (_count == _particles.Length) Grow();

        _shape.Sample(_random, out var local, out var direction);
        if (!_shapeRotation.IsIdentity)
        {
            local = Vector3.Transform(local, _shapeRotation);
            direction = Vector3.Transform(direction, _shapeRotation);
        }
        float speed = StartSpeed.Pick(_random);
        Vector3 position, velocity;
        if (_space == SimulationSpace.Local)
        {
            position = local;
            velocity = direction * speed;
        }
        else
        {
            position = emitterPosition + Vector3.Transform(local, emitterRotation);
            velocity = Vector3.Transform(direction, emitterRotation) * speed;
        }

        ref var p = ref _particles[_count++];
        p.Lifetime = MathF.Max(StartLifetime.Pick(_random), 1e-3f);
        p.Age = preAge;
        p.Velocity = velocity;
        p.Position = position + velocity * preAge;
        p.StartSize = StartSize.Pick(_random);
        p.StartColor = StartColor.Pick(_random);
        p.Rotation = StartRotation.Pick(_random) * Rotations.Deg2Rad;
        p.AngularVelocity = AngularVelocity.Pick(_random) * Rotations.Deg2Rad;
        _lookStale = true;
        return true;
    }

    // The first time the buffer is outgrown it takes all the room the system may ever use: a pooled effect
    // then allocates once in its life, not at every new peak of a long fight.
    private void Grow()
    {
        int size = Math.Max(Math.Max(16, _particles.Length * 2), Math.Max(_maxParticles, 1));
        size = Math.Min(size, Math.Max(_maxParticles, 1));
        if (size > _particles.Length) Array.Resize(ref _particles, size);
    }

    private void ConvertSpace(SimulationSpace to)
    {
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        var inverse = Quaternion.Inverse(rotation);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            if (to == SimulationSpace.Local)
            {
                p.Position = Vector3.Transform(p.Position - origin, inverse);
                p.Velocity = Vector3.Transform(p.Velocity, inverse);
            }
            else
            {
                p.Position = origin + Vector3.Transform(p.Position, rotation);
                p.Velocity = Vector3.Transform(p.Velocity, rotation);
            }
        }
    }
}
