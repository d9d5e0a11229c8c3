using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// A place on an island where one building may stand; shows by its colours whether it is free. The colour is
/// not the only sign: a taken site carries its building, a free one the ruins of the last or nothing, the
/// site chosen for placing the sketch of the kind, and one the kind may not use a crossed circle
/// (<see cref="PlacementFeedback"/>). In high contrast the rings are drawn brighter and more solid.
/// </summary>
public sealed class ConstructionSite : Behaviour
{
    /// <summary>Name of the inner colour property of the site's material.</summary>
    public const string InsideColorId = "InsideColor";

    /// <summary>Name of the outer colour property of the site's material.</summary>
    public const string OutsideColorId = "OutsideColor";

    private static readonly Color InsideOccupied = new(0.6132076f, 0f, 0.05560103f, 1f);
    private static readonly Color OutsideOccupied = new(1f, 0.03018509f, 0f, 1f);

    /// <summary>Only the home base may stand here (level data).</summary>
    public bool BaseOnly;

    private GameObject? _ruins;
    private bool _occupied;
    private Color _insideColorOriginal;
    private Color _outsideColorOriginal;
    private Color _insideColorOccupied;
    private Color _outsideColorOccupied;
    private Material? _material;
    private bool _highContrastShown;

    /// <summary>Whether a building stands here; occupying clears the ruins of the last one.</summary>
    public bool Occupied
    {
        get => _occupied;
        set
        {
            _occupied = value;
            SetView();
            if (value && _ruins is not null)
            {
                if (_ruins.IsAlive) World.Destroy(_ruins);
                _ruins = null;
            }
        }
    }

    /// <summary>The ruins of the last building destroyed here.</summary>
    public GameObject? Ruins
    {
        set => _ruins = value;
    }

    /// <summary>The ruins held now (for checks).</summary>
    public GameObject? CurrentRuins => _ruins is { IsAlive: true } ? _ruins : null;

    protected override void Awake() => PrepareColors();

    // Sites show only while a building is placed, so the look chosen meanwhile is taken up here.
    protected override void OnEnable() => SetView();

    // A look switched while the sites show (from the pause screen) is taken up on the next frame.
    protected override void Update()
    {
        if (World.Ui.HighContrast != _highContrastShown) SetView();
    }

    /// <summary>The pair of colours a site shows: its own, or brighter and more solid in high contrast.</summary>
    public static (Color Inside, Color Outside) Look(Color inside, Color outside, bool highContrast) =>
        highContrast ? (Brighter(inside) with { A = MathF.Max(inside.A, 0.6f) }, Brighter(outside) with { A = 1f }) : (inside, outside);

    // Full brightness, keeping the hue: a pale disc and a vivid rim still read apart.
    private static Color Brighter(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        float k = max > 0f ? 1f / max : 1f;
        return new Color(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k), c.A);
    }

    // Islands hide their sites as they wake, often before a site's own Awake: the colours are then read
    // the first time they are needed.
    private void PrepareColors()
    {
        if (_material is not null) return;
        // Each site draws with its own copy of the material, so colours never leak between sites.
        _material = GetComponent<MeshRenderer>()?.Material;
        _insideColorOriginal = _material?.GetColor(InsideColorId) ?? Color.White;
        _outsideColorOriginal = _material?.GetColor(OutsideColorId) ?? Color.White;
        _insideColorOccupied = InsideOccupied;
        _outsideColorOccupied = OutsideOccupied;
    }

    private void SetView()
    {
        PrepareColors();
        if (_material is null) return;
        _highContrastShown = World.Ui.HighContrast;
        var (inside, outside) = Look(_occupied ? _insideColorOccupied : _insideColorOriginal,
            _occupied ? _outsideColorOccupied : _outsideColorOriginal, World.Ui.HighContrast);
        _material.SetColor(InsideColorId, inside);
        _material.SetColor(OutsideColorId, outside);
    }
}
