using System.Text;

namespace Brinewatch.Engine;

/// <summary>
/// Measures text for layout. The engine's default uses approximate metrics, so layout works headless;
/// the desktop host installs one backed by the font it draws with, so layout matches what is drawn.
/// </summary>
public abstract class TextMeasurer
{
    /// <summary>Width of one line of text at a font size (pixels of the same unit as the size).</summary>
    public abstract float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance between the tops of two lines at a font size.</summary>
    public virtual float LineHeight(float fontSize, bool bold) => fontSize * 1.2f;
}

/// <summary>Approximate metrics: every character is 0.55 em wide (0.6 em in bold).</summary>
public sealed class ApproximateTextMeasurer : TextMeasurer
{
    /// <summary>Width of a character in ems.</summary>
    public const float EmPerCharacter = 0.55f;

    /// <summary>Width of a bold character in ems.</summary>
    public const float BoldEmPerCharacter = 0.6f;

    /// <summary>The shared instance.</summary>
    public static ApproximateTextMeasurer Instance { get; } = new();

    /// <inheritdoc />
    public override float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        int count = 0;
        foreach (var rune in text.EnumerateRunes())
            if (!Rune.IsControl(rune)) count++;
        return count * fontSize * (bold ? BoldEmPerCharacter : EmPerCharacter);
    }
}
