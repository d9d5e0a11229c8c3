namespace Brinewatch.Game;

/// <summary>The two broadside charges and the mine charge; each is ready at 1.</summary>
internal sealed class ShipCharges
{
    public float Left = 1f;
    public float Right = 1f;
    public float Mine = 1f;

    public void Grow(ShipParams kind, float deltaTime)
    {
        Left = MathExt.Clamp01(Left + deltaTime * kind.CannonChargeSpeed);
        Right = MathExt.Clamp01(Right + deltaTime * kind.CannonChargeSpeed);
        Mine = MathExt.Clamp01(Mine + deltaTime * kind.MineChargeSpeed);
    }
}
