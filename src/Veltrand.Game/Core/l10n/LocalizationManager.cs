using Veltrand.Engine.Diagnostics;

namespace Veltrand.Core.l10n;

/// <summary>
/// Chooses the language (the stored choice, else the system language), holds its string table and the
/// English one, looks texts up with fallbacks and picks the language's font. One process-wide instance;
/// main thread only.
/// </summary>
public sealed partial class LocalizationManager : ILocalizationManagerEvents
{
    public const string LanguagePreferenceKey = "language";

    private static LocalizationManager _instance = new(new DefaultLocalizationPlatform(null));

    private readonly ILocalizationPlatform _platform;
    private readonly string _defaultLanguage = Languages.English;
    private readonly TaskCompletionSource _tcs = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private StringTable? _defaultTable;
    private StringTable? _currentTable;

    public LocalizationManager(ILocalizationPlatform platform) => _platform = platform;

    public event Action? LanguageChanged;

    event Action ILocalizationManagerEvents.LanguageChanged
    {
        add => LanguageChanged += value;
        remove => LanguageChanged -= value;
    }

    /// <summary>The manager, initialised synchronously first when nothing has initialised it yet.</summary>
    public static LocalizationManager Instance
    {
        get
        {
            if (!_instance.Initialized)
            {
                _instance.Init();
            }

            return _instance;
        }
    }

    /// <summary>The manager's events, without initialising it.</summary>
    public static ILocalizationManagerEvents Events => _instance;

    public Task InitTask => _tcs.Task;

    public bool Initialized => _tcs.Task.IsCompleted;

    public string DefaultLanguage => _defaultLanguage;

    /// <summary>The player's choice; "" follows the system language.</summary>
    public string SelectedLanguage { get; set; } = string.Empty;

    /// <summary>The language in use: the choice, else (blank choice) the system language (Chinese shown as traditional).</summary>
    public string ActualLanguage => !string.IsNullOrWhiteSpace(SelectedLanguage) ? SelectedLanguage : Languages.ChineseFix(_platform.SystemLanguage);

    /// <summary>The font name (as text elements take it) for <see cref="ActualLanguage"/>; null until the first font update.</summary>
    public string? CurrentFont { get; private set; }

    public string this[string key] => GetLocalizedString(key);

    /// <summary>The start-up path: reads the stored choice and both tables without blocking.</summary>
    public static Task InitAsync() => _instance.InitializeAsync();

    /// <summary>Replaces the process-wide manager (composition root and tests); the new one starts uninitialised.</summary>
    public static LocalizationManager Reset(ILocalizationPlatform platform)
    {
        _instance = new LocalizationManager(platform);
        return _instance;
    }

    public async Task InitializeAsync()
    {
        if (Initialized)
        {
            Log.Info("[l10n] LocalizationManager already initialized");
            return;
        }

        SelectedLanguage = _platform.StoredLanguage ?? string.Empty;
        Log.Info("[l10n] stored language '" + SelectedLanguage + "'");
        var language = LanguageToLoad();
        _defaultTable = await LoadTableAsync(_defaultLanguage);
        LogMissingDefault();
        _currentTable = language == _defaultLanguage ? _defaultTable : await LoadTableAsync(language);
        FinishInit(language);
    }

    /// <summary>The synchronous start, used when <see cref="Instance"/> is read before start-up.</summary>
    public void Init()
    {
        if (Initialized)
        {
            return;
        }

        SelectedLanguage = _platform.StoredLanguage ?? string.Empty;
        Log.Info("[l10n] stored language " + SelectedLanguage);
        var language = LanguageToLoad();
        _defaultTable ??= LocalizationUtils.LoadTable(_defaultLanguage);
        LogMissingDefault();
        _currentTable = language == _defaultLanguage ? _defaultTable : LocalizationUtils.LoadTable(language);
        FinishInit(language);
    }

    /// <summary>Switches the language; "" or blank follows the system language. Stores the choice and raises <see cref="LanguageChanged"/>.</summary>
    public async Task ChangeLanguageAsync(string? newLanguage)
    {
        newLanguage ??= string.Empty;
        Log.Info("[l10n] change current language: '" + newLanguage + "'");
        if (string.IsNullOrWhiteSpace(newLanguage))
        {
            newLanguage = string.Empty;
        }

        if (newLanguage == SelectedLanguage)
        {
            return;
        }

        SelectedLanguage = newLanguage;
        var language = ActualLanguage;
        _currentTable = await LoadTableAsync(language);
        if (_currentTable == null)
        {
            Log.Error("[l10n] no current language installed '" + language + "'");
            _currentTable = _defaultTable;
        }

        _ = UpdateFontAsync();
        _platform.StoredLanguage = SelectedLanguage;
        LanguageChanged?.Invoke();
    }

    public Task<StringTable?> LoadTableAsync(string language) => LocalizationUtils.LoadTableAsync(language);

    /// <summary>Sets <see cref="CurrentFont"/> from the font settings, read afresh.</summary>
    public async Task UpdateFontAsync()
    {
        try
        {
            var settings = await _platform.LoadFontsSettingsAsync();
            if (settings == null)
            {
                Log.Error("[l10n] no font settings '" + FontsSettings.AssetName + "'");
                return;
            }

            CurrentFont = settings.FontFor(ActualLanguage);
        }
        catch (Exception e)
        {
            Log.Error("[l10n] font update error: " + e.Message);
        }
    }

    private string LanguageToLoad()
    {
        if (!string.IsNullOrWhiteSpace(SelectedLanguage))
        {
            return SelectedLanguage;
        }

        var language = Languages.ChineseFix(_platform.SystemLanguage);
        Log.Info("[l10n] use system language " + language);
        return language;
    }

    private void LogMissingDefault()
    {
        if (_defaultTable == null)
        {
            Log.Info("[l10n] no default language installed '" + _defaultLanguage + "'");
        }
    }

    private void FinishInit(string language)
    {
        if (_currentTable == null)
        {
            Log.Error("[l10n] no current language installed '" + language + "'");
            SelectedLanguage = _defaultLanguage;
            _currentTable = _defaultTable;
        }

        _ = UpdateFontAsync();
        _tcs.TrySetResult();
        LanguageChanged?.Invoke();
    }
}
