using Brinewatch.Engine;

namespace Brinewatch.Desktop;

/// <summary>The game loop without a window: a fixed 1/30 s frame delta, no input.</summary>
internal static class HeadlessRun
{
    public const float FrameDelta = 1f / 30f;

    public static int Run(DesktopOptions options)
    {
        var host = new HeadlessHost(options.Seed, FrameDelta, options.Width, options.Height);
        using var session = GameSession.Start(host.World, options);
        int frames = options.Frames ?? DesktopOptions.DefaultHeadlessFrames;
        for (int i = 0; i < frames && !session.Application.QuitRequested; i++) host.Step();
        host.World.Log.Info($"Ran {host.Frames} frames headless ({host.World.Time.GameTime:0.00} s of game time)");
        return ExitCodes.Ok;
    }
}
