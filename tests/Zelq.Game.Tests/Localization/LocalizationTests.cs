/*
 * Tests how the game picks its language, looks up texts and keeps labels on screen up to date.
 * Start builds a host with a LocalizationManager and, unless told otherwise, adds the
 * CsvLoadingManager and steps until the texts are loaded. Sheets come from a small temporary
 * folder made by ContentWith, or from the shipped content. Tests reach the manager through its
 * static instance, so Start has to run first.
 */
using System.Globalization;
using Zelq.Engine;
using Zelq.Engine.Platform;
using Zelq.Engine.UI;
using Zelq.Game.Localization;
using Zelq.Testing;

namespace Zelq.Game.Tests.Localization;

public class LocalizationTests
{
    /// <summary>
    /// The doubled backslash puts a literal \n in the file, which a lookup must turn into a line
    /// break. The last row has no German cell.
    /// </summary>
    private const string Sheet =
        "Language,EN-US,DE\n" +
        "string_title,Lucky numbers,Glückszahlen\n" +
        "string_two_lines,First\\nSecond,Erste\\nZweite\n" +
        "string_only_english,Only here\n";

    private static string ContentWith(string localization)
    {
        var root = Directory.CreateTempSubdirectory("zelq-loc-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "Data"));
        File.WriteAllText(Path.Combine(root, "Data", "Localization.csv"), localization);
        return root;
    }

    /// <summary>A host whose data sheets come from <paramref name="contentRoot"/> (the shipped ones when null).</summary>
    private static TestHost Start(string? contentRoot, string device = "en-US", string? storedLanguage = null,
        Preferences? prefs = null, bool load = true)
    {
        // A caller that wants to check what was stored passes its own preferences; otherwise each
        // host gets new ones, so no language leaks between tests.
        prefs ??= new Preferences(null);
        // Stored before the manager is created, so that it finds the choice when it starts, as
        // after an earlier run of the game.
        if (storedLanguage != null) prefs.SetString(LocalizationManager.PreferenceKey, storedLanguage);
        var t = new TestHost(new GameHostOptions { Preferences = prefs });
        // Has to be set before the CsvLoadingManager is added below, as that reads the sheets from
        // here.
        if (contentRoot != null) CSVLoader.ContentRoot = contentRoot;
        var managers = t.Host.PersistentRoot.AddChild(new Node("Managers"));
        managers.AddComponent(new LocalizationManager { deviceCulture = () => CultureInfo.GetCultureInfo(device) });
        // Without the loader the manager exists but has no texts, which lets a test watch labels
        // before loading.
        if (load)
        {
            managers.AddComponent<CsvLoadingManager>();
            Assert.True(t.StepUntil(() => LocalizationManager.instance!.localizationManagerLoaded, maxGameSeconds: 5));
        }
        return t;
    }

    /// <summary>
    /// The region is ignored, so de-AT gives DE, and a system language without a column gives
    /// EN-US. A stored choice wins either way.
    /// </summary>
    [Theory]
    [InlineData("de-DE", null, "DE")]
    [InlineData("de-AT", null, "DE")]
    [InlineData("fr-FR", null, "EN-US")]
    [InlineData("en-GB", null, "EN-US")]
    [InlineData("de-DE", "EN-US", "EN-US")]
    [InlineData("en-US", "DE", "DE")]
    public void The_stored_language_wins_over_the_system_language_which_is_stored_at_first_start(
        string device, string? stored, string expected)
    {
        var prefs = new Preferences(null);
        using var t = Start(ContentWith(Sheet), device, stored, prefs);
        var loc = LocalizationManager.instance!;
        Assert.Equal(expected, loc.currentLanguage);
        Assert.Equal(expected, prefs.GetString(LocalizationManager.PreferenceKey));
        Assert.Equal(expected == "DE" ? "Glückszahlen" : "Lucky numbers", loc.GetString("string_title"));
        // The chosen language must not change the thread's culture, or numbers and dates parsed
        // elsewhere would start to depend on it.
        Assert.Same(CultureInfo.InvariantCulture, CultureInfo.CurrentCulture);
    }

    /// <summary>
    /// A key without text in the current language comes back as the key itself, with no fallback to
    /// English. A language that has no column at all gives an empty string instead.
    /// </summary>
    [Theory]
    [InlineData("EN-US", "string_two_lines", "First\nSecond")]
    [InlineData("DE", "string_two_lines", "Erste\nZweite")]
    [InlineData("DE", "string_only_english", "string_only_english")]
    [InlineData("EN-US", "string_not_in_sheet", "string_not_in_sheet")]
    [InlineData("FR", "string_title", "")]
    public void Lookups(string language, string key, string expected)
    {
        using var t = Start(ContentWith(Sheet), storedLanguage: language);
        Assert.Equal(expected, LocalizationManager.instance!.GetString(key));
    }

    [Fact]
    public void Localized_texts_show_once_loaded_and_follow_the_language_with_german_weekdays()
    {
        using var t = Start(ContentWith(Sheet), load: false);
        var screen = t.Host.SceneRoot.AddChild(new RectView("screen"));
        var title = screen.AddChild(new TextView("title", "?"));
        title.AddComponent(new LocalizedText { textId = "string_title" });
        var shout = screen.AddChild(new TextView("shout"));
        shout.AddComponent(new LocalizedText { textId = "string_title", isUppercase = true });
        var hidden = screen.AddChild(new TextView("hidden", "old"));
        hidden.AddComponent(new LocalizedText { textId = "string_title" });
        // Switched off before loading, so it misses both the load and the language change and must
        // catch up when shown.
        hidden.SetActive(false);
        var language = screen.AddChild(new TextView("language"));
        language.AddComponent<CurrentLanguageText>();
        t.Frames(3);
        // Three frames without texts must leave the placeholder alone, not replace it with a key
        // or an empty string.
        Assert.Equal("?", title.Text);

        // Adding the loader now starts the load, and the labels that are already on screen have to
        // pick up their texts.
        t.Host.PersistentRoot.Find("Managers")!.AddComponent<CsvLoadingManager>();
        Assert.True(t.StepUntil(() => title.Text != "?", maxGameSeconds: 5));
        var loc = LocalizationManager.instance!;
        Assert.Equal(("Lucky numbers", "LUCKY NUMBERS", "English"), (title.Text, shout.Text, language.Text));
        // Days are numbered as in DayOfWeek: 0 is Sunday and 6 is Saturday.
        Assert.Equal(["Sunday", "Monday", "Saturday"], new[] { 0, 1, 6 }.Select(loc.GetLocalizedDay));

        loc.ChangeLocale("DE");
        // No frame is stepped after the change, so visible labels must be updated within
        // ChangeLocale itself.
        Assert.Equal(("Glückszahlen", "GLÜCKSZAHLEN", "Deutsch"), (title.Text, shout.Text, language.Text));
        Assert.Equal("old", hidden.Text);
        Assert.Equal(["Sonntag", "Montag", "Samstag"], new[] { 0, 1, 6 }.Select(loc.GetLocalizedDay));
        Assert.Equal("Mittwoch", loc.GetLocalizedDay(DayOfWeek.Wednesday));
        // German date format comes from passing the manager's own culture; the thread's culture
        // stays invariant, as checked next.
        Assert.Equal("23.12.2026", new DateTime(2026, 12, 23).ToString("d", loc.currentCulture));
        Assert.Same(CultureInfo.InvariantCulture, CultureInfo.CurrentCulture);

        hidden.SetActive(true);
        // Showing the label is enough to refresh it, again without a frame.
        Assert.Equal("Glückszahlen", hidden.Text);
        // From German this goes back to English, and labels and weekday names follow at once.
        loc.SwitchLanguages();
        Assert.Equal(("EN-US", "Lucky numbers", "Sunday"), (loc.currentLanguage, title.Text, loc.GetLocalizedDay(0)));
    }

    [Fact]
    public void The_shipped_sheets_load_at_start_up()
    {
        // No content root is given, so this reads the real sheets and fails if one of them is
        // broken or loses these rows.
        using var t = Start(null, storedLanguage: "DE");
        Assert.Equal("Bitte warten …", LocalizationManager.instance!.GetString("string_please_wait"));
        Assert.Equal(["Daily:100000000", "Weekly:500000000"],
            CsvLoadingManager.instance!.config.lottery.Select(l => $"{l.dataFrequency}:{l.prize}"));
    }

    [Fact]
    public void A_language_button_selects_its_language()
    {
        using var t = Start(ContentWith(Sheet));
        var button = t.Host.SceneRoot.AddChild(new ButtonView("german"));
        var label = button.AddChild(new TextView("label"));
        button.AddComponent(new Locale { languageName = "Deutsch", languageCode = "DE" });
        // The button fills its child label with languageName once a frame has run.
        t.Frame();
        Assert.Equal("Deutsch", label.Text);
        Assert.True(button.Click());
        Assert.Equal("DE", LocalizationManager.instance!.currentLanguage);
        // The click also stores the choice, so it is still in force at the next start.
        Assert.Equal("DE", t.Host.Preferences.GetString(LocalizationManager.PreferenceKey));
    }
}
