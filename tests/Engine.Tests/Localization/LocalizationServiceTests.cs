/*
 * Exercises asynchronous string lookups, locale switching, fallback for missing entries, locale
 * order and error logging. Most tests build a service from the same English and French tables,
 * request lookups and then call Update, which is the step that completes waiting lookups and runs
 * their Completed handlers. The log and its capturing sink are shared between the service and the
 * assertions; xUnit creates a new instance of the class per test case, so the sink starts out
 * empty each time.
 */
namespace Brinewatch.Engine.Tests;

public sealed class LocalizationServiceTests
{
    private const string Table = "String Localization Table";

    private readonly Log _log = new();
    private readonly CapturingLogSink _sink = new();

    public LocalizationServiceTests() => _log.AddSink(_sink);

    /// <summary>
    /// French deliberately holds just one entry: NotEnoughGold can then be found only in English,
    /// and a key such as TimeToBuild in neither, which gives the fallback test its three
    /// situations.
    /// </summary>
    private LocalizationService EnglishAndFrench(LocalizationOptions? options = null)
    {
        var en = new LocaleStrings("en", "English")
        {
            [Table, "LowHealth"] = "Low health!",
            [Table, "NotEnoughGold"] = "Not enough gold",
            ["Other", "Cost"] = "Cost",
        };
        var fr = new LocaleStrings("fr", "Français")
        {
            [Table, "LowHealth"] = "Santé faible !",
        };
        return new LocalizationService([en, fr], _log, options);
    }

    [Fact]
    public void The_first_lookup_of_a_table_completes_at_the_next_update_and_later_ones_at_once()
    {
        var service = EnglishAndFrench();
        var seen = new List<string>();

        var first = service.GetLocalizedStringAsync(Table, "LowHealth");
        first.Completed += o => seen.Add(o.Result);
        Assert.False(first.IsDone);
        Assert.Empty(seen);

        service.Update();
        Assert.True(first.IsDone);
        Assert.Equal(["Low health!"], seen);

        // The table was loaded by the first lookup, so another key from it is ready without an
        // Update.
        var second = service.GetLocalizedStringAsync(Table, "NotEnoughGold");
        Assert.True(second.IsDone);
        Assert.Equal("Not enough gold", second.Result);
        // A handler attached to a finished lookup runs during the attachment itself; the list
        // already holds the second text before the next Update.
        second.Completed += o => seen.Add(o.Result);
        Assert.Equal(["Low health!", "Not enough gold"], seen);

        // A further Update must not run either handler again.
        service.Update();
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Waiting_lookups_complete_in_the_order_they_were_asked()
    {
        var service = EnglishAndFrench();
        var seen = new List<string>();

        // The lookups alternate between two tables, so completing them table by table would give a
        // different order and fail.
        foreach (var (table, key) in new[] { (Table, "LowHealth"), ("Other", "Cost"), (Table, "NotEnoughGold") })
        {
            service.GetLocalizedStringAsync(table, key).Completed += o => seen.Add(o.Key);
        }
        service.Update();

        Assert.Equal(["LowHealth", "Cost", "NotEnoughGold"], seen);
    }

    [Fact]
    public void A_new_locale_raises_the_change_once_and_its_table_loads_again()
    {
        var service = EnglishAndFrench();
        // Loads the English table first, so that the wait further down can only come from the
        // change of locale.
        service.GetLocalizedStringAsync(Table, "LowHealth");
        service.Update();
        var changes = new List<string>();
        service.SelectedLocaleChanged += l => changes.Add(l.Code);

        // A locale is matched by its code: the name given here is dropped and the service's own
        // "Français" is reported afterwards. The second assignment selects the same locale again
        // and must raise no event.
        service.SelectedLocale = new Locale("fr", "ignored");
        service.SelectedLocale = service.AvailableLocales[1];
        var lookup = service.GetLocalizedStringAsync(Table, "LowHealth");

        Assert.Equal(["fr"], changes);
        Assert.Equal("Français", service.SelectedLocale.Name);
        Assert.False(lookup.IsDone);
        service.Update();
        Assert.Equal("Santé faible !", lookup.Result);
    }

    /// <summary>
    /// With French selected, NotEnoughGold yields the English text, the key itself or an empty
    /// string, depending on the setting. An entry that French does have is returned unchanged under
    /// either setting tried with it.
    /// </summary>
    [Theory]
    [InlineData(MissingEntryFallback.FallbackLocaleThenKey, "LowHealth", "Santé faible !")]
    [InlineData(MissingEntryFallback.FallbackLocaleThenKey, "NotEnoughGold", "Not enough gold")]
    [InlineData(MissingEntryFallback.FallbackLocaleThenKey, "TimeToBuild", "TimeToBuild")]
    [InlineData(MissingEntryFallback.KeyOnly, "NotEnoughGold", "NotEnoughGold")]
    [InlineData(MissingEntryFallback.Empty, "NotEnoughGold", "")]
    [InlineData(MissingEntryFallback.Empty, "LowHealth", "Santé faible !")]
    public void A_missing_entry_follows_the_fallback_setting(MissingEntryFallback fallback, string key, string expected)
    {
        var service = EnglishAndFrench(new LocalizationOptions { MissingEntryFallback = fallback });
        service.SelectedLocale = new Locale("fr", "Français");

        var lookup = service.GetLocalizedStringAsync(Table, key);
        service.Update();

        Assert.Equal(expected, lookup.Result);
        // The direct lookup must apply the same fallback as the asynchronous one; only its text is
        // compared, not its return value.
        service.TryGetString(Table, key, out var direct);
        Assert.Equal(expected, direct);
    }

    /// <summary>
    /// Without a configured order the default comes first and the rest follow by code. With one,
    /// unknown codes such as xx are dropped and unlisted locales are appended by code, so the
    /// default en ends up last in the final case. An unknown default is not listed, yet it stays
    /// selected.
    /// </summary>
    [Theory]
    [InlineData("en", null, "en,de,fr,pt-BR")]
    [InlineData("fr", null, "fr,de,en,pt-BR")]
    [InlineData("xx", null, "de,en,fr,pt-BR")]
    [InlineData("en", "pt-BR,fr,xx", "pt-BR,fr,de,en")]
    public void Locales_are_listed_in_the_configured_order_else_the_default_first(string defaultLocale, string? order, string expected)
    {
        var options = new LocalizationOptions { DefaultLocale = defaultLocale, LocaleOrder = order?.Split(',') };
        var locales = new[] { "fr", "pt-BR", "en", "de" }.Select(code => new LocaleStrings(code, code.ToUpperInvariant()));

        var service = new LocalizationService(locales, _log, options);

        Assert.Equal(expected, string.Join(",", service.AvailableLocales.Select(l => l.Code)));
        Assert.Equal(defaultLocale, service.SelectedLocale.Code);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_other_lookups_still_complete()
    {
        var service = EnglishAndFrench();
        // The handler throws inside Update, which has to log the exception and carry on to the
        // next waiting lookup.
        service.GetLocalizedStringAsync(Table, "LowHealth").Completed += _ => throw new InvalidOperationException("label gone");
        var next = service.GetLocalizedStringAsync(Table, "NotEnoughGold");

        service.Update();

        Assert.True(next.IsDone);
        Assert.Contains("label gone", Assert.Single(_sink.AtLeast(LogLevel.Error)).Message);
    }

    [Fact]
    public void An_update_with_nothing_waiting_allocates_nothing()
    {
        // The first lookup and Update do the loading before the measurement starts. The counter
        // covers the current thread only, so tests running in parallel do not disturb it.
        var service = EnglishAndFrench();
        service.GetLocalizedStringAsync(Table, "LowHealth");
        service.Update();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) service.Update();

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
