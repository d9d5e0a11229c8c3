using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The aim aid of one broadside: a faint track on the water from the gun ports, ending in a ring with a
/// cross where that side's balls come down. It fades in while the broadside charges, shows fully once it
/// can fire, and tints the matching shoot button of the heads-up display.
/// </summary>
public sealed class ShootHelper : Behaviour
{
    /// <summary>Opacity share of a broadside that is still charging (times its charge).</summary>
    public const float AlphaNoReady = 0.5f;

    private Color _helperColor = Color.White;
    private Color _buttonColor = Color.White;
    private Button? _shootButton;
    private Material? _helperMaterial;
    private Transform? _landingMarker;

    /// <summary>The aid's own colour (level data; the behaviour does not use it).</summary>
    public Color HelperColor
    {
        get => _helperColor;
        set => _helperColor = value;
    }

    /// <summary>The tint of the aid and its button; its alpha follows the readiness.</summary>
    public Color ButtonColor
    {
        get => _buttonColor;
        set => _buttonColor = value;
    }

    /// <summary>The heads-up display's shoot button of the same side; none is fine.</summary>
    public Button? ShootButton
    {
        get => _shootButton;
        set => _shootButton = value;
    }

    /// <summary>The ring at the far end of the track (a child of the aid; none is fine).</summary>
    public Transform? LandingMarker
    {
        get => _landingMarker;
        set => _landingMarker = value;
    }

    /// <summary>The material of the aid's mesh, this aid's own copy.</summary>
    public Material? HelperMaterial => _helperMaterial ??= FindMaterial();

    /// <summary>The landing point in world space: the marker's centre, or the far end of the track without one.</summary>
    public Vector3 LandingPoint => _landingMarker?.Position ?? Transform.TransformPoint(Vector3.UnitX);

    /// <summary>The marker's radius in world units.</summary>
    public float LandingRadius => AimAidModels.MarkerRadius(Transform.LocalScale);

    protected override void Awake() => _helperMaterial ??= FindMaterial();

    // The aid's own copy, so the two sides fade independently; the marker shares it, so it fades with the track.
    private Material? FindMaterial()
    {
        var own = GetComponent<MeshRenderer>() ?? GetComponentInChildren<MeshRenderer>(includeInactive: true);
        var material = own?.Material;
        if (material is null) return null;
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (renderer != own) renderer.SharedMaterial = material;
        return material;
    }

    /// <summary>Shows how far the broadside has charged: half opacity at most until it is ready, then full.</summary>
    public void UpdateReadiness(float readiness)
    {
        // A charge that is not a number cannot be ready.
        if (float.IsNaN(readiness)) readiness = 0f;
        if (readiness < 1f)
        {
            _buttonColor = _buttonColor.WithAlpha(MathF.Max(0f, readiness) * AlphaNoReady);
            if (_shootButton is not null) _shootButton.Interactable = false;
        }
        else
        {
            _buttonColor = _buttonColor.WithAlpha(1f);
            if (_shootButton is not null) _shootButton.Interactable = true;
        }
        HelperMaterial?.SetColor(Material.MainColor, _buttonColor);
    }

    /// <summary>Sizes the aid: reach to the side, height, width across the gun line; the marker stays round.</summary>
    public void UpdateShape(Vector3 helperSize)
    {
        Transform.LocalScale = helperSize;
        if (_landingMarker is null) return;
        // The marker sits at the end of the unit track; its scale undoes the aid's stretch so it is a circle in the world.
        float radius = AimAidModels.MarkerRadius(helperSize);
        _landingMarker.LocalPosition = new Vector3(1f, AimAidModels.MarkerLift / Positive(helperSize.Y), 0f);
        _landingMarker.LocalScale = new Vector3(radius / Positive(helperSize.X), 1f / Positive(helperSize.Y), radius / Positive(helperSize.Z));
    }

    // A size of 0 hides the track; the marker then collapses with it instead of dividing by 0.
    private static float Positive(float v) => v > 1e-4f ? v : float.PositiveInfinity;

    /// <summary>Shows or hides the aid; the button keeps the aid's tint only while the aid shows.</summary>
    public void SetVisibility(bool visibility)
    {
        GameObject.SetActive(visibility);
        if (_shootButton is null) return;
        _shootButton.Colors = _shootButton.Colors with { Normal = visibility ? _buttonColor : Color.White };
    }
}
