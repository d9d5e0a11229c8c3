using System.Numerics;
using Brinewatch.Engine;
using Raylib_cs;

namespace Brinewatch.Desktop;

/// <summary>
/// The F3 overlay: frames a second, the frame time of the last <see cref="FrameHistory.Capacity"/> frames as a
/// graph (up to 66.7 ms) with the 60 and 30 fps lines, where the last frame's time went and what it drew. Text comes from the
/// interface's own font atlases; numbers are formatted into a reused buffer, so a frame allocates nothing.
/// </summary>
internal sealed class FrameOverlay : IOverlayPass
{
    private const float Left = 12f, Top = 84f, Width = 300f, GraphHeight = 72f, Line = 17f, TextPx = 14f;
    private const float GraphTopMs = 66.7f;

    private readonly FrameHistory _history;
    private readonly UiRenderer _ui;
    /// <summary>
    /// Holds one line at a time: each new Writer starts again at index 0 and overwrites the line
    /// before.
    /// </summary>
    private readonly char[] _text = new char[128];

    public FrameOverlay(FrameHistory history, UiRenderer ui)
    {
        _history = history;
        _ui = ui;
    }

    public bool Visible { get; set; }

    public void Draw(World world, int windowWidth, int windowHeight)
    {
        // The empty check comes before Back(0), which needs at least one recorded frame.
        if (!Visible || _history.Count == 0) return;
        // Quads already queued are drawn here under the state they were issued for; otherwise they
        // would be flushed later with culling and depth testing off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetTexture(0);

        const float textTop = Top + 8f;
        // With Top at 84, text starts at 92, three 17-pixel lines and a gap put the graph at 149,
        // and the panel is 145 high, ending at 229.
        const float graphTop = textTop + 3 * Line + 6f;
        float height = graphTop - Top + GraphHeight + 8f;
        Rect(Left, Top, Width, height, 20, 32, 43, 217);

        ref readonly var last = ref _history.Back(0);
        var t = new Writer(_text).Add("fps ").Add(_history.RecentFps(), 1).Add("   ").Add(last.TotalMs, 1).Add(" ms");
        Text(t, Left + 8f, textTop);
        t = new Writer(_text).Add("sim ").Add(last.SimulationMs, 1).Add("  build ").Add(last.BuildMs, 1).Add("  3D ").Add(last.WorldMs, 1)
            .Add("  ui ").Add(last.InterfaceMs, 1).Add("  swap ").Add(last.SwapMs, 1);
        Text(t, Left + 8f, textTop + Line);
        t = new Writer(_text).Add("draws ").Add(last.Draws).Add("  inst ").Add(last.Instances).Add("  sprites ").Add(last.Sprites).Add("  parts ").Add(last.Particles);
        Text(t, Left + 8f, textTop + 2 * Line);

        // Newest on the right; a bar a frame, red past 33.3 ms, amber past 16.7.
        float gx = Left + 8f, gw = Width - 16f, bottom = graphTop + GraphHeight;
        Rect(gx, graphTop, gw, GraphHeight, 0, 0, 0, 110);
        float bar = gw / FrameHistory.Capacity;
        int count = _history.Count;
        for (int age = 0; age < count; age++)
        {
            float ms = _history.Back(age).TotalMs;
            // Clamped so that a long frame stays inside the graph: 100 ms fills all 72 pixels,
            // while 16.7 ms gives about 18.
            float h = MathF.Min(ms, GraphTopMs) / GraphTopMs * GraphHeight;
            // Age 0 ends at the right edge and each older frame sits one bar further left, so a
            // history that is not yet full leaves the left side empty.
            float x = gx + gw - (age + 1) * bar;
            // The limit sits just above 33.3 so that a steady 30 fps frame (33.33 ms) stays amber.
            if (ms > 33.4f) Rect(x, bottom - h, bar, h, 231, 76, 60, 230);
            else if (ms > 16.7f) Rect(x, bottom - h, bar, h, 242, 193, 78, 230);
            else Rect(x, bottom - h, bar, h, 46, 204, 113, 230);
        }
        Rect(gx, bottom - 16.7f / GraphTopMs * GraphHeight, gw, 1f, 245, 241, 230, 160);
        Rect(gx, bottom - 33.3f / GraphTopMs * GraphHeight, gw, 1f, 245, 241, 230, 160);
        // The queued quads must be drawn while culling is still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Rect(float x, float y, float w, float h, byte r, byte g, byte b, byte a) => OverlayDrawing.Rect(x, y, w, h, r, g, b, a);

    private void Text(in Writer writer, float x, float y) => OverlayDrawing.Text(_ui, writer.Written, x, y, TextPx, 245, 241, 230, 255);

    /// <summary>Appends text and numbers to a fixed buffer; what does not fit is dropped.</summary>
    private ref struct Writer
    {
        private readonly Span<char> _buffer;
        private int _length;

        public Writer(Span<char> buffer)
        {
            _buffer = buffer;
            _length = 0;
        }

        public readonly ReadOnlySpan<char> Written => _buffer[.._length];

        /// <summary>
        /// Text that is too long is cut to the space left. The result is a copy carrying the new
        /// length, so calls must be chained or the returned value kept.
        /// </summary>
        public Writer Add(ReadOnlySpan<char> text)
        {
            int n = Math.Min(text.Length, _buffer.Length - _length);
            text[..n].CopyTo(_buffer[_length..]);
            _length += n;
            return this;
        }

        public Writer Add(int value)
        {
            // A number that does not fit is left out whole, never cut to misleading digits.
            if (value.TryFormat(_buffer[_length..], out int written, default, System.Globalization.CultureInfo.InvariantCulture)) _length += written;
            return this;
        }

        public Writer Add(float value, int decimals)
        {
            // NaN and infinities show as a dash.
            if (!float.IsFinite(value)) return Add("-");
            // One decimal when asked for exactly 1, otherwise none: 16.67 becomes "16.7" or "17".
            ReadOnlySpan<char> format = decimals == 1 ? "F1" : "F0";
            if (value.TryFormat(_buffer[_length..], out int written, format, System.Globalization.CultureInfo.InvariantCulture)) _length += written;
            return this;
        }
    }
}
