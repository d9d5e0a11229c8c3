using System.Globalization;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// A string-table text with the player's keys put in its places ("{0}", "{1}"...), in the selected language and
/// again whenever it changes. An entry whose places do not match shows as written rather than failing.
/// </summary>
public sealed class KeyedLabel : Behaviour
{
    private string _key = string.Empty;
    private string[] _arguments = [];
    private LocalizationService? _listening;
    private int _request;

    /// <summary>The text the string goes on (the one on this object when not set).</summary>
    public Text? Target { get; set; }

    /// <summary>The entry key in the string table.</summary>
    public string Key => _key;

    /// <summary>What goes in the entry's places, in order.</summary>
    public IReadOnlyList<string> Arguments => _arguments;

    /// <summary>Keeps <paramref name="text"/> on the entry <paramref name="key"/> with <paramref name="arguments"/> in its places.</summary>
    public static KeyedLabel Attach(Text text, string key, params string[] arguments)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(key);
        // A plain localized label on the same text would write over this one.
        if (text.GetComponent<LocalizedLabel>() is { } plain) plain.Enabled = false;
        var label = text.GetComponent<KeyedLabel>() ?? text.GameObject.AddComponent<KeyedLabel>();
        label.Target = text;
        label._key = key;
        label._arguments = arguments ?? [];
        label.Refresh();
        return label;
    }

    /// <summary>The entry with the arguments in its places; the entry itself when they do not fit.</summary>
    public static string Compose(string entry, IReadOnlyList<string> arguments)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var values = new object[arguments.Count];
        for (int i = 0; i < values.Length; i++) values[i] = arguments[i];
        try { return string.Format(CultureInfo.InvariantCulture, entry, values); }
        catch (FormatException) { return entry; }
    }

    /// <summary>Looks the entry up again and puts it on the text when it arrives.</summary>
    public void Refresh()
    {
        if (!IsAlive || _key.Length == 0) return;
        int request = ++_request;
        var operation = World.Platform.Localization.GetLocalizedStringAsync(LocalizedText.TableName, _key);
        if (operation.IsDone) Apply(request, operation.Result);
        else operation.Completed += done => Apply(request, done.Result);
    }

    private void Apply(int request, string entry)
    {
        if (request != _request || !IsAlive) return;
        if ((Target ?? GetComponent<Text>()) is { IsAlive: true } target) target.Value = Compose(entry, _arguments);
    }

    protected override void OnEnable()
    {
        Listen(World.Platform.Localization);
        Refresh();
    }

    protected override void OnDisable() => Listen(null);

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
