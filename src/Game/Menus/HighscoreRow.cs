using System.Globalization;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// One line of a leaderboard: rank, player name, wave and kills over a background that is tinted when the line
/// is the player's own. A name too long for its column is cut with an ellipsis, and cut again when the font's
/// metrics or the column's width change (the desktop installs its font only when it first draws).
/// </summary>
public sealed class HighscoreRow : Behaviour
{
    /// <summary>What a cut name ends with.</summary>
    public const string Ellipsis = "…";

    private string _fullName = string.Empty;
    private int _fittedMeasurer = -1;
    private float _fittedWidth = -1f;

    /// <summary>The rank.</summary>
    public Text? Number { get; set; }

    /// <summary>The player's name (the component's own Name is its object's).</summary>
    public Text? NameText { get; set; }

    /// <summary>The wave decoded from the score.</summary>
    public Text? Wave { get; set; }

    /// <summary>The kills decoded from the score.</summary>
    public Text? Kills { get; set; }

    /// <summary>The row's background, tinted for the player's own row.</summary>
    public Image? Image { get; set; }

    /// <summary>A mark shown beside the name on the player's own row, so the tint is not the only sign.</summary>
    public Image? PlayerMark { get; set; }

    /// <summary>The whole name, before any cut.</summary>
    public string FullName => _fullName;

    /// <summary>Fills the row: the rank as given, the decoded score and the name.</summary>
    public void Fill(string rank, long score, string name)
    {
        var (wave, kills) = HighscoresPanelHandler.DecodeScore(score);
        Number?.SetText(rank);
        Wave?.SetText(wave.ToString(CultureInfo.InvariantCulture));
        Kills?.SetText(kills.ToString(CultureInfo.InvariantCulture));
        SetName(name);
    }

    /// <summary>Tints the background as the player's own row and shows the mark.</summary>
    public void MarkAsPlayer(Color color)
    {
        if (Image is not null) Image.Color = color;
        PlayerMark?.GameObject.SetActive(true);
    }

    /// <summary>Shows a name, cut to fit its column.</summary>
    public void SetName(string? name)
    {
        _fullName = name ?? string.Empty;
        _fittedMeasurer = -1;
        FitName();
    }

    protected override void LateUpdate()
    {
        if (NameText is null) return;
        if (_fittedMeasurer != World.Ui.TextMeasurerVersion || _fittedWidth != NameText.RectTransform.Rect.Width) FitName();
    }

    private void FitName()
    {
        if (NameText is null) return;
        _fittedMeasurer = World.Ui.TextMeasurerVersion;
        _fittedWidth = NameText.RectTransform.Rect.Width;
        NameText.SetText(Fit(_fullName, World.Ui.TextMeasurer, NameText.FontSize, NameText.Bold, _fittedWidth));
    }

    /// <summary>The longest start of <paramref name="text"/> that, with an ellipsis, fits the width; the text itself when it fits.</summary>
    public static string Fit(string text, TextMeasurer measurer, float fontSize, bool bold, float width)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measurer);
        if (text.Length == 0 || measurer.MeasureWidth(text, fontSize, bold) <= width) return text;
        // Widths grow with the length, so the longest start that fits is found by halving.
        int low = 0, high = text.Length - 1;
        while (low < high)
        {
            int mid = (low + high + 1) / 2;
            if (measurer.MeasureWidth(string.Concat(text.AsSpan(0, mid), Ellipsis), fontSize, bold) <= width) low = mid;
            else high = mid - 1;
        }
        // Never split a surrogate pair, and leave no space before the ellipsis.
        if (low > 0 && char.IsHighSurrogate(text[low - 1])) low--;
        return string.Concat(text.AsSpan(0, low).TrimEnd(), Ellipsis);
    }
}
