using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>
/// A CPU particle system (play, stop, clear, is-playing). The renderer draws <see cref="Particles"/> as
/// camera-facing quads in batches; nothing per particle reaches the GPU as a mesh.
/// <para>
/// It simulates in LateUpdate, after game code has moved its object this frame, by the game's frame
/// delta (so a time scale of 0 freezes it) unless <see cref="UseUnscaledTime"/> is set. Randomness comes
/// from a source of its own seeded from the world's, so effects never shift the game's random sequence
/// frame by frame yet replay identically for a given world seed.
/// </para>
/// </summary>
public sealed partial class ParticleSystem : Behaviour
{
    // Storage comes with the first particle: most copies of an effect (a pooled ship's smoke) never emit.
    private Particle[] _particles = [];
    private int _count;
    private int _maxParticles = 1000;
    private SimulationSpace _space = SimulationSpace.World;
    private EmitterShape _shape = EmitterShape.Cone(25f, 1f);
    private Quaternion _shapeRotation = Quaternion.Identity;
    private readonly GameRandom _random = new();
    private int _randomSeed;

    private bool _playing;
    private bool _paused;
    private bool _emitting;
    private bool _resumeOnEnable;
    private float _time;
    private float _rateCarry;
    private float _distanceCarry;
    private Vector3 _lastEmitterPosition;
    private bool _hasLastEmitterPosition;
    private FloatCurve? _sizeOverLifetime;
    private Gradient? _colorOverLifetime;
    // Size and colour only matter to whoever looks at the particles, so they are worked out on demand.
    private bool _lookStale;

    /// <summary>The live particles, in no particular order.</summary>
    public ReadOnlySpan<Particle> Particles
    {
        get
        {
            if (_lookStale) RefreshLook();
            return _particles.AsSpan(0, _count);
        }
    }

    /// <summary>Number of live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>How the particles blend.</summary>
    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;

    /// <summary>Soft round sprite (true) or hard square (false).</summary>
    public bool SoftSprite { get; set; } = true;

    /// <summary>True when positions are relative to the system's transform (see <see cref="SimulationSpace"/>).</summary>
    public bool LocalSpace
    {
        get => _space == SimulationSpace.Local;
        set => SimulationSpace = value ? SimulationSpace.Local : SimulationSpace.World;
    }

    /// <summary>Where particles live; switching carries the live ones over without a jump.</summary>
    public SimulationSpace SimulationSpace
    {
        get => _space;
        set
        {
            if (_space == value) return;
            if (_count > 0) ConvertSpace(value);
            _space = value;
        }
    }

    // ---- main module -----------------------------------------------------------------------

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Whether emission cycles repeat; a system that does not loop stops by itself once its particles are gone.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Starts playing whenever the component becomes enabled and active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds between Play and the first emission.</summary>
    public float StartDelay { get; set; }

    /// <summary>Seconds each particle lives.</summary>
    public FloatRange StartLifetime { get; set; } = 5f;

    /// <summary>Speed along the shape's direction at birth, units per second.</summary>
    public FloatRange StartSpeed { get; set; } = 5f;

    /// <summary>Quad edge at birth, world units.</summary>
    public FloatRange StartSize { get; set; } = 1f;

    /// <summary>Colour at birth, a random blend between two colours.</summary>
    public ColorRange StartColor { get; set; } = Color.White;

    /// <summary>Quad rotation at birth, degrees.</summary>
    public FloatRange StartRotation { get; set; }

    /// <summary>Quad turning speed, degrees per second.</summary>
    public FloatRange AngularVelocity { get; set; }

    /// <summary>Share of the physics world's gravity that pulls the particles; negative lifts them.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Velocity lost per second as a rate: each second the speed falls by a factor e^-Drag.</summary>
    public float Drag { get; set; }

    /// <summary>Simulate by real (unscaled) time, so the effect keeps moving while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Most particles alive at once; storage grows up to this and then stays.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(0, value);
            if (_count > _maxParticles) _count = _maxParticles;
        }
    }

    /// <summary>A fixed seed for this system's random source; 0 (the default) seeds it from the world's.</summary>
    public int RandomSeed
    {
        get => _randomSeed;
        set
        {
            _randomSeed = value;
            if (value != 0) _random.SetSeed(value);
        }
    }

    // ---- emission and shape ----------------------------------------------------------------

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Particles per unit the emitter travels while emitting (wakes, trails of puffs).</summary>
    public float RateOverDistance { get; set; }

    /// <summary>Bursts within each cycle.</summary>
    public List<ParticleBurst> Bursts { get; } = new();

    /// <summary>Where particles are born and which way they go.</summary>
    public EmitterShape Shape
    {
        get => _shape;
        set
        {
            _shape = value;
            _shapeRotation = value.Rotation == Vector3.Zero ? Quaternion.Identity : Rotations.Euler(value.Rotation);
        }
    }

    // ---- over lifetime ---------------------------------------------------------------------

    /// <summary>Size factor over the particle's life (0 at birth, 1 at death); null keeps the start size.</summary>
    public FloatCurve? SizeOverLifetime
    {
        get => _sizeOverLifetime;
        set
        {
            // Particles already simulated keep the size of the curve they were simulated under.
            if (_lookStale) RefreshLook();
            _sizeOverLifetime = value;
        }
    }

    /// <summary>Colour factor over the particle's life, multiplied with its start colour; null keeps the start colour.</summary>
    public Gradient? ColorOverLifetime
    {
        get => _colorOverLifetime;
        set
        {
            if (_lookStale) RefreshLook();
            _colorOverLifetime = value;
        }
    }

    // ---- state -----------------------------------------------------------------------------

    /// <summary>True from Play until Stop, or until a non-looping system has finished and its particles are gone; false while paused.</summary>
    public bool IsPlaying => _playing && !_paused;

    /// <summary>True while paused by <see cref="Pause"/>.</summary>
    public bool IsPaused => _paused;

    /// <summary>True while new particles are being made (playing, within the cycle, delay over).</summary>
    public bool IsEmitting => _playing && !_paused && _emitting && _time >= StartDelay;

    /// <summary>True when neither playing nor paused and no particle is left.</summary>
    public bool IsStopped => !_playing && !_paused && _count == 0;

    /// <summary>Seconds since Play within the current cycle, start delay included.</summary>
    public float PlaybackTime => _time;

    /// <summary>Slots allocated for particles (grows up to <see cref="MaxParticles"/>, never shrinks).</summary>
    internal int Capacity => _particles.Length;

    /// <summary>True while this system (and by default any child system) plays or still has particles.</summary>
    public bool IsEffectAlive(bool withChildren = true)
    {
        if (_playing || _count > 0) return true;
        if (!withChildren) return false;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (AliveInTree(t.GetChild(i))) return true;
        return false;
    }

    // ---- control ---------------------------------------------------------------------------

    /// <summary>
    /// Starts emitting from the beginning of a cycle, or resumes after <see cref="Pause"/>. A system that is
    /// still emitting is left alone; one that has stopped emitting (stopped, or a finished cycle whose
    /// particles still fly) starts again. By default child systems do the same.
    /// </summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForChildren(Transform, Command.Play, false);
    }

    /// <summary>
    /// Stops emitting; the particles already alive finish their lives unless <paramref name="clear"/> is set.
    /// <see cref="IsPlaying"/> is false at once. By default child systems stop too.
    /// </summary>
    public void Stop(bool clear = false, bool withChildren = true)
    {
        StopSelf(clear);
        if (withChildren) ForChildren(Transform, Command.Stop, clear);
    }

    /// <summary>Freezes the particles and the cycle until <see cref="Play"/>. By default child systems pause too.</summary>
    public void Pause(bool withChildren = true)
    {
        PauseSelf();
        if (withChildren) ForChildren(Transform, Command.Pause, false);
    }

    /// <summary>Removes every live particle at once (by default in child systems too); playing systems keep emitting.</summary>
    public void Clear(bool withChildren = true)
    {
        ClearSelf();
        if (withChildren) ForChildren(Transform, Command.Clear, false);
    }

    /// <summary>Emits particles now at the emitter, playing or not (up to <see cref="MaxParticles"/>).</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        for (int i = 0; i < count; i++)
            if (!EmitOne(position, rotation, 0f)) break;
    }

    private void PlaySelf()
    {
        if (_paused)
        {
            _paused = false;
            if (_playing) return;
        }
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _rateCarry = 0f;
        _distanceCarry = 0f;
        _hasLastEmitterPosition = false;
        ReserveForOneCycle();
    }

    /// <summary>
    /// A one-shot effect knows its most particles in advance: its bursts and its rate over its duration.
    /// Taking that room at once spares a fresh copy the chain of ever larger buffers.
    /// </summary>
    private void ReserveForOneCycle()
    {
        if (Looping || RateOverDistance > 0f) return;
        double most = 0;
        var bursts = Bursts;
        for (int i = 0; i < bursts.Count; i++) most += Math.Max(0, bursts[i].Count);
        double byTime = RateOverTime * (double)MathF.Max(Duration, 1e-3f);
        if (byTime > 0) most += Math.Ceiling(byTime) + 1;
        int size = (int)Math.Min(most, _maxParticles);
        if (size > _particles.Length) Array.Resize(ref _particles, size);
    }

    private void StopSelf(bool clear)
    {
        _playing = false;
        _emitting = false;
        _paused = false;
        if (clear) ClearSelf();
    }

    private void PauseSelf()
    {
        if (_playing || _count > 0) _paused = true;
    }

    private void ClearSelf()
    {
        _count = 0;
        // A pooled owner is usually moved before it plays again; do not emit along that jump.
        _hasLastEmitterPosition = false;
    }

    private enum Command { Play, Stop, Pause, Clear }

    // Walks the subtree below t (not t itself) without allocating; inactive branches are skipped.
    private static void ForChildren(Transform t, Command command, bool clear)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveInHierarchy) continue;
            var ps = child.GameObject.GetComponent<ParticleSystem>();
            if (ps is not null)
            {
                switch (command)
                {
                    case Command.Play: ps.PlaySelf(); break;
                    case Command.Stop: ps.StopSelf(clear); break;
                    case Command.Pause: ps.PauseSelf(); break;
                    case Command.Clear: ps.ClearSelf(); break;
                }
            }
            ForChildren(child, command, clear);
        }
    }

    private static bool AliveInTree(Transform t)
    {
        if (!t.GameObject.ActiveInHierarchy) return false;
        var ps = t.GameObject.GetComponent<ParticleSystem>();
        if (ps is not null && (ps._playing || ps._count > 0)) return true;
        for (int i = 0; i < t.ChildCount; i++)
            if (AliveInTree(t.GetChild(i))) return true;
        return false;
    }

    // ---- lifecycle -------------------------------------------------------------------------

    /// <inheritdoc />
    protected internal override void Awake()
    {
        if (_randomSeed == 0) _random.SetSeed((int)World.Random.NextUInt());
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        bool resume = _resumeOnEnable;
        _resumeOnEnable = false;
        if (PlayOnAwake || resume) PlaySelf();
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        // A pooled object switched off comes back clean, and picks up again if it was emitting.
        _resumeOnEnable = _playing && _emitting && !_paused;
        StopSelf(true);
        // A looping system fills its room again within moments of coming back; while its object waits in a
        // pool the room is let go, or every idle copy of a ship holds the smoke of its last fight.
        if (Looping) _particles = [];
    }

    internal override void EngineEnable() => World.Rendering.ParticleSystems.Add(this);

    internal override void EngineDisable() => World.Rendering.ParticleSystems.Remove(this);
}
