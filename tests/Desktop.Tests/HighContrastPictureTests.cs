/*
 * Draws one fixed board with the real interface renderer, plain and then in high contrast, and
 * compares the two pictures by counting pixels of certain colours inside fixed rectangles. The
 * board is built in a headless world, but it is drawn in a raylib window opened by the test
 * process itself, on an Xvfb server started just for it. Each picture goes through a PNG file and
 * is read back before the temporary folder is deleted. The rectangles repeat the board's layout in
 * window coordinates, so the two must be changed together.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Brinewatch.Engine;
using Raylib_cs;
using Color = Brinewatch.Engine.Color;
using Image = Brinewatch.Engine.Image;

namespace Brinewatch.Desktop.Tests;

/// <summary>
/// The interface renderer, in a window of its own, draws one board twice: plain and in high contrast. In high
/// contrast the panel hides what is behind it, its edge is wider and brighter, light text has a dark outline,
/// and icons and arrows a dark halo; plain, none of that.
/// </summary>
public sealed class HighContrastPictureTests
{
    /// <summary>
    /// Shared by the virtual screen, the headless host, the window and the draw call; the
    /// rectangles below hold only while a canvas unit is one pixel.
    /// </summary>
    private const int Width = 1280, Height = 720;

    /// <summary>
    /// Light and bluish (200, 216, 224), so the backdrop itself never counts as brass or dark.
    /// </summary>
    private static readonly Color Backdrop = Color.FromHex("#C8D8E0");

    // Window pixels (top-left origin) of the board's pieces.
    private static readonly Rect PanelInside = new(110, 560, 30, 30);
    /// <summary>
    /// The panel with a margin of 4 pixels. It stands 100 above the bottom and is 200 high, so its
    /// top row is 720 - 100 - 200 = 420, and the area starts at 416.
    /// </summary>
    private static readonly Rect PanelArea = new(96, 416, 408, 208);
    /// <summary>
    /// The label's centre is 30 above the panel's, at height 230, which is row 490; its box covers
    /// rows 450 to 529, and the area begins 10 rows higher.
    /// </summary>
    private static readonly Rect Label = new(120, 440, 360, 90);
    /// <summary>
    /// The icon's top row is 720 - 296 - 64 = 360. The margin of 8 pixels on each side leaves room
    /// for a halo outside the 64-pixel box.
    /// </summary>
    private static readonly Rect IconArea = new(692, 352, 80, 80);
    private static readonly Rect ArrowArea = new(892, 352, 80, 80);

    /// <summary>
    /// Top-left origin and whole pixels, unlike the canvas rectangles, which count y from the
    /// bottom.
    /// </summary>
    private readonly record struct Rect(int X, int Y, int W, int H);

    [WindowFact]
    public void High_contrast_makes_panels_opaque_edges_wider_and_brighter_and_outlines_text_icons_and_arrows()
    {
        var (plain, strong) = RenderInOwnDisplay();

        // The panel: the backdrop shows through it plain, not in high contrast.
        var (nr, ng, nb, _) = UiStyle.Navy.ToBytes();
        // Alpha is dropped, since a pixel of the picture has only the three colour channels to
        // compare.
        var navy = (nr, ng, nb);
        var (r, g, b) = strong[PanelInside.X + 5, PanelInside.Y + 5];
        // The sample point lies below the label, so only the panel and what shows through it
        // decide the colour. A tolerance of 2 a channel allows for rounding; the plain panel must
        // miss navy by more than 6 in at least one channel.
        Assert.True(Near((r, g, b), navy, 2), $"high-contrast panel {r},{g},{b}");
        Assert.False(Near(plain[PanelInside.X + 5, PanelInside.Y + 5], navy, 6), "the plain panel is opaque");

        // Its edge: brighter brass, over more pixels.
        int plainBrass = Count(plain, PanelArea, IsBrass), strongBrass = Count(strong, PanelArea, IsBrass);
        // At least half as many again: with 1000 plain edge pixels, high contrast needs 1501 or
        // more.
        Assert.True(strongBrass > plainBrass * 3 / 2, $"edge pixels {plainBrass} plain, {strongBrass} high contrast");
        Assert.Equal(0, Count(plain, PanelArea, IsBrightBrass));
        Assert.True(Count(strong, PanelArea, IsBrightBrass) > 500, "no bright brass edge");

        // Light text, icons and arrows: a dark rim in high contrast only.
        foreach (var (area, what) in new[] { (Label, "label"), (IconArea, "icon"), (ArrowArea, "arrow") })
        {
            // Both sides are needed: the plain count shows that the dark pixels come from the
            // high-contrast rim and not from the piece itself.
            int before = Count(plain, area, IsDark), after = Count(strong, area, IsDark);
            Assert.True(before < 10, $"{what}: {before} dark pixels plain");
            Assert.True(after > 60, $"{what}: {after} dark pixels in high contrast");
        }
    }

    private static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    private static bool IsBrass((byte R, byte G, byte B) c) => c.R > 150 && c.G > 120 && c.B < 110 && c.R - c.B > 80;

    /// <summary>
    /// Higher floors for red and green than IsBrass but a looser cap on blue: (250, 200, 115)
    /// passes here and fails there, so neither count contains the other.
    /// </summary>
    private static bool IsBrightBrass((byte R, byte G, byte B) c) => c.R >= 245 && c.G >= 195 && c.B < 120;

    /// <summary>
    /// The brightest channel decides, so a deep but coloured pixel such as (0, 0, 40) is not dark.
    /// </summary>
    private static bool IsDark((byte R, byte G, byte B) c) => Math.Max(c.R, Math.Max(c.G, c.B)) < 16;

    /// <summary>
    /// The far edges are exclusive: PanelArea covers columns 96 to 503 and rows 416 to 623.
    /// </summary>
    private static int Count(Picture picture, Rect area, Func<(byte R, byte G, byte B), bool> test)
    {
        int n = 0;
        for (int y = area.Y; y < area.Y + area.H; y++)
            for (int x = area.X; x < area.X + area.W; x++)
                if (test(picture[x, y])) n++;
        return n;
    }

    // Canvas units are window pixels here (1280×720), y up from the bottom.
    private static HeadlessHost Board()
    {
        var host = new HeadlessHost(seed: 1, frameDelta: 1f / 30f, screenWidth: Width, screenHeight: Height);
        host.World.MakeCurrent();
        var go = new GameObject(host.World, "Board");
        var root = go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>();
        root.Stretch();
        UiFactory.CreateImage(root, "Backdrop", null, Backdrop).RectTransform.Stretch();

        var panel = UiFactory.CreatePanel(root, "Panel");
        // Moving or resizing a piece here also means changing its rectangle at the top of the
        // class.
        panel.RectTransform.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(400f, 200f));
        var text = UiFactory.CreateText(panel.RectTransform, "Label", "Harbour 250", UiStyle.TitleSize, UiStyle.OffWhite, TextAlignment.MiddleCenter, bold: true);
        text.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(360f, 80f));
        var skull = UiFactory.CreateIcon(root, IconKind.Skull, 64f);
        skull.RectTransform.Place(Vector2.Zero, new Vector2(700f, 296f), new Vector2(64f, 64f));
        var arrow = UiFactory.CreateImage(root, "Arrow", Sprite.Arrow(ArrowDirection.Left), UiStyle.Gold);
        arrow.PreserveAspect = true;
        arrow.RectTransform.Place(Vector2.Zero, new Vector2(900f, 296f), new Vector2(64f, 64f));
        return host;
    }

    private static (Picture Plain, Picture Strong) RenderInOwnDisplay()
    {
        // With -displayfd 1 the server picks a free display number itself and writes it to its
        // standard output, so no number has to be guessed.
        using var xvfb = Process.Start(new ProcessStartInfo("Xvfb", $"-displayfd 1 -screen 0 {Width}x{Height}x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        var dir = Directory.CreateTempSubdirectory("brinewatch-contrast-").FullName;
        // Still the value from before the test when it is restored, because only the C environment
        // is changed below.
        string? previous = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            // Blocks until the server has written its number, which also means it accepts
            // connections; null if it exits first.
            var number = xvfb.StandardOutput.ReadLine();
            Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb gave no display number");
            // glfw reads the C environment, which Environment.SetEnvironmentVariable does not touch.
            SetEnv("DISPLAY", ":" + number!.Trim(), 1);
            var host = Board();
            host.Step(1);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(Width, Height, "High contrast");
            try
            {
                Assert.True(Raylib.IsWindowReady(), "no window");
                // Declared inside the inner try, so the renderer is disposed before the finally
                // block closes the window that its textures belong to.
                using var renderer = new UiRenderer(host.World.Log);
                // A few frames each, so the kept shapes and textures are what is drawn last.
                string plain = "", strong = "";
                for (int f = 0; f < 3; f++) plain = Frame(renderer, host, Path.Combine(dir, "plain.png"));
                // The host is not stepped again, so this switch is the only change to the world
                // between the two pictures.
                host.World.Ui.HighContrast = true;
                for (int f = 0; f < 3; f++) strong = Frame(renderer, host, Path.Combine(dir, "strong.png"));
                // Both files are read here, before the outer finally block deletes their folder.
                return (Png.Read(plain), Png.Read(strong));
            }
            finally
            {
                Raylib.CloseWindow();
            }
        }
        finally
        {
            if (previous is null) UnsetEnv("DISPLAY");
            else SetEnv("DISPLAY", previous, 1);
            // The server goes last, after the window has been closed; killing it earlier would cut
            // the window's connection.
            xvfb.Kill();
            xvfb.WaitForExit();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Draws one frame and saves it over the file of the frame before, so after three calls only
    /// the third is left.
    /// </summary>
    private static string Frame(UiRenderer renderer, HeadlessHost host, string file)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        renderer.Draw(host.World, Width, Height);
        // Taken before EndDrawing swaps the buffers, while the frame just drawn can still be read.
        // The image is native memory and must be unloaded by hand.
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, file);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        return file;
    }

    /// <summary>
    /// A non-zero overwrite replaces a value that is already set; with 0 an existing DISPLAY would
    /// stay.
    /// </summary>
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv(string name);
}
