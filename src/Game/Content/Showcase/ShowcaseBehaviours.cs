using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Lobs a ball on a true ballistic arc from a muzzle to a point, splashes where it lands, and repeats.</summary>
public sealed class ShowcaseBall : Behaviour
{
    /// <summary>Where the ball leaves.</summary>
    public Vector3 Muzzle;

    /// <summary>Where it should come down.</summary>
    public Vector3 Target;

    /// <summary>Horizontal speed of the shot.</summary>
    public float HorizontalVelocity = 14f;

    /// <summary>The one-shot splash copied where the ball lands.</summary>
    public Template? Splash;

    /// <summary>The muzzle flash and smoke played at each shot.</summary>
    public ParticleSystem? MuzzleSmoke;

    /// <summary>Splashes made so far.</summary>
    public int Splashes { get; private set; }

    /// <summary>Seconds between landing and the next shot.</summary>
    public float Pause = 1.2f;

    /// <summary>Shots fired so far.</summary>
    public int Shots { get; private set; }

    private Vector3 _velocity;
    private float _wait;
    private bool _flying;
    private TrailRenderer? _trail;
    private Billboard? _ball;

    protected override void Awake()
    {
        _trail = GetComponent<TrailRenderer>();
        _ball = GetComponent<Billboard>();
    }

    /// <summary>Fires at once.</summary>
    public void Fire()
    {
        Transform.Position = Muzzle;
        _trail?.Clear();
        var flat = new Vector3(Target.X - Muzzle.X, 0f, Target.Z - Muzzle.Z);
        float distance = flat.Length();
        float time = MathF.Max(0.1f, distance / HorizontalVelocity);
        float vertical = (Target.Y - Muzzle.Y) / time + 0.5f * 9.81f * time;
        _velocity = Vector3.Normalize(flat) * HorizontalVelocity + new Vector3(0f, vertical, 0f);
        _flying = true;
        if (_ball is not null) _ball.Enabled = true;
        MuzzleSmoke?.Play();
        Shots++;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (!_flying)
        {
            _wait -= dt;
            if (_wait <= 0f) Fire();
            return;
        }
        _velocity += new Vector3(0f, -9.81f * dt, 0f);
        var p = Transform.Position + _velocity * dt;
        Transform.Position = p;
        if (p.Y <= Target.Y && _velocity.Y < 0f)
        {
            _flying = false;
            _wait = Pause;
            if (_ball is not null) _ball.Enabled = false;
            if (Splash is not null)
            {
                var splash = Splash.Instantiate(World, new Vector3(p.X, 0f, p.Z), Quaternion.Identity);
                splash.GetComponent<ParticleSystem>()?.Play();
                Splashes++;
            }
        }
    }
}

/// <summary>Moves a marker over the sea from the on-screen joystick.</summary>
public sealed class JoystickMarker : Behaviour
{
    /// <summary>The joystick read every frame.</summary>
    public Joystick? Joystick;

    /// <summary>Units per second at full deflection.</summary>
    public float Speed = 8f;

    /// <summary>How far from its start the marker may roam.</summary>
    public float Range = 25f;

    private Vector3 _home;

    protected override void Start() => _home = Transform.Position;

    protected override void Update()
    {
        if (Joystick is null) return;
        var move = new Vector3(Joystick.Horizontal, 0f, Joystick.Vertical) * (Speed * Time.DeltaTime);
        var p = Transform.Position + move;
        var offset = p - _home;
        if (offset.Length() > Range) p = _home + Vector3.Normalize(offset) * Range;
        Transform.Position = p;
    }
}
