using Raylib_cs;

namespace Brinewatch.Desktop;

/// <summary>
/// The game's emblem, drawn in code: a brass anchor inside a brass ring on a navy disc, the interface's own
/// colours. The window wears it, and packaging writes it as a PNG for the desktop's launcher.
/// </summary>
internal static class GameIcon
{
    /// <summary>The size written for the desktop's launcher.</summary>
    public const int FileSize = 256;

    /// <summary>The size handed to the window manager.</summary>
    public const int WindowSize = 64;

    private static readonly (byte R, byte G, byte B) Navy = (20, 32, 43), Sea = (27, 79, 114), Brass = (201, 162, 39);

    /// <summary>The emblem as straight (not premultiplied) RGBA rows, top row first.</summary>
    public static byte[] Pixels(int size)
    {
        const int sub = 4;
        var rgba = new byte[size * size * 4];
        for (int py = 0; py < size; py++)
        for (int px = 0; px < size; px++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (int sy = 0; sy < sub; sy++)
            for (int sx = 0; sx < sub; sx++)
            {
                // -1..1 across the icon, y down.
                float x = ((px + (sx + 0.5f) / sub) / size) * 2f - 1f;
                float y = ((py + (sy + 0.5f) / sub) / size) * 2f - 1f;
                if (Sample(x, y) is not { } c) continue;
                r += c.R; g += c.G; b += c.B; a += 1f;
            }
            int i = (py * size + px) * 4;
            if (a == 0f) continue;
            rgba[i] = (byte)MathF.Round(r / a);
            rgba[i + 1] = (byte)MathF.Round(g / a);
            rgba[i + 2] = (byte)MathF.Round(b / a);
            rgba[i + 3] = (byte)MathF.Round(255f * a / (sub * sub));
        }
        return rgba;
    }

    // The colour at a point, or null outside the disc.
    private static (byte R, byte G, byte B)? Sample(float x, float y)
    {
        float d = MathF.Sqrt(x * x + y * y);
        if (d > 0.96f) return null;
        if (d > 0.86f) return Brass;
        if (d > 0.82f) return Navy;
        if (Anchor(x, y)) return Brass;
        // The disc darkens from the sea's blue at the top to navy below.
        float t = Math.Clamp((y + 0.82f) / 1.64f, 0f, 1f);
        return (Mix(Sea.R, Navy.R, t), Mix(Sea.G, Navy.G, t), Mix(Sea.B, Navy.B, t));
    }

    private static bool Anchor(float x, float y)
    {
        // The ring at the top of the shank.
        float ring = MathF.Sqrt(x * x + (y + 0.56f) * (y + 0.56f));
        if (ring is > 0.075f and < 0.135f) return true;
        // The shank.
        if (MathF.Abs(x) < 0.05f && y > -0.44f && y < 0.58f) return true;
        // The stock across it, with rounded ends.
        if (MathF.Abs(y + 0.34f) < 0.045f && MathF.Abs(x) < 0.26f) return true;
        if (Dot(x - 0.26f, y + 0.34f, 0.06f) || Dot(x + 0.26f, y + 0.34f, 0.06f)) return true;
        // The arms: the lower part of a circle round the shank's middle.
        float cy = 0.08f, arm = MathF.Sqrt(x * x + (y - cy) * (y - cy));
        if (y > cy + 0.12f && arm is > 0.42f and < 0.5f) return true;
        // The flukes: barbs pointing up and out at the arms' ends.
        foreach (float side in stackalloc[] { -1f, 1f })
        {
            float fx = side * x, tipX = 0.40f, tipY = 0.06f;
            // A triangle from the arm's end up to the tip.
            if (Inside(fx, y, (0.33f, 0.34f), (0.52f, 0.30f), (tipX + 0.1f, tipY))) return true;
        }
        // The crown where the arms meet the shank.
        return Dot(x, y - 0.58f, 0.08f);
    }

    private static bool Dot(float dx, float dy, float radius) => dx * dx + dy * dy < radius * radius;

    private static bool Inside(float x, float y, (float X, float Y) a, (float X, float Y) b, (float X, float Y) c)
    {
        static float Edge((float X, float Y) p, (float X, float Y) q, float x, float y) => (q.X - p.X) * (y - p.Y) - (q.Y - p.Y) * (x - p.X);
        float e1 = Edge(a, b, x, y), e2 = Edge(b, c, x, y), e3 = Edge(c, a, x, y);
        return (e1 >= 0 && e2 >= 0 && e3 >= 0) || (e1 <= 0 && e2 <= 0 && e3 <= 0);
    }

    private static byte Mix(byte from, byte to, float t) => (byte)MathF.Round(from + (to - from) * t);

    /// <summary>Puts the emblem on the open window.</summary>
    public static unsafe void SetOnWindow()
    {
        var pixels = Pixels(WindowSize);
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = WindowSize, Height = WindowSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // raylib copies the pixels for the window manager; the array may go afterwards.
            Raylib.SetWindowIcon(image);
        }
    }

    /// <summary>Writes the emblem as an RGBA PNG of <paramref name="size"/> pixels.</summary>
    public static void WritePng(string path, int size = FileSize) => Brinewatch.Engine.PngWriter.Write(path, size, size, 4, Pixels(size));
}
