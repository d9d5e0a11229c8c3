namespace Brinewatch.Engine;

/// <summary>An error line that nobody said to expect was logged while the headless host ran.</summary>
public sealed class UnexpectedErrorLoggedException : Exception
{
    /// <summary>An exception carrying the logged line.</summary>
    public UnexpectedErrorLoggedException(LogEntry entry)
        : base($"An error was logged and the run did not expect it: {entry.Message}") => Entry = entry;

    /// <summary>The line that was logged.</summary>
    public LogEntry Entry { get; }
}

public sealed partial class HeadlessHost
{
    private readonly ErrorTrap _errorTrap = new();

    /// <summary>
    /// Whether an unexpected error line fails the run: the next frame step or scene load throws
    /// <see cref="UnexpectedErrorLoggedException"/>. On by default, since the game catches hook
    /// exceptions and only logs them; a run for players turns it off.
    /// </summary>
    public bool FailOnErrors { get; set; } = true;

    /// <summary>
    /// Declares errors this run expects: a logged error whose text contains one of the fragments is
    /// captured as usual but does not fail the run. With no fragment, every error is expected.
    /// </summary>
    public void ExpectErrors(params string[] fragments)
    {
        if (fragments.Length == 0) _errorTrap.ExpectAll = true;
        else _errorTrap.Expected.AddRange(fragments);
    }

    /// <summary>Throws for the first error line logged since the last check that nobody expected.</summary>
    public void ThrowOnUnexpectedErrors()
    {
        if (!FailOnErrors || _errorTrap.First is not LogEntry entry) return;
        _errorTrap.First = null;
        throw new UnexpectedErrorLoggedException(entry);
    }

    private sealed class ErrorTrap : ILogSink
    {
        public readonly List<string> Expected = new();
        public bool ExpectAll;
        public LogEntry? First;

        public void Write(in LogEntry entry)
        {
            if (entry.Level < LogLevel.Error || ExpectAll || First is not null) return;
            foreach (var fragment in Expected)
                if (entry.Message.Contains(fragment, StringComparison.Ordinal)) return;
            First = entry;
        }
    }
}
