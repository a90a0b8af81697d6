using System.Globalization;
using System.Numerics;

namespace Veltrand.Engine.Input;

/// <summary>
/// Timed input written as text, one change per line: "FRAME key NAME down|up", "FRAME pad BUTTON down|up",
/// "FRAME stick X Y" (the left stick, −1..1, y up), "FRAME mouse X Y [down|up]" (window pixels from the top-left,
/// the left button), "FRAME touch X Y [down|up]" (a second finger, the mouse being the first), "FRAME type TEXT" (the rest of the line typed in that frame alone). FRAME counts the frames from 0; a change holds until another changes it. A first line
/// "wait PATH" starts the count at the first frame in which the scenes hold the object at PATH ("Showcase/Menu");
/// "FRAME end" ends the run at that frame. Blank lines and lines starting with '#' are skipped. <see cref="Apply"/> lays the state of a frame over a snapshot.
/// </summary>
public sealed class InputScript
{
    private readonly List<Change> _changes;

    private InputScript(List<Change> changes, string? waitFor)
    {
        _changes = changes;
        WaitFor = waitFor;
    }

    /// <summary>The object path whose appearance starts the count, or null (the count starts with the run).</summary>
    public string? WaitFor { get; }

    /// <summary>The frame that ends the run, or null.</summary>
    public int? EndFrame { get; private set; }

    private enum Kind
    {
        Key,
        Pad,
        Stick,
        Mouse,
        Type,
        Touch,
    }

    /// <summary>Reads a script.</summary>
    /// <exception cref="FormatException">A line that is no change; the message names it.</exception>
    public static InputScript Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var changes = new List<Change>();
        string? waitFor = null;
        int? endFrame = null;
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            if (line.StartsWith("wait ", StringComparison.Ordinal) && changes.Count == 0 && waitFor == null)
            {
                waitFor = line["wait ".Length..].Trim();
                continue;
            }

            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words is [var at, "end"] && int.TryParse(at, NumberStyles.None, CultureInfo.InvariantCulture, out var end))
            {
                endFrame = end;
                continue;
            }

            changes.Add(ParseLine(line) ?? throw new FormatException($"line {i + 1}: '{line}' is no input change (FRAME key NAME down|up, FRAME pad BUTTON down|up, FRAME stick X Y, FRAME mouse X Y [down|up], FRAME touch X Y [down|up], FRAME type TEXT, FRAME end)"));
        }

        return new InputScript([.. changes.OrderBy(c => c.Frame)], waitFor) { EndFrame = endFrame };
    }

    /// <summary>
    /// Writes the state of frame <paramref name="frame"/> over <paramref name="snapshot"/>: every scripted control as
    /// its last change up to then says (changes are in frame order, so the last one wins); a pad seen once stays connected.
    /// </summary>
    public void Apply(int frame, InputSnapshot snapshot)
    {
        foreach (var change in _changes)
        {
            if (change.Frame > frame)
            {
                break;
            }

            switch (change.Kind)
            {
                case Kind.Key:
                    snapshot.SetKey((Key)change.Code, change.Down);
                    break;
                case Kind.Pad:
                    snapshot.GamepadConnected = true;
                    snapshot.SetGamepadButton((GamepadButton)change.Code, change.Down ? 1f : 0f);
                    break;
                case Kind.Type:
                    if (change.Frame == frame)
                    {
                        snapshot.Type(change.Text);
                    }

                    break;
                case Kind.Stick:
                    snapshot.GamepadConnected = true;
                    snapshot.SetGamepadAxis(GamepadAxis.LeftStickX, change.At.X);
                    snapshot.SetGamepadAxis(GamepadAxis.LeftStickY, change.At.Y);
                    break;
                case Kind.Touch:
                    snapshot.SecondTouchPosition = change.At;
                    snapshot.SecondTouch = change.Down;
                    break;
                default:
                    snapshot.PointerPosition = change.At;
                    snapshot.SetButton(MouseButton.Left, change.Down);
                    break;
            }
        }
    }

    private static Change? ParseLine(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 3 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
        {
            return null;
        }

        switch (parts[1])
        {
            case "type":
                // Everything after the word, spaces included.
                var start = line.IndexOf("type", StringComparison.Ordinal) + "type ".Length;
                return new Change(frame, Kind.Type, 0, false, default, line[start..]);
            case "key" when parts.Length == 4 && Enum.TryParse<Key>(parts[2], out var key) && Enum.IsDefined(key) && key != Key.None && !char.IsDigit(parts[2][0]) && Press(parts[3]) is { } down:
                return new Change(frame, Kind.Key, (int)key, down, default);
            case "pad" when parts.Length == 4 && Enum.TryParse<GamepadButton>(parts[2], out var button) && Enum.IsDefined(button) && !char.IsDigit(parts[2][0]) && Press(parts[3]) is { } down:
                return new Change(frame, Kind.Pad, (int)button, down, default);
            case "stick" when parts.Length == 4 && Number(parts[2]) is { } x && Number(parts[3]) is { } y:
                return new Change(frame, Kind.Stick, 0, false, new Vector2(x, y));
            case "mouse" when parts.Length is 4 or 5 && Number(parts[2]) is { } x && Number(parts[3]) is { } y:
                bool? pressed = parts.Length == 5 ? Press(parts[4]) : false;
                return pressed is { } held ? new Change(frame, Kind.Mouse, 0, held, new Vector2(x, y)) : null;
            case "touch" when parts.Length is 4 or 5 && Number(parts[2]) is { } x && Number(parts[3]) is { } y:
                bool? touching = parts.Length == 5 ? Press(parts[4]) : false;
                return touching is { } on ? new Change(frame, Kind.Touch, 0, on, new Vector2(x, y)) : null;
            default:
                return null;
        }
    }

    private static bool? Press(string word) => word switch { "down" => true, "up" => false, _ => null };

    private static float? Number(string word) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value) ? value : null;

    private readonly record struct Change(int Frame, Kind Kind, int Code, bool Down, Vector2 At, string Text = "");
}
