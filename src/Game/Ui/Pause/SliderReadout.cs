/*
 * Polls the slider on enable and each frame, and rewrites the label only when the rounded
 * percentage differs from the last one written.
 */
using System.Globalization;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Shows a 0–1 slider's value as a whole percentage beside it.</summary>
public sealed class SliderReadout : Behaviour
{
    /// <summary>
    /// No 0–1 slider gives -1, so the first refresh writes even 0%.
    /// </summary>
    private int _shown = -1;

    public Slider? Slider { get; set; }
    public Text? Text { get; set; }

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (Slider is not { } slider || Text is not { } text) return;
        // Rounds before the cast, which alone would truncate: 0.456 shows 46%, not 45%.
        int percent = (int)MathF.Round(slider.NormalizedValue * 100f);
        if (percent == _shown) return;
        _shown = percent;
        text.Value = percent.ToString(CultureInfo.InvariantCulture) + "%";
    }
}
