using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// Gives a text its string from the game's string table by key, in the selected language, and looks it up
/// again whenever the selected language changes. A label hidden during a change catches up when it is shown.
/// A missing entry shows what the localization service falls back to (English, then the key). An entry with
/// places ("{0}", "{1}"...) gets the label's arguments in them, such as the player's keys; one whose places do not
/// match shows as written rather than failing.
/// </summary>
public sealed class LocalizedLabel : Behaviour
{
    private string _key = string.Empty;
    private string[] _arguments = [];
    private LocalizationService? _listening;
    private LocalizationService? _askedOf;
    private string? _askedLocale;
    private int _request;

    /// <summary>The text the string goes on (the one on this object when not set).</summary>
    public Text? Target { get; set; }

    /// <summary>The entry key in the string table; setting it looks the text up.</summary>
    public string Key
    {
        get => _key;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _key = value;
            Refresh();
        }
    }

    /// <summary>What goes in the entry's places, in order.</summary>
    public IReadOnlyList<string> Arguments => _arguments;

    /// <summary>
    /// Puts a label on the text's object that keeps the text on the entry <paramref name="key"/>, with
    /// <paramref name="arguments"/> in its places.
    /// </summary>
    public static LocalizedLabel Attach(Text text, string key, params string[] arguments)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(key);
        var label = text.GetComponent<LocalizedLabel>() ?? text.GameObject.AddComponent<LocalizedLabel>();
        label.Target = text;
        label._arguments = arguments ?? [];
        label.Key = key;
        return label;
    }

    /// <summary>The entry with the arguments in its places; the entry itself when they do not fit.</summary>
    public static string Compose(string entry, IReadOnlyList<string> arguments)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (arguments.Count == 0) return entry;
        var values = new object[arguments.Count];
        for (int i = 0; i < values.Length; i++) values[i] = arguments[i];
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, entry, values); }
        catch (FormatException) { return entry; }
    }

    /// <summary>Looks the entry up in the selected language and puts it on the text when it arrives.</summary>
    public void Refresh()
    {
        if (!IsAlive) return;
        var localization = World.Platform.Localization;
        int request = ++_request;
        _askedOf = localization;
        _askedLocale = localization.SelectedLocale.Code;
        var operation = localization.GetLocalizedStringAsync(LocalizedText.TableName, _key);
        if (operation.IsDone) Apply(request, operation.Result);
        else operation.Completed += done => Apply(request, done.Result);
    }

    private void Apply(int request, string entry)
    {
        // A later lookup (another key or language) wins over one still on its way; a label gone or switched off
        // (its text shows a plain value now) takes nothing.
        if (request != _request || !IsAlive || !Enabled) return;
        var target = Target ?? GetComponent<Text>();
        if (target is null || !target.IsAlive) return;
        target.Value = Compose(entry, _arguments);
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        var localization = World.Platform.Localization;
        Listen(localization);
        if (!ReferenceEquals(_askedOf, localization) || _askedLocale != localization.SelectedLocale.Code) Refresh();
    }

    /// <inheritdoc />
    protected override void OnDisable() => Listen(null);

    /// <inheritdoc />
    protected override void OnDestroy() => Listen(null);

    private void Listen(LocalizationService? localization)
    {
        if (ReferenceEquals(_listening, localization)) return;
        if (_listening is not null) _listening.SelectedLocaleChanged -= OnLocaleChanged;
        _listening = localization;
        if (localization is not null) localization.SelectedLocaleChanged += OnLocaleChanged;
    }

    private void OnLocaleChanged(Locale locale) => Refresh();
}

/// <summary>Short forms for building localized interfaces.</summary>
public static class LocalizedLabelExtensions
{
    /// <summary>Keeps the text on the string-table entry <paramref name="key"/>; returns the text.</summary>
    public static Text Localized(this Text text, string key)
    {
        LocalizedLabel.Attach(text, key);
        return text;
    }

    /// <summary>Keeps the button's label on the string-table entry <paramref name="key"/>; returns the button.</summary>
    public static Button Localized(this Button button, string key)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (button.GetComponentInChildren<Text>(includeInactive: true) is { } text) LocalizedLabel.Attach(text, key);
        else button.World.Log.Warning($"Button \"{button.Name}\" has no label for the text \"{key}\"");
        return button;
    }
}
