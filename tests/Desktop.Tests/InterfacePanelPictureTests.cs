/*
 * Draws one fixed board of interface elements with UiRenderer and compares the saved frames with a
 * stored reference picture, pixel by pixel. The test starts its own Xvfb, points DISPLAY at it,
 * opens a raylib window and saves eight frames of the unchanged board. Four elements are then
 * altered, and the renderer that has been running must agree with a newly made one. Board keeps
 * those elements in fields for RenderFrames, and Frame leaves its allocation count in a field that
 * the test reads at the end. The clean-up order matters: renderers go before the window, and the
 * window before the display.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Brinewatch.Engine;
using Raylib_cs;
using Xunit.Abstractions;
using Color = Brinewatch.Engine.Color;
using Image = Brinewatch.Engine.Image;

namespace Brinewatch.Desktop.Tests;

/// <summary>
/// The interface renderer, in this process and a window of its own, draws a board of panels, outlines, rings,
/// cut fills, icons and labels at fractional positions and scales; the picture must match the one the
/// tessellate-every-frame painter drew (Pictures/interface-panels.png), and stay the same over frames, when the
/// shapes come from their caches.
/// </summary>
public sealed class InterfacePanelPictureTests
{
    /// <summary>
    /// Half of the 1280 x 800 that Board lays out for, in both directions. The reference picture
    /// must have this size too, because Compare checks it first.
    /// </summary>
    private const int Width = 640;
    private const int Height = 400;
    private readonly ITestOutputHelper _output;
    /// <summary>
    /// Both counts start at -1, so a run that never measured a frame cannot pass for one that
    /// allocated nothing. Each call of Frame overwrites the first; the second keeps the value of
    /// the last unchanged frame.
    /// </summary>
    private long _lastFrameBytes = -1;
    private long _steadyFrameBytes = -1;
    /// <summary>
    /// Set by Board and changed by RenderFrames once the steady frames are saved, so Board has to
    /// run first.
    /// </summary>
    private Image? _pie, _faded, _outlined;
    private Button? _button;

    public InterfacePanelPictureTests(ITestOutputHelper output) => _output = output;

    [WindowFact]
    public void Cached_panels_icons_and_labels_draw_the_same_pixels_as_the_painter_did()
    {
        var reference = Path.Combine(RepositoryRoot(), "tests", "Desktop.Tests", "Pictures", "interface-panels.png");
        var dir = Directory.CreateTempSubdirectory("brinewatch-panels-").FullName;
        try
        {
            // The list holds ten files: frames 0 to 7 of the unchanged board, then the changed
            // board from the kept renderer, then the same board from a fresh one. Hence [^3] is
            // frame 7, [^2] the changed board and [^1] the fresh drawing.
            var frames = RenderInOwnDisplay(dir, frames: 8);
            var first = Png.Read(frames[0]);
            // Set BRINEWATCH_WRITE_REFERENCE=1 to write the reference from this renderer.
            if (Environment.GetEnvironmentVariable("BRINEWATCH_WRITE_REFERENCE") == "1") File.Copy(frames[0], reference, overwrite: true);
            var expected = Png.Read(reference);
            Compare(expected, first, "first frame");
            // The second frame draws from the kept triangles, the last from textures made on the frames between.
            Compare(expected, Png.Read(frames[1]), "second frame");
            var last = Png.Read(frames[^3]);
            Compare(expected, last, "last frame");
            // Once every cache and texture is made, a frame allocates nothing.
            Assert.Equal(0, _steadyFrameBytes);
            // Changed after their textures were made, shapes draw as a renderer seeing them for the first time does.
            var changed = Png.Read(frames[^2]);
            // Without this check, a change that never reached the screen would let the next
            // comparison succeed while proving nothing about outdated textures.
            Assert.True(Differing(last, changed) > 1000, "the board did not change");
            Compare(Png.Read(frames[^1]), changed, "changed board, kept renderer against a fresh one");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Counts pixels with any difference at all, with no tolerance, and takes for granted that b is
    /// at least as large as a.
    /// </summary>
    private static int Differing(Picture a, Picture b)
    {
        int n = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if (a[x, y] != b[x, y]) n++;
        return n;
    }

    private void Compare(Picture expected, Picture actual, string what)
    {
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        int differing = 0, worst = 0;
        for (int y = 0; y < expected.Height; y++)
            for (int x = 0; x < expected.Width; x++)
            {
                var (r0, g0, b0) = expected[x, y];
                var (r1, g1, b1) = actual[x, y];
                // The channel that is furthest off decides. Against (100, 50, 20), a pixel of
                // (101, 53, 20) gives 3 and counts as differing, while (102, 48, 20) gives 2 and
                // passes.
                int d = Math.Max(Math.Abs(r0 - r1), Math.Max(Math.Abs(g0 - g1), Math.Abs(b0 - b1)));
                if (d > 2) differing++;
                worst = Math.Max(worst, d);
            }
        _output.WriteLine($"{what}: {differing} pixels differ by more than 2, worst {worst}");
        // Rounding of blended edges may move a channel by a step or two; nothing may move further.
        Assert.True(differing == 0, $"{what}: {differing} pixels differ from the reference (worst by {worst})");
    }

    // The board: what the level and menu interfaces are made of, at awkward sizes and offsets.
    private HeadlessHost Board()
    {
        var host = new HeadlessHost(seed: 1, frameDelta: 1f / 30f, screenWidth: 1280, screenHeight: 800);
        host.World.MakeCurrent();
        var go = new GameObject(host.World, "Board");
        var root = go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>();
        root.Stretch();

        var backdrop = UiFactory.CreateImage(root, "Backdrop", null, Color.FromHex("#2A5C7A"));
        backdrop.RectTransform.Stretch();

        var panel = UiFactory.CreatePanel(root, "Panel");
        // Anchored at the top-left corner, so the negative y moves the panel down; the elements
        // placed from (0, 0) below count upwards from the bottom-left.
        panel.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40.3f, -30.6f), new Vector2(420.5f, 260.2f));
        panel.RectTransform.Pivot = new Vector2(0f, 1f);
        var title = UiFactory.CreateText(panel.RectTransform, "Title", "Build a tower? Éé 250", 30f, bold: true);
        title.RectTransform.Stretch(10f, 180f, 10f, 10f);
        var body = UiFactory.CreateText(panel.RectTransform, "Body", "The quick brown fox jumps over the lazy dog.", 22f, Color.FromHex("#F2C14E"), TextAlignment.MiddleLeft);
        body.RectTransform.Stretch(16f, 110f, 16f, 90f);

        var button = UiFactory.CreateButton(root, "Button", "Start wave", IconKind.Play, new Vector2(260f, 70f));
        button.RectTransform.Place(new Vector2(0f, 0f), new Vector2(180.7f, 120.25f), new Vector2(260f, 70f));

        var outlined = UiFactory.CreateImage(root, "Outlined", Sprite.RoundedRect(22f), Color.FromHex("#14202BCC"));
        outlined.OutlineColor = Color.FromHex("#C9A227");
        outlined.OutlineWidth = 5f;
        outlined.RectTransform.Place(new Vector2(0f, 0f), new Vector2(760.4f, 560.6f), new Vector2(300f, 160f));

        var ring = UiFactory.CreateImage(root, "Ring", Sprite.Ring(0.25f), Color.FromHex("#3FA7D6"));
        ring.RectTransform.Place(new Vector2(0f, 0f), new Vector2(620.5f, 300.5f), new Vector2(120f, 120f));
        var pie = UiFactory.CreateImage(root, "Pie", Sprite.Circle, Color.FromHex("#E74C3C"));
        pie.FillMethod = FillMethod.Radial360;
        // A fill cut at an odd angle, about 223 of 360 degrees; the test later lowers it to 0.3,
        // so the cut shape has to be built anew.
        pie.FillAmount = 0.62f;
        _pie = pie;
        pie.RectTransform.Place(new Vector2(0f, 0f), new Vector2(800.2f, 300.9f), new Vector2(110f, 110f));
        var bar = UiFactory.CreateImage(root, "Bar", Sprite.RoundedRect(8f), Color.FromHex("#2ECC71"));
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.4f;
        bar.RectTransform.Place(new Vector2(0f, 0f), new Vector2(940.3f, 320.1f), new Vector2(280f, 34f));
        var arrow = UiFactory.CreateImage(root, "Arrow", Sprite.Arrow(ArrowDirection.Up), Color.White);
        arrow.RectTransform.Place(new Vector2(0f, 0f), new Vector2(1000.6f, 420.3f), new Vector2(60f, 60f));

        float x = 60.25f;
        // Size and height vary with the icon's value so that neighbours differ: value 5 gives 44 +
        // 2 * 9.5 = 63 units at height 70.6. A new IconKind member adds an icon to this row, and
        // if it falls within the board the reference must be written again.
        foreach (var icon in Enum.GetValues<IconKind>())
        {
            var image = UiFactory.CreateIcon(root, icon, 44f + (int)icon % 3 * 9.5f);
            image.RectTransform.Place(new Vector2(0f, 0f), new Vector2(x, 40.6f + (int)icon % 2 * 30f), image.RectTransform.SizeDelta);
            x += 66.3f;
        }
        var faded = UiFactory.CreateIcon(root, IconKind.Coin, 80f, "Faded");
        _faded = faded;
        _outlined = outlined;
        _button = button;
        faded.Color = new Color(1f, 0.6f, 0.6f, 0.5f);
        faded.RectTransform.Place(new Vector2(0f, 0f), new Vector2(1150.5f, 650.5f), new Vector2(80f, 80f));
        var turned = UiFactory.CreateIcon(root, IconKind.Anchor, 70f, "Turned");
        turned.RectTransform.Place(new Vector2(0f, 0f), new Vector2(1150.5f, 520.5f), new Vector2(70f, 70f));
        // A turn of 0.4 radians, about 23 degrees, covers drawing that is not aligned with the
        // pixel grid.
        turned.RectTransform.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);
        return host;
    }

    // Starts a virtual display for this process only, opens the window, renders the board and saves frames.
    private List<string> RenderInOwnDisplay(string dir, int frames)
    {
        // With -displayfd 1 Xvfb picks a free display number itself and prints it on standard
        // output once it is ready, so no number is fixed here and no waiting loop is needed.
        using var xvfb = Process.Start(new ProcessStartInfo("Xvfb", $"-displayfd 1 -screen 0 {Width}x{Height}x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        try
        {
            // Blocks until the number arrives; if Xvfb ends without printing one, the result is
            // null and the assertion below reports it.
            var number = xvfb.StandardOutput.ReadLine();
            Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb gave no display number");
            // glfw reads the C environment, which Environment.SetEnvironmentVariable does not touch.
            string? previous = Environment.GetEnvironmentVariable("DISPLAY");
            SetEnv("DISPLAY", ":" + number!.Trim(), 1);
            try
            {
                return RenderFrames(dir, frames);
            }
            finally
            {
                // DISPLAY belongs to the whole process, so the earlier state is put back even
                // after a failure. If it was not set before, it is removed rather than left empty.
                if (previous is null) UnsetEnv("DISPLAY");
                else SetEnv("DISPLAY", previous, 1);
            }
        }
        finally
        {
            // Reached only after RenderFrames has closed its window, so the display does not
            // vanish under an open connection.
            xvfb.Kill();
            xvfb.WaitForExit();
        }
    }

    private List<string> RenderFrames(string dir, int frames)
    {
        var host = Board();
        host.Step(1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Interface panels");
        var files = new List<string>();
        try
        {
            Assert.True(Raylib.IsWindowReady(), "no window");
            // Declared inside the try so that it is disposed before the finally closes the window,
            // while the graphics context its textures belong to still exists.
            using var renderer = new UiRenderer(host.World.Log);
            for (int f = 0; f < frames; f++) files.Add(Frame(renderer, host, dir, $"frame{f}.png"));
            // Copied before the board changes, because the frames after that overwrite
            // _lastFrameBytes with the cost of rebuilding shapes.
            _steadyFrameBytes = _lastFrameBytes;
            // Then the board changes under the kept renderer, and a fresh renderer draws the changed board once.
            _pie!.FillAmount = 0.3f;
            _faded!.Color = new Color(0.6f, 1f, 0.6f, 0.8f);
            _outlined!.OutlineColor = Color.FromHex("#3FA7D6");
            _button!.RectTransform.AnchoredPosition += new Vector2(13.5f, 7.25f);
            host.Step(1);
            // Three frames give the kept renderer time to replace its textures, and only the third
            // is judged. The list has 11 entries at this point, so RemoveRange drops indexes 8 and
            // 9 and leaves changed2.png at the end.
            for (int f = 0; f < 3; f++) files.Add(Frame(renderer, host, dir, $"changed{f}.png"));
            files.RemoveRange(files.Count - 3, 2);
            // Made after the changes, this renderer has nothing cached from the earlier board and
            // serves as the yardstick for the kept one.
            using (var fresh = new UiRenderer(host.World.Log)) files.Add(Frame(fresh, host, dir, "fresh.png"));
            _output.WriteLine($"fonts: {(renderer.Fonts?.IsFallback == true ? "built-in" : "system")}; shapes kept as textures: {renderer.ShapeTextureCount}; last frame: {renderer.VertexCount} vertices in {renderer.DrawCalls} draws");
            // Makes sure that the later frames really used textures; otherwise equal pixels would
            // say nothing about that path.
            Assert.True(renderer.ShapeTextureCount >= 20, "the icons and buttons were not kept as textures");
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return files;
    }

    private string Frame(UiRenderer renderer, HeadlessHost host, string dir, string name)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        // Only the Draw call lies between the two readings, so the file name, the screen read and
        // the export do not count. The counter covers this thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        renderer.Draw(host.World, Width, Height);
        _lastFrameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The picture is read before EndDrawing, which swaps the buffers; after the swap the back
        // buffer need not hold this frame any more.
        var image = Raylib.LoadImageFromScreen();
        var file = Path.Combine(dir, name);
        Raylib.ExportImage(image, file);
        // The image lives in native memory that the garbage collector does not manage, so it is
        // released by hand for each frame.
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        return file;
    }

    /// <summary>
    /// Climbs from the test output folder until a folder holds Brinewatch.slnx. The reference is
    /// thus read from, and written to, the source tree and not a copy beside the tests.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Brinewatch.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root (Brinewatch.slnx) is not above the tests");
    }

    /// <summary>
    /// A non-zero overwrite replaces a value that is already set; with 0 the C library would leave
    /// the old one in place.
    /// </summary>
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv(string name);
}
