using System.Collections;
using System.Globalization;
using System.Text;

namespace Brinewatch.Engine;

/// <summary>When a fake client runs the callbacks of its calls.</summary>
public enum CallbackDelivery
{
    /// <summary>Before the call returns.</summary>
    Immediate,
    /// <summary>When the test calls <see cref="RecordingFake.CompletePending"/> or <see cref="RecordingFake.CompleteNext"/>.</summary>
    Deferred,
}

/// <summary>
/// Base of the fake outside clients: records every call in order as text such as
/// <c>ReportScore(123456, level_1)</c> and runs callbacks at once or when the test says.
/// </summary>
public abstract class RecordingFake
{
    // A callback chain longer than this is a loop in the code under test.
    private const int MaxCallbacksPerCompletion = 100_000;

    private readonly List<string> _calls = new();
    private readonly Queue<Action> _pending = new();

    /// <summary>Every call so far, oldest first.</summary>
    public IReadOnlyList<string> Calls => _calls;

    /// <summary>When callbacks run; <see cref="CallbackDelivery.Immediate"/> by default.</summary>
    public CallbackDelivery Delivery { get; set; } = CallbackDelivery.Immediate;

    /// <summary>How many callbacks wait for <see cref="CompletePending"/>.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Forgets the recorded calls (pending callbacks stay).</summary>
    public void ClearCalls() => _calls.Clear();

    /// <summary>Runs the oldest waiting callback; false when none waits.</summary>
    public bool CompleteNext()
    {
        if (!_pending.TryDequeue(out var callback)) return false;
        callback();
        return true;
    }

    /// <summary>Runs waiting callbacks, including those they queue, until none is left; returns how many ran.</summary>
    public int CompletePending()
    {
        var count = 0;
        while (CompleteNext())
        {
            if (++count > MaxCallbacksPerCompletion)
            {
                throw new InvalidOperationException($"More than {MaxCallbacksPerCompletion} callbacks in a row: the callbacks keep asking for more.");
            }
        }
        return count;
    }

    /// <summary>Records a call of <paramref name="operation"/> with its arguments.</summary>
    protected void Record(string operation, params object?[] arguments)
    {
        var text = new StringBuilder(operation).Append('(');
        for (var i = 0; i < arguments.Length; i++)
        {
            if (i > 0) text.Append(", ");
            text.Append(Format(arguments[i]));
        }
        _calls.Add(text.Append(')').ToString());
    }

    /// <summary>Records a property being set, as <c>Name=value</c>.</summary>
    protected void RecordSet(string property, object? value) => _calls.Add($"{property}={Format(value)}");

    /// <summary>Runs a callback now or queues it, as <see cref="Delivery"/> says.</summary>
    protected void Deliver(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Delivery == CallbackDelivery.Immediate) callback();
        else _pending.Enqueue(callback);
    }

    /// <summary>Invariant text of an argument: strings as they are, lists in brackets, dictionaries as name=value.</summary>
    protected static string Format(object? value) => value switch
    {
        null => "null",
        string s => s,
        bool b => b ? "true" : "false",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        IDictionary dictionary => "{" + string.Join(", ", dictionary.Keys.Cast<object>().Select(k => $"{Format(k)}={Format(dictionary[k])}")) + "}",
        IEnumerable<KeyValuePair<string, object>> pairs => "{" + string.Join(", ", pairs.Select(p => $"{p.Key}={Format(p.Value)}")) + "}",
        IEnumerable items => "[" + string.Join(", ", items.Cast<object?>().Select(Format)) + "]",
        _ => value.ToString() ?? string.Empty,
    };
}
