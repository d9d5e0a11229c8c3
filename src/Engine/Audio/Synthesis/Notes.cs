namespace Brinewatch.Engine;

/// <summary>Note names and MIDI numbers to frequencies (equal temperament, A4 = MIDI 69 = 440 Hz, C4 = 60).</summary>
public static class Notes
{
    /// <summary>The frequency of a MIDI note number (fractions detune).</summary>
    public static float Frequency(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>The frequency of a note name such as "D4", "F#3" or "Bb2".</summary>
    public static float Frequency(string name) => Frequency(Parse(name));

    /// <summary>The MIDI number of a note name ("D4", "F#3", "Bb2", "C-1") or of a plain number ("62").</summary>
    public static int Parse(string name) =>
        TryParse(name, out int midi) ? midi : throw new FormatException($"'{name}' is not a note name (such as D4, F#3 or Bb2) or a MIDI number");

    /// <summary>Reads a note name or MIDI number; false when it is neither.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out int midi)
    {
        midi = 0;
        text = text.Trim();
        if (text.IsEmpty) return false;
        if (char.IsAsciiDigit(text[0]))
            return int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out midi) && midi <= 127;
        int step = char.ToUpperInvariant(text[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        };
        if (step < 0) return false;
        int i = 1;
        if (i < text.Length && text[i] == '#') { step++; i++; }
        else if (i < text.Length && text[i] == 'b') { step--; i++; }
        if (!int.TryParse(text[i..], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave))
            return false;
        midi = (octave + 1) * 12 + step;
        return midi is >= 0 and <= 127;
    }
}
