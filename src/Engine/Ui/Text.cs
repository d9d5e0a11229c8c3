using System.Globalization;
using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlignment
{
#pragma warning disable CS1591 // the names say it
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
#pragma warning restore CS1591
}

/// <summary>What happens to text that does not fit its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>Lines break only at line feeds and may spill out of the rectangle.</summary>
    Overflow,
    /// <summary>Lines break at spaces to fit the width; extra lines may spill below or above.</summary>
    Wrap,
    /// <summary>Lines break only at line feeds; the font shrinks until the text fits the rectangle.</summary>
    ShrinkToFit,
}

/// <summary>One laid-out line: a range of the text and its placement in the element's rect space.</summary>
/// <param name="Start">Index of the first character in <see cref="Text.Value"/>.</param>
/// <param name="Length">Number of characters.</param>
/// <param name="X">Left edge, in the element's rect space (canvas units).</param>
/// <param name="Top">Top edge, in the element's rect space (canvas units, y up).</param>
/// <param name="Width">Measured width in canvas units.</param>
public readonly record struct TextLine(int Start, int Length, float X, float Top, float Width);

/// <summary>
/// A text label. The laid-out lines are cached and rebuilt only when the text, its settings, the
/// rectangle's size or the measurer change; <see cref="Version"/> tells drawers when the characters
/// changed. <see cref="SetNumber(int)"/> and friends format only when the value differs from the last.
/// </summary>
public class Text : Graphic
{
    private string _value = string.Empty;
    private float _fontSize = 18f;
    private bool _bold;
    private TextAlignment _alignment = TextAlignment.MiddleCenter;
    private TextOverflow _overflow;
    private float _lineSpacing = 1f;

    private int _settingsVersion;
    private readonly List<TextLine> _lines = new(1);
    private int _laidSettings = -1;
    private int _laidMeasurer = -1;
    private UiRect _laidRect = new(0f, 0f, -1f, -1f);
    private TextMeasurer? _laidWith;
    private float _effectiveSize;
    private float _lineHeight;
    private Vector2 _textSize;

    private int _numberKind;
    private int _lastA, _lastB;
    private string? _lastPrefix, _lastSuffix;

    /// <summary>A label that the pointer passes through by default.</summary>
    public Text() => RaycastTarget = false;

    /// <summary>Increases whenever the characters change (drawers re-encode then, and only then).</summary>
    public int Version { get; private set; }

    /// <summary>The text shown.</summary>
    public string Value
    {
        get => _value;
        set
        {
            _numberKind = 0;
            Assign(value ?? string.Empty);
        }
    }

    /// <summary>Font size in canvas units (reference pixels at 1280×720).</summary>
    public float FontSize
    {
        get => _fontSize;
        set { value = MathF.Max(1f, value); if (_fontSize != value) { _fontSize = value; _settingsVersion++; } }
    }

    /// <summary>Bold face (numbers use it).</summary>
    public bool Bold
    {
        get => _bold;
        set { if (_bold != value) { _bold = value; _settingsVersion++; } }
    }

    /// <summary>Placement in the rectangle.</summary>
    public TextAlignment Alignment
    {
        get => _alignment;
        set { if (_alignment != value) { _alignment = value; _settingsVersion++; } }
    }

    /// <summary>What happens when the text does not fit.</summary>
    public TextOverflow Overflow
    {
        get => _overflow;
        set { if (_overflow != value) { _overflow = value; _settingsVersion++; } }
    }

    /// <summary>Multiplier of the measurer's line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set { if (_lineSpacing != value) { _lineSpacing = value; _settingsVersion++; } }
    }

    /// <summary>Sets the text; nothing changes when it is equal to the current one.</summary>
    public void SetText(string? value) => Value = value ?? string.Empty;

    /// <summary>Shows a whole number; formats (and allocates) only when it differs from the last one shown.</summary>
    public void SetNumber(int value) => SetNumber(value, null, null);

    /// <summary>Shows prefix, number and suffix ("+30", "-150"); formats only when one of them changed.</summary>
    public void SetNumber(int value, string? prefix, string? suffix = null)
    {
        if (_numberKind == 1 && _lastA == value && ReferenceEquals(_lastPrefix, prefix) && ReferenceEquals(_lastSuffix, suffix)) return;
        Span<char> buffer = stackalloc char[128];
        int n = Append(buffer, 0, prefix);
        value.TryFormat(buffer[n..], out int written, default, CultureInfo.InvariantCulture);
        n += written;
        n = Append(buffer, n, suffix);
        AssignFormatted(buffer[..n]);
        _numberKind = 1;
        _lastA = value;
        _lastPrefix = prefix;
        _lastSuffix = suffix;
    }

    /// <summary>Shows two numbers joined by a separator ("3 / 5"); formats only when one of them changed.</summary>
    public void SetNumbers(int first, string separator, int second)
    {
        if (_numberKind == 2 && _lastA == first && _lastB == second && ReferenceEquals(_lastPrefix, separator)) return;
        Span<char> buffer = stackalloc char[128];
        first.TryFormat(buffer, out int n, default, CultureInfo.InvariantCulture);
        n = Append(buffer, n, separator);
        second.TryFormat(buffer[n..], out int written, default, CultureInfo.InvariantCulture);
        n += written;
        AssignFormatted(buffer[..n]);
        _numberKind = 2;
        _lastA = first;
        _lastB = second;
        _lastPrefix = separator;
        _lastSuffix = null;
    }

    private static int Append(Span<char> buffer, int at, string? s)
    {
        if (string.IsNullOrEmpty(s)) return at;
        int n = Math.Min(s.Length, buffer.Length - at - 12);
        s.AsSpan(0, n).CopyTo(buffer[at..]);
        return at + n;
    }

    private void AssignFormatted(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(_value)) return;
        Assign(new string(chars));
    }

    private void Assign(string value)
    {
        if (string.Equals(_value, value, StringComparison.Ordinal)) return;
        _value = value;
        Version++;
        _settingsVersion++;
    }

    /// <summary>The size of the text laid out on one line per line feed, at the set font size (canvas units).</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var measurer = Measurer;
            float lineHeight = measurer.LineHeight(_fontSize, _bold) * _lineSpacing;
            float width = 0f;
            int lines = 1, start = 0;
            var span = _value.AsSpan();
            for (int i = 0; i <= span.Length; i++)
            {
                if (i < span.Length && span[i] != '\n') continue;
                width = MathF.Max(width, measurer.MeasureWidth(span[start..i], _fontSize, _bold));
                if (i < span.Length) lines++;
                start = i + 1;
            }
            return new Vector2(width, lines * lineHeight);
        }
    }

    /// <summary>The laid-out lines (rebuilt only when something changed).</summary>
    public IReadOnlyList<TextLine> Lines
    {
        get { EnsureLayout(); return _lines; }
    }

    /// <summary>The font size actually used (smaller than <see cref="FontSize"/> when shrunk to fit).</summary>
    public float EffectiveFontSize
    {
        get { EnsureLayout(); return _effectiveSize; }
    }

    /// <summary>The distance between line tops at the effective size, canvas units.</summary>
    public float EffectiveLineHeight
    {
        get { EnsureLayout(); return _lineHeight; }
    }

    /// <summary>The size of the laid-out block, canvas units.</summary>
    public Vector2 TextSize
    {
        get { EnsureLayout(); return _textSize; }
    }

    private TextMeasurer Measurer => World.Ui.TextMeasurer;

    private void EnsureLayout()
    {
        var measurer = World.Ui.TextMeasurer;
        int measurerVersion = World.Ui.TextMeasurerVersion;
        var rect = RectTransform.Rect;
        if (_laidSettings == _settingsVersion && _laidMeasurer == measurerVersion && ReferenceEquals(_laidWith, measurer) && _laidRect == rect) return;
        _laidSettings = _settingsVersion;
        _laidMeasurer = measurerVersion;
        _laidWith = measurer;
        _laidRect = rect;
        Layout(measurer, rect);
    }

    private void Layout(TextMeasurer measurer, UiRect rect)
    {
        var box = rect.Size;
        _lines.Clear();
        float fontSize = _fontSize;
        if (_overflow == TextOverflow.ShrinkToFit && _value.Length > 0)
        {
            var natural = PreferredSize;
            float k = 1f;
            if (natural.X > box.X && natural.X > 0f) k = MathF.Min(k, box.X / natural.X);
            if (natural.Y > box.Y && natural.Y > 0f) k = MathF.Min(k, box.Y / natural.Y);
            fontSize = MathF.Max(1f, fontSize * k);
        }
        _effectiveSize = fontSize;
        _lineHeight = measurer.LineHeight(fontSize, _bold) * _lineSpacing;

        var span = _value.AsSpan();
        int start = 0;
        for (int i = 0; i <= span.Length; i++)
        {
            if (i < span.Length && span[i] != '\n') continue;
            int end = i > start && span[i - 1] == '\r' ? i - 1 : i;
            if (_overflow == TextOverflow.Wrap) WrapParagraph(measurer, span, start, end, fontSize, box.X);
            else AddLine(start, end - start, measurer.MeasureWidth(span[start..end], fontSize, _bold));
            start = i + 1;
        }

        float widest = 0f;
        for (int i = 0; i < _lines.Count; i++) widest = MathF.Max(widest, _lines[i].Width);
        _textSize = new Vector2(widest, _lines.Count * _lineHeight);

        // Place the lines: rect space has the pivot at the origin.
        int column = (int)_alignment % 3, row = (int)_alignment / 3;
        float blockTop = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + _textSize.Y * 0.5f,
            _ => rect.Y + _textSize.Y,
        };
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            float x = column switch
            {
                0 => rect.X,
                1 => rect.Center.X - line.Width * 0.5f,
                _ => rect.XMax - line.Width,
            };
            _lines[i] = line with { X = x, Top = blockTop - i * _lineHeight };
        }
    }

    private void AddLine(int start, int length, float width) => _lines.Add(new TextLine(start, length, 0f, 0f, width));

    private void WrapParagraph(TextMeasurer measurer, ReadOnlySpan<char> span, int start, int end, float fontSize, float maxWidth)
    {
        if (start >= end)
        {
            AddLine(start, 0, 0f);
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            int lineEnd = lineStart;
            int scan = lineStart;
            float width = 0f;
            while (scan < end)
            {
                // The next word with the spaces before it.
                int wordEnd = scan;
                while (wordEnd < end && span[wordEnd] == ' ') wordEnd++;
                while (wordEnd < end && span[wordEnd] != ' ') wordEnd++;
                float w = measurer.MeasureWidth(span[lineStart..wordEnd], fontSize, _bold);
                if (w > maxWidth && lineEnd > lineStart) break;
                lineEnd = wordEnd;
                width = w;
                scan = wordEnd;
            }
            AddLine(lineStart, lineEnd - lineStart, width);
            lineStart = lineEnd;
            while (lineStart < end && span[lineStart] == ' ') lineStart++;
        }
    }
}
