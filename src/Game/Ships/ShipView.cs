/*
 * Switches a ship between its normal model, its preview model and no model, and keeps the smoke in
 * step. Wire only stores the models, so Set must follow for what shows to match the mode. Set
 * hides both, then turns on at most one; a model that is null is skipped.
 */
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Which of a ship's two models shows, and whether its damage effects run.</summary>
internal sealed class ShipView
{
    private readonly Ship _ship;
    private GameObject? _normalVariant;
    private GameObject? _possibleToUpgradeVariant;
    private ShipViewMode _shipViewMode = ShipViewMode.Normal;

    public ShipView(Ship ship) => _ship = ship;

    public ShipViewMode Mode => _shipViewMode;

    public void Wire(GameObject? normalVariant, GameObject? possibleToUpgradeVariant)
    {
        _normalVariant = normalVariant;
        _possibleToUpgradeVariant = possibleToUpgradeVariant;
    }

    public void Set(ShipViewMode shipViewMode)
    {
        // Stored before UpdateEffects runs, so anything that reads Mode during that call sees the
        // new mode.
        _shipViewMode = shipViewMode;
        _normalVariant?.SetActive(false);
        _possibleToUpgradeVariant?.SetActive(false);
        switch (_shipViewMode)
        {
            case ShipViewMode.Normal:
                _ship.UpdateEffects();
                _normalVariant?.SetActive(true);
                break;
            case ShipViewMode.PossibleToUpgrade:
                _ship.Effects.StopSmoke();
                _possibleToUpgradeVariant?.SetActive(true);
                break;
            case ShipViewMode.Invisible:
                _ship.Effects.StopSmoke();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(_shipViewMode), _shipViewMode, "no such ship view mode");
        }
    }
}
