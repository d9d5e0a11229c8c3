namespace Brinewatch.Engine;

/// <summary>
/// One text lookup. It is either done on return (its table was already loaded) or completes at a later
/// <see cref="LocalizationService.Update"/>, on the main thread, in the order the lookups were asked.
/// </summary>
public sealed class LocalizedStringOperation
{
    private Action<LocalizedStringOperation>? _completed;

    internal LocalizedStringOperation(string localeCode, string table, string key)
    {
        LocaleCode = localeCode;
        Table = table;
        Key = key;
    }

    /// <summary>Code of the locale the text is looked up in (the selected one when asked).</summary>
    public string LocaleCode { get; }

    /// <summary>The string table asked.</summary>
    public string Table { get; }

    /// <summary>The entry key asked.</summary>
    public string Key { get; }

    /// <summary>Whether <see cref="Result"/> is available.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The text; empty until done.</summary>
    public string Result { get; private set; } = string.Empty;

    /// <summary>Raised once when the text is available; a handler added after that runs at once.</summary>
    public event Action<LocalizedStringOperation>? Completed
    {
        add
        {
            if (value is null) return;
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Complete(string result, Log log)
    {
        Result = result;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers is null) return;

        // One failing handler must not keep the others, or later lookups, from their text.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<LocalizedStringOperation>)handler)(this);
            }
            catch (Exception e)
            {
                log.Error($"Localized text handler for \"{Key}\" of table \"{Table}\" failed: {e}");
            }
        }
    }

    internal void CompleteAtOnce(string result)
    {
        Result = result;
        IsDone = true;
    }
}
