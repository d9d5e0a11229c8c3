using Brinewatch.Engine;
using Raylib_cs;

namespace Brinewatch.Desktop;

/// <summary>
/// A small line over the main menu, for <see cref="Seconds"/> seconds after it first appears, saying where the
/// last run's crash report is. Drawn by the desktop over the game's own interface; the game knows nothing of it.
/// </summary>
internal sealed class CrashNotice : IOverlayPass
{
    /// <summary>How long the line stays up.</summary>
    public const float Seconds = 10f;

    private const float TextPx = 15f, Margin = 12f, Pad = 7f;

    private readonly string _text;
    private readonly UiRenderer _ui;
    private double _shownSince = -1;

    public CrashNotice(string reportPath, UiRenderer ui)
    {
        _text = $"The last run crashed. Its crash report is at {reportPath}";
        _ui = ui;
    }

    public void Draw(World world, int windowWidth, int windowHeight)
    {
        if (_shownSince > 0 && world.Time.UnscaledTime - _shownSince > Seconds) return;
        if (world.Scenes.IsLoading || world.Scenes.ActiveScene.Name != Brinewatch.Game.LevelManager.MenuSceneName) return;
        if (_ui.Fonts is null) return;
        if (_shownSince < 0) _shownSince = Math.Max(1e-6, world.Time.UnscaledTime);
        // The last second fades it away.
        float left = Seconds - (float)(world.Time.UnscaledTime - _shownSince);
        float fade = Math.Clamp(left, 0f, 1f);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        float width = MathF.Min(OverlayDrawing.Width(_ui, _text, TextPx) + 2f * Pad, windowWidth - 2f * Margin);
        float height = TextPx + 2f * Pad;
        float x = Margin, y = windowHeight - Margin - height;
        // The interface's panel colours: navy with a brass edge, off-white text.
        OverlayDrawing.Rect(x - 1f, y - 1f, width + 2f, height + 2f, 201, 162, 39, (byte)(200 * fade));
        OverlayDrawing.Rect(x, y, width, height, 20, 32, 43, (byte)(230 * fade));
        OverlayDrawing.Text(_ui, _text, x + Pad, y + Pad - 1f, TextPx, 245, 241, 230, (byte)(255 * fade));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }
}
