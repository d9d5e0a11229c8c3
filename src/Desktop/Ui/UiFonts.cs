using System.ComponentModel;
using System.Diagnostics;
using Brinewatch.Engine;
using Raylib_cs;

namespace Brinewatch.Desktop;

/// <summary>
/// One face (regular or bold) rasterised at a few sizes. Text draws from the smallest atlas at least as
/// large as the pixel size, so glyphs are only ever scaled down a little; advances come from the largest
/// atlas, in ems, so layout and drawing agree at every size.
/// </summary>
internal sealed unsafe class UiFontFace
{
    private const int LowLimit = 0x250;

    private readonly Font[] _atlases;
    private readonly int[][] _lowIndex;
    private readonly Dictionary<int, int>[] _highIndex;
    private readonly int[] _fallbackIndex;
    private readonly float[] _lowAdvance = new float[LowLimit];
    private readonly Dictionary<int, float> _highAdvance = new();
    private readonly float _fallbackAdvance;
    private readonly bool _owned;

    public UiFontFace(Font[] atlases, bool owned, float extraSpacingEm)
    {
        _atlases = atlases;
        _owned = owned;
        _lowIndex = new int[atlases.Length][];
        _highIndex = new Dictionary<int, int>[atlases.Length];
        _fallbackIndex = new int[atlases.Length];
        for (int a = 0; a < atlases.Length; a++)
        {
            var font = atlases[a];
            var low = new int[LowLimit];
            Array.Fill(low, -1);
            var high = new Dictionary<int, int>();
            for (int i = 0; i < font.GlyphCount; i++)
            {
                int cp = font.Glyphs[i].Value;
                if ((uint)cp < LowLimit) low[cp] = i;
                else high[cp] = i;
            }
            _lowIndex[a] = low;
            _highIndex[a] = high;
            _fallbackIndex[a] = low['?'] >= 0 ? low['?'] : 0;
        }

        var largest = atlases[^1];
        float baseSize = MathF.Max(1f, largest.BaseSize);
        for (int i = 0; i < largest.GlyphCount; i++)
        {
            var glyph = largest.Glyphs[i];
            float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : largest.Recs[i].Width + glyph.OffsetX;
            float em = advance / baseSize + extraSpacingEm;
            if ((uint)glyph.Value < LowLimit) _lowAdvance[glyph.Value] = em;
            else _highAdvance[glyph.Value] = em;
        }
        _fallbackAdvance = _lowAdvance['?'] > 0f ? _lowAdvance['?'] : 0.55f;
    }

    public int AtlasCount => _atlases.Length;

    /// <summary>The atlas to draw a pixel size with.</summary>
    public int AtlasFor(float pixelSize)
    {
        for (int i = 0; i < _atlases.Length; i++)
            if (_atlases[i].BaseSize >= pixelSize) return i;
        return _atlases.Length - 1;
    }

    public ref readonly Font Atlas(int index) => ref _atlases[index];

    /// <summary>The glyph index of a codepoint in an atlas ('?' when the font lacks it).</summary>
    public int GlyphIndex(int atlas, int codepoint)
    {
        if ((uint)codepoint < LowLimit)
        {
            int i = _lowIndex[atlas][codepoint];
            return i >= 0 ? i : _fallbackIndex[atlas];
        }
        return _highIndex[atlas].TryGetValue(codepoint, out int j) ? j : _fallbackIndex[atlas];
    }

    /// <summary>Advance of a codepoint in ems.</summary>
    public float AdvanceEm(int codepoint)
    {
        if ((uint)codepoint < LowLimit)
        {
            float a = _lowAdvance[codepoint];
            return a > 0f || codepoint == 0 ? a : _fallbackAdvance;
        }
        return _highAdvance.TryGetValue(codepoint, out float b) ? b : _fallbackAdvance;
    }

    /// <summary>Width of a line in ems.</summary>
    public float MeasureEm(ReadOnlySpan<char> text)
    {
        float width = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp < 32) continue;
            width += AdvanceEm(cp);
        }
        return width;
    }

    public void Unload()
    {
        if (!_owned) return;
        foreach (var f in _atlases) Raylib.UnloadFont(f);
    }
}

/// <summary>The interface fonts: a system TrueType face found with fontconfig, in regular and bold, or raylib's own font.</summary>
internal sealed unsafe class UiFonts
{
    private static readonly int[] _sizes = [16, 22, 30, 42, 60, 84];
    private static readonly Lazy<(string? Regular, string? Bold)> _files = new(() => (FindFontFile("sans"), FindFontFile("sans:bold")));
    // Rasterising needs no graphics context: it runs on a worker from the start of the run, and only the
    // textures are made once the window is there.
    private static readonly Lazy<Task<Rasterised>> _rasterised = new(() => Task.Run(Rasterise));
    private static int _rasterisedTaken;

    private UiFonts(UiFontFace regular, UiFontFace bold, bool isFallback)
    {
        Regular = regular;
        Bold = bold;
        IsFallback = isFallback;
    }

    public UiFontFace Regular { get; }

    public UiFontFace Bold { get; }

    /// <summary>True when raylib's built-in font is used.</summary>
    public bool IsFallback { get; }

    public UiFontFace Face(bool bold) => bold ? Bold : Regular;

    /// <summary>Asks fontconfig for the font files (once per process; later calls return at once).</summary>
    public static void Discover() => _ = _files.Value;

    /// <summary>Finds the font files and rasterises their glyphs on a worker, for the first <see cref="Load"/> to take.</summary>
    public static void StartRasterising() => _ = _rasterised.Value;

    /// <summary>The rasterising started by <see cref="StartRasterising"/>.</summary>
    internal static Task Rasterising => _rasterised.Value;

    /// <summary>Loads the faces (needs the window's graphics context); falls back with one log line.</summary>
    public static UiFonts Load(Log log)
    {
        var (regularFile, boldFile) = _files.Value;
        // The worker's glyphs go to the first caller; the faces own them from then on.
        var glyphs = Interlocked.Exchange(ref _rasterisedTaken, 1) == 0 ? _rasterised.Value.GetAwaiter().GetResult() : Rasterise();
        var regular = Upload(glyphs.Regular);
        var bold = Upload(glyphs.Bold);
        StartupTimeline.Mark("fonts rasterised");
        if (regular is not null)
            return new UiFonts(regular, bold ?? regular, isFallback: false);

        bold?.Unload();
        log.Warning(regularFile is null
            ? "No TrueType font found through fontconfig; the interface uses raylib's built-in font"
            : $"The font '{regularFile}' could not be loaded; the interface uses raylib's built-in font");
        var fallback = Raylib.GetFontDefault();
        Raylib.SetTextureFilter(fallback.Texture, TextureFilter.Point);
        // raylib spaces its built-in font by a tenth of the size.
        var face = new UiFontFace([fallback], owned: false, extraSpacingEm: 0.1f);
        return new UiFonts(face, face, isFallback: true);
    }

    // One size of a face as raylib's LoadFontEx makes it, short of the texture: glyph metrics and bitmaps,
    // their rectangles in the atlas, and the atlas image.
    private struct RasterSize
    {
        public int Size;
        public int GlyphCount;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Raylib_cs.Image Atlas;
    }

    private sealed record Rasterised(RasterSize[]? Regular, RasterSize[]? Bold);

    private static Rasterised Rasterise()
    {
        var (regularFile, boldFile) = _files.Value;
        var codepoints = Codepoints();
        var regular = regularFile is null ? null : RasteriseFace(regularFile, codepoints);
        var bold = boldFile is null ? null : RasteriseFace(boldFile, codepoints);
        return new Rasterised(regular, bold);
    }

    // Padding round each glyph in the atlas, as raylib's own loader leaves it.
    private const int GlyphPadding = 4;

    private static RasterSize[]? RasteriseFace(string file, int[] codepoints)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var sizes = new RasterSize[_sizes.Length];
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            for (int s = 0; s < _sizes.Length; s++)
            {
                var glyphs = Raylib.LoadFontData(bytes, data.Length, _sizes[s], points, codepoints.Length, FontType.Default);
                if (glyphs == null)
                {
                    Free(sizes, s);
                    return null;
                }
                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, _sizes[s], GlyphPadding, 0);
                sizes[s] = new RasterSize { Size = _sizes[s], GlyphCount = codepoints.Length, Glyphs = glyphs, Recs = recs, Atlas = atlas };
                if (atlas.Data == null || recs == null)
                {
                    Free(sizes, s + 1);
                    return null;
                }
            }
        }
        return sizes;
    }

    private static void Free(RasterSize[] sizes, int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (sizes[i].Glyphs != null) Raylib.UnloadFontData(sizes[i].Glyphs, sizes[i].GlyphCount);
            if (sizes[i].Recs != null) Raylib.MemFree(sizes[i].Recs);
            if (sizes[i].Atlas.Data != null) Raylib.UnloadImage(sizes[i].Atlas);
        }
    }

    // Makes the atlas textures; the fonts take over the glyphs and rectangles, the images are let go.
    private static UiFontFace? Upload(RasterSize[]? sizes)
    {
        if (sizes is null) return null;
        var atlases = new Font[sizes.Length];
        for (int s = 0; s < sizes.Length; s++)
        {
            var r = sizes[s];
            var font = new Font
            {
                BaseSize = r.Size,
                GlyphCount = r.GlyphCount,
                GlyphPadding = GlyphPadding,
                Glyphs = r.Glyphs,
                Recs = r.Recs,
                Texture = Raylib.LoadTextureFromImage(r.Atlas),
            };
            Raylib.UnloadImage(r.Atlas);
            sizes[s].Atlas = default;
            atlases[s] = font;
            if (font.Texture.Id == 0 || font.GlyphCount <= 0 || !Raylib.IsFontValid(font))
            {
                for (int i = 0; i <= s; i++) Raylib.UnloadFont(atlases[i]);
                Free(sizes[(s + 1)..], sizes.Length - s - 1);
                return null;
            }
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        return new UiFontFace(atlases, owned: true, extraSpacingEm: 0f);
    }

    // Latin-1, Latin Extended-A and the punctuation the texts use: enough for the western locales.
    private static int[] Codepoints()
    {
        var list = new List<int>(420);
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x00D7, 0x2192]);
        return [.. list.Distinct()];
    }

    private static string? FindFontFile(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(3000))
            {
                process.Kill(entireProcessTree: true);
                return null;
            }
            string path = output.GetAwaiter().GetResult().Trim();
            bool usable = path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            return usable && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig on this system.
            return null;
        }
    }
}

/// <summary>Measures text with the fonts the interface draws with, so labels are laid out as they are drawn.</summary>
internal sealed class RaylibTextMeasurer(UiFonts fonts) : TextMeasurer
{
    /// <inheritdoc />
    public override float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) =>
        fonts.Face(bold).MeasureEm(text) * fontSize;
}
