using Brinewatch.Engine;

namespace Brinewatch.Bench;

/// <summary>A small RGB canvas with lines, boxes and digits, written as a PNG (zlib from the runtime, no package).</summary>
public sealed class PngPlot
{
    private readonly byte[] _rgb;

    public PngPlot(int width, int height, (byte R, byte G, byte B) background)
    {
        Width = width;
        Height = height;
        _rgb = new byte[width * height * 3];
        for (int i = 0; i < width * height; i++)
        {
            _rgb[i * 3] = background.R;
            _rgb[i * 3 + 1] = background.G;
            _rgb[i * 3 + 2] = background.B;
        }
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Sets a pixel; y grows downwards; outside the canvas nothing happens.</summary>
    public void Set(int x, int y, (byte R, byte G, byte B) c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 3;
        _rgb[i] = c.R;
        _rgb[i + 1] = c.G;
        _rgb[i + 2] = c.B;
    }

    public void Fill(int x0, int y0, int x1, int y1, (byte, byte, byte) c)
    {
        for (int y = Math.Min(y0, y1); y <= Math.Max(y0, y1); y++)
            for (int x = Math.Min(x0, x1); x <= Math.Max(x0, x1); x++) Set(x, y, c);
    }

    /// <summary>A line <paramref name="thickness"/> pixels wide (Bresenham, stamped).</summary>
    public void Line(int x0, int y0, int x1, int y1, (byte, byte, byte) c, int thickness = 1)
    {
        int dx = Math.Abs(x1 - x0), sx = x0 < x1 ? 1 : -1;
        int dy = -Math.Abs(y1 - y0), sy = y0 < y1 ? 1 : -1;
        int err = dx + dy;
        int r = thickness / 2;
        while (true)
        {
            Fill(x0 - r, y0 - r, x0 - r + thickness - 1, y0 - r + thickness - 1, c);
            if (x0 == x1 && y0 == y1) break;
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    // 3×5 digits, one row of three bits per line, top first.
    private static readonly int[][] Digits =
    [
        [7, 5, 5, 5, 7], [2, 6, 2, 2, 7], [7, 1, 7, 4, 7], [7, 1, 7, 1, 7], [5, 5, 7, 1, 1],
        [7, 4, 7, 1, 7], [7, 4, 7, 5, 7], [7, 1, 1, 1, 1], [7, 5, 7, 5, 7], [7, 5, 7, 1, 7],
    ];

    /// <summary>Writes a whole number at (x, y), the top-left corner, each font pixel <paramref name="scale"/> wide.</summary>
    public void Number(int x, int y, long value, (byte, byte, byte) c, int scale = 2)
    {
        foreach (char ch in value.ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            if (ch is >= '0' and <= '9')
            {
                var rows = Digits[ch - '0'];
                for (int row = 0; row < 5; row++)
                    for (int bit = 0; bit < 3; bit++)
                        if ((rows[row] >> (2 - bit) & 1) != 0) Fill(x + bit * scale, y + row * scale, x + bit * scale + scale - 1, y + row * scale + scale - 1, c);
            }
            else if (ch == '-')
            {
                Fill(x, y + 2 * scale, x + 3 * scale - 1, y + 3 * scale - 1, c);
            }
            x += 4 * scale;
        }
    }

    /// <summary>Writes the canvas as an 8-bit RGB PNG.</summary>
    public void Save(string path) => PngWriter.Write(path, Width, Height, 3, _rgb);
}
