using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The aim aid of one broadside: a translucent band on the water showing where that side's balls land.
/// It fades in while the broadside charges, shows fully once it can fire, and tints the matching shoot
/// button of the heads-up display.
/// </summary>
public sealed class ShootHelper : Behaviour
{
    /// <summary>Opacity share of a broadside that is still charging (times its charge).</summary>
    public const float AlphaNoReady = 0.5f;

    private Color _helperColor = Color.White;
    private Color _buttonColor = Color.White;
    private Button? _shootButton;
    private Material? _helperMaterial;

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

    /// <summary>The material of the aid's mesh, this aid's own copy.</summary>
    public Material? HelperMaterial => _helperMaterial ??= FindMaterial();

    protected override void Awake() => _helperMaterial ??= FindMaterial();

    // The aid's own copy, so the two sides fade independently.
    private Material? FindMaterial() => (GetComponent<MeshRenderer>() ?? GetComponentInChildren<MeshRenderer>(includeInactive: true))?.Material;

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

    /// <summary>Sizes the aid: reach to the side, height, length along the hull.</summary>
    public void UpdateShape(Vector3 helperSize) => Transform.LocalScale = helperSize;

    /// <summary>Shows or hides the aid; the button keeps the aid's tint only while the aid shows.</summary>
    public void SetVisibility(bool visibility)
    {
        GameObject.SetActive(visibility);
        if (_shootButton is null) return;
        _shootButton.Colors = _shootButton.Colors with { Normal = visibility ? _buttonColor : Color.White };
    }
}
