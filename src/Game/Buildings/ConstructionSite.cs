using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>A place on an island where one building may stand; shows by its colours whether it is free.</summary>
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
        _material.SetColor(InsideColorId, _occupied ? _insideColorOccupied : _insideColorOriginal);
        _material.SetColor(OutsideColorId, _occupied ? _outsideColorOccupied : _outsideColorOriginal);
    }
}
