using System.Diagnostics.CodeAnalysis;

namespace Brinewatch.Engine;

/// <summary>
/// String tables per locale, the list of locales and the selected one, and text lookup. The first lookup of
/// a table in a locale completes at the next <see cref="Update"/> (the table "loads"); later lookups of a
/// loaded table are done on return. Used from the main thread; the world calls <see cref="Update"/> once a frame.
/// </summary>
public sealed class LocalizationService
{
    private readonly Log _log;
    private readonly IReadOnlyList<string>? _localeOrder;
    private readonly Dictionary<string, LocaleStrings> _locales = new(StringComparer.Ordinal);
    private readonly HashSet<(string Locale, string Table)> _loadedTables = new();
    private List<LocalizedStringOperation> _pending = new();
    private List<LocalizedStringOperation> _completing = new();
    private Locale[] _available = Array.Empty<Locale>();
    private Locale _selected;
    private string _fallbackLocaleCode;
    private bool _updating;

    /// <summary>A service with no strings yet; locales are added with <see cref="AddLocale"/> or loaded from files.</summary>
    public LocalizationService(Log log, LocalizationOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        options ??= new LocalizationOptions();
        if (!LocaleStrings.IsValidCode(options.DefaultLocale))
        {
            throw new ArgumentException($"'{options.DefaultLocale}' is not a locale code.", nameof(options));
        }
        _log = log;
        _localeOrder = options.LocaleOrder?.ToArray();
        DefaultLocaleCode = options.DefaultLocale;
        _fallbackLocaleCode = options.FallbackLocale ?? options.DefaultLocale;
        MissingEntryFallback = options.MissingEntryFallback;
        _selected = new Locale(DefaultLocaleCode, DefaultLocaleCode);
    }

    /// <summary>A service holding the given locales.</summary>
    public LocalizationService(IEnumerable<LocaleStrings> locales, Log log, LocalizationOptions? options = null)
        : this(log, options)
    {
        ArgumentNullException.ThrowIfNull(locales);
        foreach (var locale in locales) AddLocale(locale);
    }

    /// <summary>Raised after the selected locale changes to another code.</summary>
    public event Action<Locale>? SelectedLocaleChanged;

    /// <summary>Code of the locale selected at start and listed first unless an order is configured.</summary>
    public string DefaultLocaleCode { get; }

    /// <summary>Code of the locale missing entries are taken from under <see cref="MissingEntryFallback.FallbackLocaleThenKey"/>.</summary>
    public string FallbackLocaleCode
    {
        get => _fallbackLocaleCode;
        set => _fallbackLocaleCode = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>What a lookup yields for an entry the selected locale lacks.</summary>
    public MissingEntryFallback MissingEntryFallback { get; set; }

    /// <summary>The locales that have strings, in the configured order, else the default first and then by code.</summary>
    public IReadOnlyList<Locale> AvailableLocales => _available;

    /// <summary>
    /// The locale texts are shown in. It may be one without strings (its lookups then fall back); setting a
    /// locale with the same code as a loaded one selects the loaded one.
    /// </summary>
    public Locale SelectedLocale
    {
        get => _selected;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var resolved = _locales.TryGetValue(value.Code, out var strings) ? strings.Locale : value;
            var changed = !resolved.Equals(_selected);
            _selected = resolved;
            if (changed) SelectedLocaleChanged?.Invoke(resolved);
        }
    }

    /// <summary>How many lookups wait for the next <see cref="Update"/>.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>
    /// Looks up a text in the selected locale, following <see cref="MissingEntryFallback"/>. Done on return when
    /// the table is loaded, else completes at the next <see cref="Update"/>.
    /// </summary>
    public LocalizedStringOperation GetLocalizedStringAsync(string table, string key)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(key);
        var operation = new LocalizedStringOperation(_selected.Code, table, key);
        if (IsLoaded(operation)) operation.CompleteAtOnce(Resolve(operation.LocaleCode, table, key));
        else _pending.Add(operation);
        return operation;
    }

    /// <summary>Completes the waiting lookups in the order they were asked. Allocates nothing when none wait.</summary>
    public void Update()
    {
        if (_pending.Count == 0 || _updating) return;

        // Lookups asked from inside a handler wait for the next frame rather than joining this batch.
        (_pending, _completing) = (_completing, _pending);
        _updating = true;
        try
        {
            foreach (var operation in _completing)
            {
                MarkLoaded(operation);
                operation.Complete(Resolve(operation.LocaleCode, operation.Table, operation.Key), _log);
            }
        }
        finally
        {
            _completing.Clear();
            _updating = false;
        }
    }

    /// <summary>
    /// The text in the selected locale at once, following the fallback setting: true when an entry was found,
    /// false with the missing-entry text otherwise. For tools and checks; the game uses the asynchronous lookup.
    /// </summary>
    public bool TryGetString(string table, string key, out string value)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(key);
        if (TryFind(_selected.Code, table, key, out var found))
        {
            value = found;
            return true;
        }
        value = Resolve(_selected.Code, table, key);
        return false;
    }

    /// <summary>The entry of one locale exactly, without any fallback.</summary>
    public bool TryGetString(string localeCode, string table, string key, [MaybeNullWhen(false)] out string value)
    {
        ArgumentNullException.ThrowIfNull(localeCode);
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(key);
        value = null;
        return _locales.TryGetValue(localeCode, out var strings) && strings.TryGet(table, key, out value);
    }

    /// <summary>The tables of a locale, or null when it has none.</summary>
    public LocaleStrings? GetLocaleStrings(string localeCode) =>
        _locales.TryGetValue(localeCode, out var strings) ? strings : null;

    /// <summary>Adds the tables of a locale; false with one error line when that code is already present.</summary>
    public bool AddLocale(LocaleStrings strings)
    {
        ArgumentNullException.ThrowIfNull(strings);
        var code = strings.Locale.Code;
        if (_locales.ContainsKey(code))
        {
            _log.Error($"The tables of locale \"{code}\" are already loaded; the second set is skipped.");
            return false;
        }
        _locales.Add(code, strings);
        _available = OrderLocales();
        if (_selected.Equals(strings.Locale)) _selected = strings.Locale;
        return true;
    }

    private Locale[] OrderLocales()
    {
        var rest = _locales.Values.Select(s => s.Locale).ToList();
        var ordered = new List<Locale>(rest.Count);

        void TakeFirst(string code)
        {
            var index = rest.FindIndex(l => string.Equals(l.Code, code, StringComparison.Ordinal));
            if (index < 0) return;
            ordered.Add(rest[index]);
            rest.RemoveAt(index);
        }

        if (_localeOrder is not null)
        {
            foreach (var code in _localeOrder) TakeFirst(code);
        }
        else
        {
            TakeFirst(DefaultLocaleCode);
        }
        rest.Sort((a, b) => string.CompareOrdinal(a.Code, b.Code));
        ordered.AddRange(rest);
        return ordered.ToArray();
    }

    private bool IsLoaded(LocalizedStringOperation operation)
    {
        if (!_loadedTables.Contains((operation.LocaleCode, operation.Table))) return false;
        if (MissingEntryFallback != MissingEntryFallback.FallbackLocaleThenKey) return true;
        // The fallback table only has to be there when this entry will need it.
        return TryFind(operation.LocaleCode, operation.Table, operation.Key, out _)
            || _loadedTables.Contains((FallbackLocaleCode, operation.Table));
    }

    private void MarkLoaded(LocalizedStringOperation operation)
    {
        _loadedTables.Add((operation.LocaleCode, operation.Table));
        if (MissingEntryFallback == MissingEntryFallback.FallbackLocaleThenKey)
        {
            _loadedTables.Add((FallbackLocaleCode, operation.Table));
        }
    }

    private string Resolve(string localeCode, string table, string key)
    {
        if (TryFind(localeCode, table, key, out var value)) return value;
        return MissingEntryFallback switch
        {
            MissingEntryFallback.FallbackLocaleThenKey => TryFind(FallbackLocaleCode, table, key, out var fallback) ? fallback : key,
            MissingEntryFallback.KeyOnly => key,
            MissingEntryFallback.Empty => string.Empty,
            _ => throw new ArgumentOutOfRangeException(nameof(MissingEntryFallback), MissingEntryFallback, null),
        };
    }

    private bool TryFind(string localeCode, string table, string key, [MaybeNullWhen(false)] out string value)
    {
        value = null;
        return _locales.TryGetValue(localeCode, out var strings) && strings.TryGet(table, key, out value);
    }
}
