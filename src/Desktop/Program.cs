using System.CommandLine;
using Brinewatch.Engine;

namespace Brinewatch.Desktop;

/// <summary>The executable: parses the command line and runs the game.</summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static int Main(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window: the frame loop with a fixed frame delta" };
        var frames = new Option<int?>("--frames") { Description = "Run this many frames, then exit" };
        var seed = new Option<int>("--seed") { Description = "Seed of the random source", DefaultValueFactory = _ => 1 };

        var root = new RootCommand("Brinewatch: naval tower defence") { headless, frames, seed };
        root.SetAction(parse =>
        {
            var options = new RunOptions(parse.GetValue(headless), parse.GetValue(frames), parse.GetValue(seed));
            return Run(options);
        });
        return root.Parse(args).Invoke();
    }

    private sealed record RunOptions(bool Headless, int? Frames, int Seed);

    private static int Run(RunOptions options)
    {
        var host = new HeadlessHost(options.Seed, 1f / 30f);
        host.World.Log.AddSink(new StderrSink());
        int frames = options.Frames ?? 300;
        host.Step(frames);
        Console.Error.WriteLine($"Ran {frames} frames headless ({host.World.Time.GameTime:0.00} s of game time).");
        return 0;
    }

    private sealed class StderrSink : ILogSink
    {
        public void Write(in LogEntry entry) => Console.Error.WriteLine(entry.ToString());
    }
}
