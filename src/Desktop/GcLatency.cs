using System.Runtime;

namespace Brinewatch.Desktop;

/// <summary>
/// Garbage collector latency by what the player is doing: while a level runs, blocking full collections are
/// avoided (SustainedLowLatency); menus go back to the default.
/// </summary>
public static class GcLatency
{
    /// <summary>True while the level-running mode is on.</summary>
    public static bool LevelRunning { get; private set; }

    /// <summary>Turns the level-running mode on or off.</summary>
    public static void SetLevelRunning(bool running)
    {
        LevelRunning = running;
        GCSettings.LatencyMode = running ? GCLatencyMode.SustainedLowLatency : GCLatencyMode.Interactive;
    }
}
