using Brinewatch.Game;

namespace Brinewatch.Desktop;

/// <summary>Starts a run, turning broken game data into a message that names every fault.</summary>
internal static class DataReport
{
    public static bool TryStart(Func<GameSession> start, out GameSession session)
    {
        try
        {
            session = start();
            return true;
        }
        catch (DataValidationException e)
        {
            int faults = e.FaultCount;
            Console.Error.WriteLine($"The game's data files are broken ({faults} fault{(faults == 1 ? "" : "s")}); the game cannot start:");
            foreach (var error in e.Errors) Console.Error.WriteLine("  " + error);
            session = null!;
            return false;
        }
    }
}
