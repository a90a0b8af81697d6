using System.Collections;
using System.Globalization;
using System.Text;
using Veltrand.AbTestTool;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Analytics;
using Veltrand.Engine.Application;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Diagnostics;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;

namespace Veltrand.Analytics;

/// <summary>
/// The analytics reporter: turns game events from the bus into the analysts' named events with nested parameter
/// maps. The one place of the game's analytics vocabulary; it keeps no state of its own and reads the profile at
/// the moment of reporting. A report with a missing value is dropped with a warning. Main thread only; the
/// device-id answer only stores a string.
/// </summary>
public sealed partial class AppMetricaManager : IInitializable, IDisposable
{
    private readonly IGameEventListener _eventListener;
    private readonly MetaPlayer _player;
    private readonly AppMetricaClient? _client;
    private readonly IApplicationLifecycle? _lifecycle;
    private Subscriptions _subs;
    private bool _initialized;

    public AppMetricaManager(IGameEventListener eventListener, MetaPlayer player, AppMetricaClient? client = null, IApplicationLifecycle? lifecycle = null)
    {
        _eventListener = eventListener;
        _player = player;
        _client = client;
        _lifecycle = lifecycle;
    }

    private AppMetricaClient Client => _client ?? AnalyticsBackend.Current.Clients.AppMetrica;

    public void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        Client.RequestDeviceId(SetMetricaId);
        if (_lifecycle != null)
        {
            _lifecycle.FocusChanged += OnFocusChanged;
        }

        SubscribeAll();
        AbTest.Event.DefinedForNew += HandleNewAbTest;
        AbTest.Event.Error += HandleAbTestError;
    }

    public void Dispose()
    {
        if (_lifecycle != null)
        {
            _lifecycle.FocusChanged -= OnFocusChanged;
        }

        AbTest.Event.DefinedForNew -= HandleNewAbTest;
        AbTest.Event.Error -= HandleAbTestError;
        _subs.Dispose();
    }

    /// <summary>The flat form: s1 → s2 → … with the last two as key and value; an empty list reports the name alone.</summary>
    public void SendAppMetricaEvent(string eventName, IReadOnlyList<string?> strings)
    {
        ArgumentNullException.ThrowIfNull(strings);
        if (strings.Count == 0)
        {
            Log.Info("[AppMetricaManager] Analytic report: " + eventName);
            Client.ReportEvent(eventName);
            return;
        }

        if (strings.Any(s => s == null))
        {
            Log.Warning("[AppMetricaManager] Analytic report error: " + eventName + " has Null member");
            return;
        }

        Report(eventName, GetEvent(strings!));
    }

    /// <summary>The map form: a missing map or a missing value at its top level drops the event.</summary>
    public void SendAppMetricaEvent(string eventName, IDictionary<string, object?>? map)
    {
        if (map == null)
        {
            Log.Warning("[AppMetricaManager] Analytic report error: " + eventName + " dictionary is null");
            return;
        }

        if (map.Values.Any(v => v == null))
        {
            Log.Warning("[AppMetricaManager] Analytic report error: " + eventName + " has Null member");
            return;
        }

        Report(eventName, map);
    }

    /// <summary>The nested map of the flat form: one string gives {s1: {}}, two {s1: s2}, three {s1: {s2: s3}}.</summary>
    public static Dictionary<string, object?> GetEvent(IReadOnlyList<string> strings)
    {
        ArgumentNullException.ThrowIfNull(strings);
        if (strings.Count == 1)
        {
            return new Dictionary<string, object?>(StringComparer.Ordinal) { [strings[0]] = new Dictionary<string, object?>(StringComparer.Ordinal) };
        }

        object? value = strings[^1];
        for (var i = strings.Count - 2; i >= 0; i--)
        {
            value = new Dictionary<string, object?>(StringComparer.Ordinal) { [strings[i]] = value };
        }

        return (Dictionary<string, object?>)value!;
    }

    /// <summary>The map {key: value}; none at all when the key is missing.</summary>
    public static Dictionary<string, object?>? GetDictionary(string? key, object? value) =>
        key == null ? null : new Dictionary<string, object?>(StringComparer.Ordinal) { [key] = value };

    /// <summary>The event's text for the log: the name, ":" and the map, one indented line per entry.</summary>
    public static string EventToString(string eventName, IDictionary<string, object?> map)
    {
        var text = new StringBuilder(eventName).Append(':');
        DictToString(text, map, 1);
        return text.ToString();
    }

    public static string MakeIndent(int depth) => new(' ', 2 * depth);

    /// <summary>Asks the service to send its buffered events now.</summary>
    public void SendEventBuffer() => Client.SendEventsBuffer();

    /// <summary>The device id's answer (on a library thread): keeps it in the profile, or logs the error.</summary>
    public void SetMetricaId(string? id, string? error)
    {
        if (error != null)
        {
            Log.Warning("AppMetricaManager: YandexAppMetricaRequestDeviceIDError: " + error);
            return;
        }

        Log.Info("AppMetricaKey = " + id);
        _player.AppMetricaKey = id;
    }

    /// <summary>"soft" and "hard" for the two coin currencies, else the currency's title.</summary>
    public static string CurrencyToString(CurrencyData? currency)
    {
        var (coins, kind) = IsCoins(currency);
        return coins ? kind : currency?.Title ?? string.Empty;
    }

    public static (bool Coins, string Kind) IsCoins(CurrencyData? currency)
    {
        var settings = PropSettings.Instance;
        if (currency != null && settings != null)
        {
            if (settings.SoftCurrency == currency)
            {
                return (true, "soft");
            }

            if (settings.HardCurrency == currency)
            {
                return (true, "hard");
            }
        }

        return (false, string.Empty);
    }

    private static void DictToString(StringBuilder text, IEnumerable map, int depth)
    {
        foreach (var entry in map)
        {
            var (key, value) = entry switch
            {
                KeyValuePair<string, object?> pair => (pair.Key, pair.Value),
                DictionaryEntry pair => (Convert.ToString(pair.Key, CultureInfo.InvariantCulture) ?? string.Empty, pair.Value),
                _ => (string.Empty, entry),
            };
            text.Append('\n').Append(MakeIndent(depth)).Append(key).Append(": ");
            ValueToString(text, value, depth);
        }
    }

    private static void ValueToString(StringBuilder text, object? value, int depth)
    {
        switch (value)
        {
            case null:
                text.Append("<null>");
                break;
            case string plain:
                text.Append(plain);
                break;
            case IDictionary nested:
                DictToString(text, nested, depth + 1);
                break;
            case IList list:
                text.Append('{');
                foreach (var element in list)
                {
                    if (element is IDictionary nestedMap)
                    {
                        DictToString(text, nestedMap, depth + 1);
                    }
                    else
                    {
                        text.Append('\n').Append(MakeIndent(depth + 1));
                        ValueToString(text, element, depth + 1);
                    }

                    text.Append(',');
                }

                if (text[^1] == ',')
                {
                    text.Length--;
                }

                text.Append('\n').Append(MakeIndent(depth)).Append('}');
                break;
            default:
                text.Append(Convert.ToString(value, CultureInfo.CurrentCulture));
                break;
        }
    }

    private void Report(string eventName, IDictionary<string, object?> map)
    {
        Log.Info("[AppMetricaManager] Reporting event: " + EventToString(eventName, map));
        Client.ReportEvent(eventName, new Dictionary<string, object?>(map, StringComparer.Ordinal)!);
    }
}
