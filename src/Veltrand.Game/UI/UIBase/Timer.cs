using System.Globalization;
using Veltrand.Core.l10n;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;

namespace Veltrand.UI.UIBase;

/// <summary>
/// Counts a time span down to zero (or up to it) on its hour, minute and second labels, hiding the hours below one
/// hour and the minutes below one minute; at the end it hides its content and runs <see cref="OnExpired"/> once.
/// Hours are whole hours of the span, so a day or more shows 24, 25, ...; a label is rewritten only when its value
/// changes.
/// </summary>
public sealed class Timer : Component
{
    [SerializeField]
    private TextElement? _hours = null;

    [SerializeField]
    private TextElement? _minutes = null;

    [SerializeField]
    private TextElement? _seconds = null;

    [SerializeField]
    private SceneObject? _colon1 = null;

    [SerializeField]
    private SceneObject? _colon2 = null;

    [SerializeField]
    private SceneObject? _content = null;

    /// <summary>True: counts down to zero; false: counts up to the given span.</summary>
    [SerializeField]
    private bool _countdown = true;

    private TimeSpan _fromTime;
    private TimeSpan _toTime;
    private bool _counting;
    private bool _noLabels;
    private bool _expired;
    private long _shownHours = -1;
    private long _shownMinutes = -1;
    private long _shownSeconds = -1;

    // "00" to "99": seconds, minutes and the hours of up to four days.
    private static readonly string[] Digits = [.. Enumerable.Range(0, 100).Select(i => i.ToString("00", CultureInfo.InvariantCulture))];

    /// <summary>Run once when the count ends.</summary>
    public SceneEvent OnExpired = new();

    public bool IsCounting => _counting;

    public bool IsExpired => _expired;

    /// <summary>The time shown now.</summary>
    public TimeSpan Current => _fromTime;

    public void SetTimeSpan(TimeSpan time, bool noLabels)
    {
        _noLabels = noLabels;
        _counting = true;
        _expired = false;
        _content?.SetActive(true);
        (_fromTime, _toTime) = _countdown ? (time, TimeSpan.Zero) : (TimeSpan.Zero, time);
        SetShown(_hours?.SceneObject, WholeHours(time) > 0);
        SetShown(_minutes?.SceneObject, true);
        SetShown(_seconds?.SceneObject, true);
        if (noLabels)
        {
            _colon1?.SetActive(true);
            _colon2?.SetActive(true);
        }

        var strings = UiStrings.Instance;
        Bind(_hours, noLabels ? strings?.CountDown : strings?.HourLabel);
        Bind(_minutes, noLabels ? strings?.CountDown : strings?.MinuteLabel);
        Bind(_seconds, noLabels ? strings?.CountDown : strings?.SecondLabel);
        _shownHours = -1;
        _shownMinutes = -1;
        _shownSeconds = -1;
        Write(_fromTime);
    }

    /// <summary>Stops counting, hides the content and reports the end.</summary>
    public void ResetTime()
    {
        _counting = false;
        _expired = true;
        _content?.SetActive(false);
        OnExpired.Invoke();
    }

    public void SetColor(Color color)
    {
        Paint(_hours, color);
        Paint(_minutes, color);
        Paint(_seconds, color);
    }

    /// <summary>One frame of <paramref name="seconds"/>.</summary>
    internal void Tick(float seconds)
    {
        if (!_counting || _expired)
        {
            return;
        }

        if (_countdown ? _fromTime <= _toTime : _fromTime >= _toTime)
        {
            ResetTime();
            return;
        }

        var step = TimeSpan.FromTicks((long)(seconds * TimeSpan.TicksPerSecond));
        _fromTime = _countdown ? _fromTime - step : _fromTime + step;
        Write(_fromTime);
    }

    protected override void Update() => Tick(Time.DeltaTime);

    private static long WholeHours(TimeSpan time) => (long)Math.Floor(time.TotalHours);

    // Labels change every second for as long as an offer runs: the values shown come from one table, not new strings.
    private static string TwoDigits(long value) =>
        value is >= 0 and < 100 ? Digits[value] : value.ToString("00", CultureInfo.InvariantCulture);

    private static void SetShown(SceneObject? label, bool shown) => label?.SetActive(shown);

    private static void Paint(TextElement? label, Color color)
    {
        if (label != null)
        {
            label.Color = color;
        }
    }

    private static void Bind(TextElement? label, string? key)
    {
        if (label != null && key != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(label, key, "00");
        }
    }

    private static void Show(TextElement? label, long value, ref long shown)
    {
        if (label == null || value == shown)
        {
            return;
        }

        shown = value;
        var text = TwoDigits(value);
        if (label.GetComponent<LocalizedText>() is { } localized)
        {
            localized.SetArguments(text);
        }
        else
        {
            label.Text = text;
        }
    }

    private void Write(TimeSpan time)
    {
        if (time < TimeSpan.Zero)
        {
            time = TimeSpan.Zero;
        }

        var hours = WholeHours(time);
        if (hours > 0)
        {
            Show(_hours, hours, ref _shownHours);
            Show(_minutes, time.Minutes, ref _shownMinutes);
        }
        else
        {
            SetShown(_hours?.SceneObject, false);
            if (_noLabels)
            {
                _colon1?.SetActive(false);
            }

            if (time.Minutes > 0)
            {
                Show(_minutes, time.Minutes, ref _shownMinutes);
            }
            else
            {
                SetShown(_minutes?.SceneObject, false);
                if (_noLabels)
                {
                    _colon2?.SetActive(false);
                }
            }
        }

        Show(_seconds, time.Seconds, ref _shownSeconds);
    }
}
