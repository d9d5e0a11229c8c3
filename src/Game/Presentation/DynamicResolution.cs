using System.Globalization;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Lowers or raises the render scale to hold the frame rate between two targets, and prints its state.</summary>
public sealed class DynamicResolution : Behaviour
{
    /// <summary>Where the state line is printed.</summary>
    public Text? ScreenText;

    /// <summary>Supplies the measured frame rate.</summary>
    public FpsCounter? FpsCounter;

    /// <summary>Upper bound of the render scale.</summary>
    public float MaxResolutionScale = 1f;

    /// <summary>Lower bound of the render scale.</summary>
    public float MinResolutionScale = 0.5f;

    /// <summary>Change of the scale per frame.</summary>
    public float ScaleIncrement = 0.001f;

    /// <summary>Smallest difference that is pushed to the renderer.</summary>
    public float ScaleMinimalChange = 0.05f;

    /// <summary>Below this the scale goes down.</summary>
    public float MinTargetFramerate = 40f;

    /// <summary>Above this the scale goes up.</summary>
    public float MaxTargetFramerate = 45f;

    private float _scale = 1f;
    private RenderSettings? _urp;
    private float _printedScale = float.NaN;
    private float _printedFps = float.NaN;
    private bool _pushed;

    /// <summary>The scale aimed at.</summary>
    public float Scale => _scale;

    /// <summary>
    /// A governor for a scene held to <paramref name="targetFps"/>: the 3D scene renders smaller while the frame
    /// rate stays under 85 % of the target, and grows back once it reaches 95 %, never below 60 % of the window's
    /// resolution. The interface always draws at full resolution.
    /// </summary>
    public static DynamicResolution ForTarget(World world, int targetFps)
    {
        float target = targetFps > 0 ? targetFps : 30f;
        var fps = new GameObject(world, "Render scale").AddComponent<FpsCounter>();
        var governor = fps.GameObject.AddComponent<DynamicResolution>();
        governor.FpsCounter = fps;
        governor.MinTargetFramerate = target * 0.85f;
        governor.MaxTargetFramerate = target * 0.95f;
        governor.MinResolutionScale = 0.6f;
        // A tenth of the range a second at 30 fps: a slow stretch shows within seconds, a stall does not.
        governor.ScaleIncrement = 0.04f / target;
        return governor;
    }

    protected override void Awake() => _urp = World.Rendering.Settings;

    // The scene that follows (a menu, another level) starts from the full scale, not from this one's slow stretch.
    protected override void OnDestroy()
    {
        if (_pushed && _urp is { RenderScaleFixed: false } urp) urp.RenderScale = MaxResolutionScale;
    }

    protected override void Update()
    {
        if (FpsCounter is null) return;
        float fps = FpsCounter.Fps;
        if (fps < 1f) return;

        if (fps < MinTargetFramerate) _scale = MathF.Max(MinResolutionScale, _scale - ScaleIncrement);
        else if (fps > MaxTargetFramerate) _scale = MathF.Min(MaxResolutionScale, _scale + ScaleIncrement);

        var urp = _urp ??= World.Rendering.Settings;
        // A scale the player chose is theirs: the governor follows it instead of pushing its own.
        if (urp.RenderScaleFixed) _scale = urp.RenderScale;
        else if (MathF.Abs(urp.RenderScale - _scale) > ScaleMinimalChange)
        {
            urp.RenderScale = _scale;
            _pushed = true;
        }

        // The line only changes when one of its printed figures does.
        if (ScreenText is not null && (_scale != _printedScale || fps != _printedFps))
        {
            _printedScale = _scale;
            _printedFps = fps;
            ScreenText.Value = string.Format(CultureInfo.InvariantCulture, "Scale: {0:F3} fps: {1:F3}", _scale, fps);
        }
    }
}
