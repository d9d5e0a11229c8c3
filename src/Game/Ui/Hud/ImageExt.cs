using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// An image that flashes toward <see cref="UpColor"/> when its value rises and toward
/// <see cref="DownColor"/> when it falls. Each signal moves a target balance that drifts back to 0;
/// the shown balance eases toward the target every frame and tints the image by its size.
/// </summary>
public class ImageExt : Image
{
    private const float Epsilon = 0.001f;

    private float _targetBalance;
    private float _balance;

    /// <summary>The colour of a rise.</summary>
    public Color UpColor { get; set; } = new(0f, 1f, 0f, 1f);

    /// <summary>The colour of a fall.</summary>
    public Color DownColor { get; set; } = new(1f, 0f, 0f, 1f);

    /// <summary>How fast the target balance returns to 0, per second.</summary>
    public float TargetChangeSpeed { get; set; } = 1f;

    /// <summary>How fast the shown balance follows the target.</summary>
    public float BalanceChangeSpeed { get; set; } = 10f;

    /// <summary>The resting colour the flash starts from: white shows the picture as drawn; bars set their own.</summary>
    public Color BaseColor { get; set; } = Color.White;

    /// <summary>Where the balance is heading.</summary>
    public float TargetBalance => _targetBalance;

    /// <summary>The balance shown now.</summary>
    public float Balance => _balance;

    /// <summary>Moves the target: +1 for a gain, −1 for a loss.</summary>
    public void AddBalance(float value)
    {
        if (float.IsFinite(value)) _targetBalance += value;
    }

    protected override void Update() => Advance(Time.DeltaTime);

    /// <summary>One frame of the flash for a frame delta.</summary>
    public void Advance(float deltaTime)
    {
        float b = _balance, t = _targetBalance;
        if (MathF.Abs(b) + MathF.Abs(t) > Epsilon)
        {
            float k = Math.Clamp(deltaTime * BalanceChangeSpeed, 0f, 1f);
            k = 3f * k * k - 2f * k * k * k;
            _balance = t * k + b * (1f - k);
            var toward = _balance > 0f ? UpColor : DownColor;
            float factor = MathF.Min(MathF.Abs(_balance), 1f);
            var from = BaseColor;
            Color = new Color(
                from.R + (toward.R - from.R) * factor,
                from.G + (toward.G - from.G) * factor,
                from.B + (toward.B - from.B) * factor,
                from.A + (toward.A - from.A) * factor);
        }
        if (MathF.Abs(t) > Epsilon)
        {
            // Toward 0 without passing it, so a spent flash never tints the other way.
            float step = deltaTime * TargetChangeSpeed;
            _targetBalance = t > 0f ? MathF.Max(0f, t - step) : MathF.Min(0f, t + step);
        }
    }
}
