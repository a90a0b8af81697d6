using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;

namespace Veltrand.Core.l10n;

/// <summary>
/// Keeps the text element on its object localized: shows the text of its stable key (or of the element's own
/// authored text), formatted with its arguments, in the language's font, and refreshes on every change of
/// language. Main thread only.
/// </summary>
public sealed class LocalizedText : Component
{
    [SerializeField]
    private string _origText = string.Empty;

    [SerializeField]
    private string _key = string.Empty;

    [SerializeField]
    private string _hint = string.Empty;

    [SerializeField]
    private bool _async = false;

    [SerializeField]
    private bool _preserveFont = false;

    private object? _arg0 = string.Empty;
    private object? _arg1 = string.Empty;
    private object? _arg2 = string.Empty;
    private TextElement? _text;
    private int _refreshes;
    private bool _subscribed;

    /// <summary>A stable key ("#..."); blank to localize the element's own text.</summary>
    public string Key
    {
        get => _key;
        set
        {
            if (value == _key)
            {
                return;
            }

            if (!LocalizationUtils.IsStableKey(value))
            {
                Log.Error("Text must be stable key (prefixed with '#'): '" + value + "'");
            }

            _key = value;
            HandleLanguageChangeWrapper();
        }
    }

    /// <summary>A note for translators.</summary>
    public string Hint => _hint;

    /// <summary>The default-language text looked up when there is no key.</summary>
    public string OrigText => _origText;

    /// <summary>A stable key becomes <see cref="Key"/>; any other text the text looked up (an existing key still wins).</summary>
    public void SetKeyOrOrigText(string text)
    {
        if (LocalizationUtils.IsStableKey(text))
        {
            Key = text;
            return;
        }

        _origText = text;
        HandleLanguageChangeWrapper();
    }

    public void SetArguments(object? arg0, object? arg1 = null, object? arg2 = null)
    {
        _arg0 = arg0;
        _arg1 = arg1 ?? string.Empty;
        _arg2 = arg2 ?? string.Empty;
        HandleLanguageChangeWrapper();
    }

    /// <summary>Authoring aid: a blank key becomes a new random GUID.</summary>
    public void GenerateKey()
    {
        if (string.IsNullOrWhiteSpace(_key))
        {
            _key = Guid.NewGuid().ToString();
        }
    }

    protected override void Start()
    {
        _text = GetComponent<TextElement>();
        if (string.IsNullOrWhiteSpace(_origText) && _text != null)
        {
            _origText = _text.Text;
        }

        LocalizationManager.Events.LanguageChanged += HandleLanguageChangeWrapper;
        _subscribed = true;
        if (LocalizationManager.Events.Initialized)
        {
            HandleLanguageChangeWrapper();
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            LocalizationManager.Events.LanguageChanged -= HandleLanguageChangeWrapper;
            _subscribed = false;
        }
    }

    // Without its own file to read, a text refreshes at once, with no task: countdowns rewrite labels every second.
    private void HandleLanguageChangeWrapper()
    {
        if (_text == null || IsDestroyed)
        {
            return;
        }

        var refresh = ++_refreshes;
        var lookupKey = PrepareLookup(_text);
        if (_async)
        {
            ShowAsync(_text, lookupKey, refresh).Forget();
        }
        else
        {
            Show(_text, LocalizationManager.Instance.GetLocalizedString(lookupKey), refresh);
        }
    }

    private string PrepareLookup(TextElement text)
    {
        if (!_preserveFont && LocalizationManager.Instance.CurrentFont is { } font && text.Font != font)
        {
            text.Font = font;
        }

        return string.IsNullOrWhiteSpace(_key) ? _origText : LocalizationUtils.MakeStableKey(_key);
    }

    private async Task ShowAsync(TextElement text, string lookupKey, int refresh) =>
        Show(text, await LocalizationManager.Instance.GetLocalizedStringAsync(lookupKey), refresh);

    private void Show(TextElement text, string localized, int refresh)
    {
        // A later refresh (another language, key or arguments) may have finished first; it wins.
        if (refresh != _refreshes || text.IsDestroyed)
        {
            return;
        }

        // Always formatted, empty arguments included; a text whose braces do not format is shown as it is, with a log line.
        text.Text = LocalizationManager.Format(localized, _arg0, _arg1, _arg2);
    }
}
