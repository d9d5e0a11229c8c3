using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// Where a health bar sits in its mask: at full health (fraction 1) −0.67 × the length, at none −1.67 ×
/// the length. The mask is laid out so that its pivot sits two thirds along it and the bar's pivot is its
/// left end, so the bar fills the mask at full health and has slid out of it at none.
/// </summary>
public static class HealthBarMath
{
    /// <summary>The bar's local x for a health fraction.</summary>
    public static float BarPosition(float fraction, float length) => (fraction - 1.67f) * length;

    /// <summary>Health ÷ maximum, 0 when the maximum is not positive.</summary>
    public static float Fraction(int health, int maximum) => maximum > 0 ? health / (float)maximum : 0f;

    /// <summary>At or under this share of health a bar shows its low-health sign (the ship's own warning's share).</summary>
    public const float LowShare = ShipController.LowHealthShare;

    /// <summary>
    /// Shows the low-health sign (a warning icon, pulsing on unscaled time so it moves in a pause too) exactly
    /// while the share is at or under <see cref="LowShare"/>; red alone would not say it.
    /// </summary>
    public static void ShowLowSign(Image? sign, float fraction, double unscaledTime)
    {
        if (sign is null) return;
        bool low = fraction <= LowShare;
        if (sign.GameObject.ActiveSelf != low) sign.GameObject.SetActive(low);
        if (!low) return;
        float pulse = 1f + 0.14f * MathF.Sin((float)(unscaledTime * 6.0));
        sign.Transform.LocalScale = new Vector3(pulse, pulse, 1f);
    }

    /// <summary>Moves the bar to the position for the fraction.</summary>
    public static void Place(Image? bar, float fraction, float length)
    {
        if (bar is null) return;
        var rect = bar.RectTransform;
        var p = rect.LocalPosition;
        float x = BarPosition(fraction, length);
        if (p.X != x) rect.LocalPosition = new Vector2(x, p.Y);
    }
}

/// <summary>The ship's hull bar: it slides with the player ship's health and flashes on damage and repair.</summary>
public sealed class ShipHealthPanel : Behaviour
{
    /// <summary>The bar that slides in its mask.</summary>
    public ImageExt? ShipHealthBarImage { get; set; }

    /// <summary>The mask (the bar's track).</summary>
    public ImageExt? ShipHealthMaskImage { get; set; }

    /// <summary>The icon at the bar's head.</summary>
    public ImageExt? ShipHealthHeadImage { get; set; }

    /// <summary>The bar's length in canvas units.</summary>
    public float ShipHealthBarImageMaxLength { get; set; } = 150f;

    /// <summary>The warning beside the bar while the hull is low.</summary>
    public Image? LowHealthSign { get; set; }

    /// <summary>Flashes the bar: −1 for damage, +1 for repair, 0 for neither.</summary>
    public void AddBalance(float value)
    {
        ShipHealthBarImage?.AddBalance(value);
        ShipHealthMaskImage?.AddBalance(value);
        ShipHealthHeadImage?.AddBalance(value);
    }

    protected override void Update()
    {
        var ship = GameManager.Instance.PlayerController?.ShipController?.Ship;
        if (ship is null) return;
        float fraction = HealthBarMath.Fraction(ship.Health, ship.HealthMaxFinal);
        HealthBarMath.Place(ShipHealthBarImage, fraction, ShipHealthBarImageMaxLength);
        HealthBarMath.ShowLowSign(LowHealthSign, fraction, Time.UnscaledTime);
    }
}

/// <summary>The base's health bar: it slides with the base's health and flashes on damage and repair.</summary>
public sealed class BaseHealthPanel : Behaviour
{
    /// <summary>The base building, set by the base before its first frame.</summary>
    public Building? BaseBuilding { get; set; }

    /// <summary>The bar that slides in its mask.</summary>
    public ImageExt? BaseHealthBarImage { get; set; }

    /// <summary>The mask (the bar's track).</summary>
    public ImageExt? BaseHealthMaskImage { get; set; }

    /// <summary>The icon at the bar's head.</summary>
    public ImageExt? BaseHealthHeadImage { get; set; }

    /// <summary>The bar's length in canvas units.</summary>
    public float BaseHealthBarImageMaxLength { get; set; } = 150f;

    /// <summary>The warning beside the bar while the base is low.</summary>
    public Image? LowHealthSign { get; set; }

    /// <summary>Flashes the bar: −1 for damage, +1 for repair, 0 for neither.</summary>
    public void AddBalance(float value)
    {
        BaseHealthBarImage?.AddBalance(value);
        BaseHealthMaskImage?.AddBalance(value);
        BaseHealthHeadImage?.AddBalance(value);
    }

    protected override void Update()
    {
        var building = BaseBuilding ??= FindBase();
        if (building is null) return;
        float fraction = HealthBarMath.Fraction(building.Health, building.Params.Health);
        HealthBarMath.Place(BaseHealthBarImage, fraction, BaseHealthBarImageMaxLength);
        HealthBarMath.ShowLowSign(LowHealthSign, fraction, Time.UnscaledTime);
    }

    // The base put on its site at the start of the level, until the base introduces itself.
    private static Building? FindBase()
    {
        var buildings = GameManager.Instance.Buildings;
        for (int i = 0; i < buildings.Count; i++)
            if (buildings[i].EntityType == BuildingKinds.Base) return buildings[i];
        return null;
    }
}
