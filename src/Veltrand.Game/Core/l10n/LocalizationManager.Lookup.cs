using Veltrand.Engine.Diagnostics;

namespace Veltrand.Core.l10n;

public sealed partial class LocalizationManager
{
    /// <summary>
    /// The text of <paramref name="key"/>: from the current table; else the English text in square brackets;
    /// else the key in angle brackets. Formatted with the arguments only when <paramref name="arg0"/> is given.
    /// </summary>
    public string GetLocalizedString(string key, object? arg0 = null, object? arg1 = null, object? arg2 = null)
    {
        string? result = string.Empty;
        if (_currentTable != null && _currentTable.TryGetString(key, out var text))
        {
            result = text;
        }
        else if (ReferenceEquals(_defaultTable, _currentTable) || _defaultTable == null)
        {
            result = _currentTable != null ? null : string.Empty;
        }
        else if (_defaultTable.TryGetString(key, out var english))
        {
            result = "[" + english + "]";
        }
        else
        {
            result = null;
        }

        result ??= "<" + key + ">";
        return arg0 == null ? result : Format(result, arg0, arg1, arg2);
    }

    /// <summary>
    /// Like <see cref="GetLocalizedString"/> without formatting, but a key missing from the current table is
    /// also looked for in its own text file, first in the actual language's folder, last in English's.
    /// </summary>
    public async Task<string> GetLocalizedStringAsync(string key)
    {
        if (_currentTable != null && _currentTable.TryGetString(key, out var text) && text != null)
        {
            return text;
        }

        // The per-key file of the language in use: the selection is empty for players who follow the system.
        var fromFile = await LocalizationUtils.LoadStringFromFileAsync(ActualLanguage, key);
        if (fromFile != null)
        {
            return fromFile;
        }

        if (ReferenceEquals(_defaultTable, _currentTable))
        {
            return "<" + key + ">";
        }

        if (_defaultTable != null && _defaultTable.TryGetString(key, out var english) && english != null)
        {
            return "[" + english + "]";
        }

        return await LocalizationUtils.LoadStringFromFileAsync(_defaultLanguage, key) ?? "<" + key + ">";
    }

    /// <summary>
    /// Composite formatting that never loses the text: a translation whose braces do not fit its arguments is
    /// logged and shown unformatted.
    /// </summary>
    internal static string Format(string format, object? arg0, object? arg1, object? arg2)
    {
        // A text that is just its argument (the countdowns' labels) shows the argument itself, not a copy of it.
        if (format == "{0}" && arg0 is string only)
        {
            return only;
        }

        try
        {
            return string.Format(format, arg0, arg1, arg2);
        }
        catch (FormatException e)
        {
            Log.Error("[l10n] format error in '" + format + "': " + e.Message);
            return format;
        }
    }
}
