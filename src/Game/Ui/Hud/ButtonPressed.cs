using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// A button that knows whether it is held down. It counts as held also while it is not interactable
/// (a broadside recharging), so a hold keeps firing each time the side is ready again.
/// </summary>
public class ButtonPressed : Button
{
    private const float HeldScale = 0.94f;

    private static readonly Color Dimmed = new(0.55f, 0.55f, 0.55f, 0.6f);

    private bool _pointerDown;
    private bool _scaled;
    private int _dimmed = -1;
    private Color[] _colors = [];

    /// <summary>Graphics on the button (its icons) greyed with it while it cannot be used.</summary>
    public Graphic[] DimGraphics { get; set; } = [];

    /// <summary>
    /// A ring that fills as the broadside recharges, shown only while the button cannot be used: the grey alone
    /// would not say "wait", nor for how long (level data; none shows nothing).
    /// </summary>
    public Image? ChargeRing { get; set; }

    /// <summary>The broadside whose charge the ring shows.</summary>
    public ShotDirection ChargeSide { get; set; }

    /// <summary>True between pointer down and pointer up, or while a key holds it.</summary>
    public bool Pressed => IsActiveAndEnabled && (_pointerDown || KeyHeld);

    /// <summary>Set by the key bindings while their key or gamepad button is held.</summary>
    public bool KeyHeld { get; set; }

    /// <inheritdoc />
    protected override void HandlePointerDown(PointerEvent e)
    {
        base.HandlePointerDown(e);
        _pointerDown = true;
    }

    /// <inheritdoc />
    protected override void HandlePointerUp(PointerEvent e)
    {
        base.HandlePointerUp(e);
        _pointerDown = false;
    }

    protected override void Update()
    {
        int dimmed = IsInteractable() ? 0 : 1;
        if (dimmed != _dimmed)
        {
            if (_dimmed < 0) RememberColors();
            _dimmed = dimmed;
            for (int i = 0; i < DimGraphics.Length; i++) DimGraphics[i].Color = dimmed == 1 ? _colors[i] * Dimmed : _colors[i];
            ChargeRing?.GameObject.SetActive(dimmed == 1);
        }
        // A held button sits a little deeper, whatever holds it.
        bool held = _pointerDown || KeyHeld;
        if (held == _scaled) return;
        _scaled = held;
        float s = held ? HeldScale : 1f;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    // After the ship has grown its charges this frame.
    protected override void LateUpdate()
    {
        if (_dimmed == 1 && ChargeRing is { } ring) ring.FillAmount = Charge();
    }

    private float Charge()
    {
        var ship = GameManager.Instance.PlayerController?.ShipController?.Ship;
        if (ship is null) return 0f;
        return ChargeSide == ShotDirection.Left ? ship.LeftCannonChargeValue : ship.RightCannonChargeValue;
    }

    private void RememberColors()
    {
        if (_colors.Length == DimGraphics.Length) return;
        _colors = new Color[DimGraphics.Length];
        for (int i = 0; i < _colors.Length; i++) _colors[i] = DimGraphics[i].Color;
    }

    protected override void OnDisable()
    {
        _pointerDown = false;
        KeyHeld = false;
        _scaled = false;
        _dimmed = -1;
        Transform.LocalScale = Vector3.One;
    }
}
