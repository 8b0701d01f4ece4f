using System.Collections;
using System.Globalization;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Game.Core;
using Zelq.Game.Core.Callbacks;

namespace Zelq.Game.Localization;

/// <summary>
/// The game's texts in English and German from the sheet "Data/Localization", looked up by key. The
/// language comes from the stored preference, at first start from the system language.
/// </summary>
public sealed class LocalizationManager : PersistentSingleton<LocalizationManager>
{
    public const string English = "EN-US";
    public const string German = "DE";
    public const string PreferenceKey = "preferredLocale";
    private const string KeyColumn = "Language";

    public string currentLanguage { get; private set; } = English;
    public CultureInfo currentCulture { get; private set; } = CultureFor(English);

    /// <summary>Texts by language code, then by key.</summary>
    public readonly Dictionary<string, Dictionary<string, string>> localizationDb = new(StringComparer.Ordinal);

    public bool localizationManagerLoaded { get; private set; }

    /// <summary>Raised once the texts are loaded.</summary>
    public static EmptyVoidDelegate OnLocalizationLoaded => GlobalCallbacks.Get<EmptyVoidDelegate>(nameof(OnLocalizationLoaded));

    /// <summary>Raised after every language change.</summary>
    public static EmptyVoidDelegate OnLanguageChanged => GlobalCallbacks.Get<EmptyVoidDelegate>(nameof(OnLanguageChanged));

    /// <summary>The system's language as a culture; set before the manager is added to read another one.</summary>
    public Func<CultureInfo> deviceCulture { get; init; } = SystemCulture;

    private static readonly CultureInfo startupCulture = CultureInfo.CurrentUICulture;

    protected override void OnAwake()
    {
        // Numbers and dates exchanged with servers or shown as plain numbers never depend on the machine.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

        var prefs = host.Preferences;
        if (!prefs.HasKey(PreferenceKey))
            prefs.SetString(PreferenceKey, GetDeviceLanguage());
        currentLanguage = prefs.GetString(PreferenceKey, English);
        currentCulture = CultureFor(currentLanguage);
    }

    protected override void OnEnable()
    {
        if (!localizationManagerLoaded) StartRoutine(LoadWhenDataIsReady());
    }

    private IEnumerator LoadWhenDataIsReady()
    {
        yield return new WaitUntil(() => CsvLoadingManager.instance is { loadingFinished: true });
        LoadTexts(CSVLoader.GetCsvSheet(CsvLoadingManager.LocalizationSheet));
        localizationManagerLoaded = true;
        OnLocalizationLoaded.NotifyAction();
    }

    private void LoadTexts(List<CSVData>? sheet)
    {
        localizationDb.Clear();
        if (sheet == null || sheet.Count == 0)
        {
            Log.Error($"The sheet '{CsvLoadingManager.LocalizationSheet}' has no texts.");
            return;
        }
        foreach (var code in sheet[0].GetKeys().Skip(1))
        {
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var record in sheet)
            {
                if (record.GetData(code) is { } text)
                    texts[record[KeyColumn]] = text;
            }
            localizationDb[code] = texts;
        }
    }

    /// <summary>
    /// The text of <paramref name="id"/> in the current language, "\n" and "\r" written in the sheet as
    /// line breaks; the key itself when the language lacks it; "" when the language has no texts at all.
    /// </summary>
    public string GetString(string? id)
    {
        if (id == null || !localizationDb.TryGetValue(currentLanguage, out var texts)) return "";
        if (!texts.TryGetValue(id, out var text)) return id;
        return text.Replace("\\n", "\n").Replace("\\r", "\r");
    }

    public void ChangeLocale(string language)
    {
        SetPrefferedLanguage(language);
        currentCulture = CultureFor(language);
        OnLanguageChanged.NotifyAction();
    }

    public void SwitchLanguages()
    {
        if (currentLanguage == English) ChangeLocale(German);
        else if (currentLanguage == German) ChangeLocale(English);
    }

    public string GetCurrentLanguage() => currentLanguage;

    public CultureInfo GetCurrentCulture() => currentCulture;

    /// <summary>"DE" when the system language is German, otherwise "EN-US".</summary>
    public string GetDeviceLanguage() =>
        deviceCulture().TwoLetterISOLanguageName.Equals("de", StringComparison.OrdinalIgnoreCase) ? German : English;

    /// <summary>The full weekday name in the current language; 0 is Sunday.</summary>
    public string GetLocalizedDay(DayOfWeek day) => currentCulture.DateTimeFormat.GetDayName(day);

    public string GetLocalizedDay(int day) => GetLocalizedDay((DayOfWeek)(((day % 7) + 7) % 7));

    /// <summary>Stores the language and uses it from now on, without changing the culture or telling anyone.</summary>
    public void SetPrefferedLanguage(string language)
    {
        host.Preferences.SetString(PreferenceKey, language);
        currentLanguage = language;
    }

    private static CultureInfo CultureFor(string language) =>
        CultureInfo.GetCultureInfo(language == German ? "de-DE" : "en-US");

    // The desktop's language settings, read the way the system's own programs read them.
    private static CultureInfo SystemCulture()
    {
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(variable);
            if (string.IsNullOrEmpty(value)) continue;
            var name = value.Split('.', '@')[0].Replace('_', '-');
            if (name is "C" or "POSIX") break;
            try
            {
                return CultureInfo.GetCultureInfo(name);
            }
            catch (CultureNotFoundException)
            {
                break;
            }
        }
        return startupCulture;
    }
}
