using Brinewatch.Engine;

namespace Brinewatch.Desktop;

/// <summary>The game loop without a window: a fixed 1/30 s frame delta, no input (a replay: its recorded frames and input).</summary>
internal static class HeadlessRun
{
    public const float FrameDelta = 1f / 30f;

    public static int Run(DesktopOptions options)
    {
        // A run for players logs errors and keeps going.
        // A replay steps one recorded frame at a time.
        float delta = options.Replay?.Header.FrameLength ?? FrameDelta;
        var host = new HeadlessHost(options.Seed, delta, options.Width, options.Height) { FailOnErrors = false };
        CrashReport.Watch(host.World, options.Seed);
        if (options.Bot) Brinewatch.Game.BotPlayer.Attach(host.World);
        if (!DataReport.TryStart(() => GameSession.Start(host.World, options), out var session)) return ExitCodes.BadData;
        using var _ = session;
        if (options.UnseenCrashReport is string report) host.World.Log.Warning($"The last run crashed; its crash report is at {report}");
        using var tape = RunTape.Start(host.World, options, session, out var tapeError);
        if (tapeError is not null)
        {
            Console.Error.WriteLine(tapeError);
            return ExitCodes.Usage;
        }
        int frames = options.Frames ?? (options.Replay is not null ? int.MaxValue : DesktopOptions.DefaultHeadlessFrames);
        for (int i = 0; i < frames && !session.Application.QuitRequested && tape?.Finished != true && tape?.StopRequested != true; i++)
        {
            host.Step();
            CrashReport.TestCrash(host.Frames);
        }
        host.World.Log.Info($"Ran {host.Frames} frames headless ({host.World.Time.GameTime:0.00} s of game time)");
        return tape?.Finish(Console.Out, Console.Error) ?? ExitCodes.Ok;
    }
}
