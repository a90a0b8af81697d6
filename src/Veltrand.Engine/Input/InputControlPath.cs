namespace Veltrand.Engine.Input;

/// <summary>
/// A control path as the input-action asset writes it: a device part, "&lt;Layout&gt;" (a device of that layout or
/// one extending it) or "*" (any device), then control names joined by "/". A name may hold "*" as a wildcard
/// ("touch*" is every touch); "{Usage}" matches the controls with that usage ("*/{Submit}"). Names, layouts and
/// usages match without regard to case. Immutable.
/// </summary>
public sealed class InputControlPath
{
    private static readonly Lazy<InputDevice[]> Probes = new(() => [.. InputLayouts.All.Select(l => new InputDevice(l, l.Name, isVirtual: false))]);

    private readonly (string Text, bool IsUsage)[] _parts;

    private InputControlPath(string text, string? layout, (string, bool)[] parts)
    {
        Text = text;
        Layout = layout;
        _parts = parts;
    }

    public string Text { get; }

    /// <summary>The layout the device part names; null for any device.</summary>
    public string? Layout { get; }

    /// <summary>Parses <paramref name="text"/>; on failure says why in <paramref name="problem"/>.</summary>
    public static bool TryParse(string? text, out InputControlPath? path, out string problem)
    {
        path = null;
        problem = string.Empty;
        if (string.IsNullOrEmpty(text))
        {
            problem = "is empty";
            return false;
        }

        var pieces = text.Split('/');
        if (pieces.Length < 2)
        {
            problem = $"'{text}' needs a device and a control (\"<Keyboard>/a\")";
            return false;
        }

        string? layout = null;
        var device = pieces[0];
        if (device.Length > 2 && device[0] == '<' && device[^1] == '>' && IsName(device[1..^1], allowWildcard: false))
        {
            layout = device[1..^1];
        }
        else if (device != "*")
        {
            problem = $"'{text}' must start with <Layout> or *";
            return false;
        }

        var parts = new (string, bool)[pieces.Length - 1];
        for (var i = 1; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            if (piece.Length > 2 && piece[0] == '{' && piece[^1] == '}' && IsName(piece[1..^1], allowWildcard: false))
            {
                parts[i - 1] = (piece[1..^1], true);
            }
            else if (IsName(piece, allowWildcard: true))
            {
                parts[i - 1] = (piece, false);
            }
            else
            {
                problem = $"'{text}': '{piece}' is not a control name or {{Usage}}";
                return false;
            }
        }

        path = new InputControlPath(text, layout, parts);
        return true;
    }

    /// <summary>Parses <paramref name="text"/> or throws <see cref="FormatException"/> saying why.</summary>
    public static InputControlPath Parse(string text) =>
        TryParse(text, out var path, out var problem) ? path! : throw new FormatException($"control path {problem}");

    /// <summary>
    /// Whether <paramref name="text"/> parses and names a control of a layout we know (present on this platform
    /// or not); false with the reason otherwise.
    /// </summary>
    public static bool IsKnown(string? text, out string problem)
    {
        if (!TryParse(text, out var path, out problem))
        {
            return false;
        }

        if (path!.Layout != null && InputLayouts.Find(path.Layout) == null)
        {
            problem = $"'{text}': no device layout '{path.Layout}' (known: {string.Join(", ", InputLayouts.All.Select(l => l.Name))})";
            return false;
        }

        var found = new List<InputControl>();
        foreach (var probe in Probes.Value)
        {
            path.FindControls(probe, found);
        }

        if (found.Count == 0)
        {
            problem = $"'{text}' names no control of {(path.Layout == null ? "any device" : "a " + path.Layout)}";
            return false;
        }

        return true;
    }

    /// <summary>Adds the controls of <paramref name="devices"/> that the path names to <paramref name="into"/>, in device and control order.</summary>
    public void FindControls(IReadOnlyList<InputDevice> devices, List<InputControl> into)
    {
        foreach (var device in devices)
        {
            FindControls(device, into);
        }
    }

    public void FindControls(InputDevice device, List<InputControl> into)
    {
        if (Layout != null && !device.Layout.IsOrExtends(Layout))
        {
            return;
        }

        Walk(device.Controls, 0, into);
    }

    public override string ToString() => Text;

    private void Walk(IReadOnlyList<InputControl> controls, int part, List<InputControl> into)
    {
        var (text, isUsage) = _parts[part];
        foreach (var control in controls)
        {
            var matches = isUsage ? control.HasUsage(text) : Matches(control, text);
            if (!matches)
            {
                continue;
            }

            if (part == _parts.Length - 1)
            {
                into.Add(control);
            }
            else
            {
                Walk(control.Children, part + 1, into);
            }
        }
    }

    private static bool Matches(InputControl control, string pattern)
    {
        if (!pattern.Contains('*'))
        {
            return control.IsNamed(pattern);
        }

        if (Glob(control.Name, pattern))
        {
            return true;
        }

        foreach (var alias in control.Aliases)
        {
            if (Glob(alias, pattern))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Glob(string name, string pattern)
    {
        var star = pattern.IndexOf('*');
        if (star < 0)
        {
            return string.Equals(name, pattern, StringComparison.OrdinalIgnoreCase);
        }

        var prefix = pattern[..star];
        var rest = pattern[(star + 1)..];
        if (!name.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        for (var i = prefix.Length; i <= name.Length; i++)
        {
            if (Glob(name[i..], rest))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsName(string text, bool allowWildcard)
    {
        if (text.Length == 0)
        {
            return false;
        }

        foreach (var c in text)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && !(allowWildcard && c == '*'))
            {
                return false;
            }
        }

        return true;
    }
}
