using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>
/// The root of an interface tree, drawn over the scene (screen-space overlay). Layout is in canvas units
/// scaled from a reference resolution (1280×720): the scale blends the width and height ratios in log
/// space by <see cref="MatchWidthOrHeight"/>, as a canvas scaler does. Canvases draw in ascending
/// <see cref="SortOrder"/> (ties in the order they were enabled); the last drawn is hit first.
/// A canvas placed under another interface element is laid out as an ordinary element of that tree.
/// </summary>
public sealed class Canvas : Behaviour
{
    private Vector2 _referenceResolution = new(1280f, 720f);
    private float _match = 0.5f;
    private int _sortOrder;
    private int _screenWidth = -1, _screenHeight = -1;
    private float _scale = 1f;
    private int _scaleGeneration = -1;
    private float _interfaceScale = 1f;
    private RectTransform? _rect;

    internal int EnableSequence;

    /// <summary>Resolution the layout is authored at.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (_referenceResolution == value) return;
            _referenceResolution = Vector2.Max(value, Vector2.One);
            Generation++;
        }
    }

    /// <summary>0 scales by width only, 1 by height only; 0.5 (default) is the log-space middle.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (_match == value) return;
            _match = value;
            Generation++;
        }
    }

    /// <summary>Draw order among canvases: higher draws later (on top) and is hit first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            if (IsActiveAndEnabled) World.Ui.CanvasOrderChanged();
        }
    }

    /// <summary>Screen pixels per canvas unit for the current screen size.</summary>
    public float ScaleFactor
    {
        get { Refresh(); return _scale; }
    }

    /// <summary>The canvas size in canvas units (the screen divided by the scale).</summary>
    public Vector2 Size
    {
        get { Refresh(); return new Vector2(_screenWidth / _scale, _screenHeight / _scale); }
    }

    /// <summary>The canvas's rect transform (added when missing).</summary>
    public RectTransform RectTransform => _rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Changes whenever the scale or size changes; the layout of the tree follows it.</summary>
    internal int Generation { get; private set; }

    /// <summary>Scale for a screen size, reference and match; exposed for tests and tools.</summary>
    public static float ComputeScale(Vector2 screen, Vector2 reference, float match)
    {
        float lw = MathF.Log2(MathF.Max(1f, screen.X) / reference.X);
        float lh = MathF.Log2(MathF.Max(1f, screen.Y) / reference.Y);
        return MathF.Pow(2f, lw + (lh - lw) * match);
    }

    /// <summary>
    /// The automatic scale times the player's interface scale, no larger than leaves the canvas
    /// <see cref="UiSystem.MinimumCanvasSize"/> in a window that holds it; a smaller window keeps the automatic fit.
    /// </summary>
    public static float ScaledFor(Vector2 screen, float automatic, float interfaceScale)
    {
        float wanted = automatic * interfaceScale;
        var min = UiSystem.MinimumCanvasSize;
        float largest = MathF.Min(MathF.Max(1f, screen.X) / min.X, MathF.Max(1f, screen.Y) / min.Y);
        // The width/height blend alone would leave a 21:9 window about 620 units tall and a 16:10 one under 1280
        // wide, where the menu's panels no longer fit: a window that holds the minimum always gets it.
        if (largest >= 1f) return MathF.Min(wanted, largest);
        // A window smaller than the minimum keeps the automatic fit, as it had before any scale was chosen.
        return MathF.Max(MathF.Min(wanted, largest), MathF.Min(automatic, wanted));
    }

    internal void Refresh()
    {
        var screen = World.Screen;
        float userScale = World.Ui.InterfaceScale;
        if (screen.Width != _screenWidth || screen.Height != _screenHeight || userScale != _interfaceScale)
        {
            _screenWidth = screen.Width;
            _screenHeight = screen.Height;
            _interfaceScale = userScale;
            Generation++;
        }
        if (_scaleGeneration == Generation) return;
        _scaleGeneration = Generation;
        var size = new Vector2(_screenWidth, _screenHeight);
        _scale = ScaledFor(size, ComputeScale(size, _referenceResolution, _match), userScale);
    }

    internal override void EngineEnable()
    {
        RectTransform.MarkLayoutDirty();
        World.Ui.AddCanvas(this);
    }

    internal override void EngineDisable()
    {
        World.Ui.RemoveCanvas(this);
        if (GameObject.GetComponent<RectTransform>() is { } rect) rect.MarkLayoutDirty();
    }

    internal override void EngineDestroy() => World.Ui.RemoveCanvas(this);
}
