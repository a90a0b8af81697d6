/*
 * Turns the bank file and its clips into event descriptions that can be looked up, or into a list
 * of problems. Load and Check share one path: the static Read opens and parses the file, then a
 * BankReader goes through the buses, the events, and each event's parameters and clips. That order
 * matters, because events are checked against the buses and curves against the parameters. A bad
 * field does not stop the reading; it is added to a shared problem list and spoils its event, so
 * one run can report many mistakes. Load throws if the list has entries, while Check returns it.
 * Create skips the file and builds a bank from descriptions.
 */
using System.Text.Json;
using Veltrand.Engine.Assets;

namespace Veltrand.Engine.Audio;

/// <summary>
/// The sound events and buses of the game, read from "bank.json" in the sounds folder with the WAV clips it names
/// (paths relative to that folder). Immutable once read; events are looked up by path, ordinal.
/// </summary>
/// <remarks>
/// The file: <c>{ "buses": ["bus:/SFX", ...], "events": { "event:/ui/click": { "bus": "bus:/UI", "spatial": false,
/// "minDistance": 1, "maxDistance": 100, "fadeOut": 0, "volume": 1, "parameters": { "RPM": { "default": 0,
/// "seekSpeed": 0 } }, "clips": [ { "file": "ui/click.wav", "loop": false, "gain": 1, "volume": { "RPM": [[0, 1],
/// [1, 0]] }, "pitch": { "RPM": [[0, 1], [1, 2]] } } ] } } }</c>. Curves are (parameter value, factor) points in
/// ascending order.
/// </remarks>
public sealed class SoundBank
{
    public const string FileName = "bank.json";

    private readonly Dictionary<string, SoundEventDescription> _events;

    /// <summary>
    /// Private, so that a bank comes from Create, Load or Empty. The first two see to it that every
    /// event's bus is in the list, and AudioEngine relies on that when it indexes its buses by the
    /// event's bus.
    /// </summary>
    private SoundBank(IReadOnlyList<string> buses, Dictionary<string, SoundEventDescription> events)
    {
        Buses = buses;
        _events = events;
    }

    /// <summary>A bank with no events and the given buses (tests, and a run without sounds).</summary>
    public static SoundBank Empty { get; } = new([], new Dictionary<string, SoundEventDescription>(StringComparer.Ordinal));

    public IReadOnlyList<string> Buses { get; }

    public IReadOnlyCollection<SoundEventDescription> Events => _events.Values;

    public SoundEventDescription? Find(string path) => _events.GetValueOrDefault(path);

    public bool Contains(string path) => _events.ContainsKey(path);

    /// <summary>A bank made in code (tests, benchmarks).</summary>
    public static SoundBank Create(IEnumerable<string> buses, IEnumerable<SoundEventDescription> events)
    {
        // Copied, so that later changes to the caller's sequence do not reach the bank and the
        // sequence is enumerated once.
        var busList = buses.ToList();
        var map = new Dictionary<string, SoundEventDescription>(StringComparer.Ordinal);
        foreach (var e in events)
        {
            if (!busList.Contains(e.Bus))
            {
                throw new ArgumentException($"Event '{e.Path}' names the unknown bus '{e.Bus}'", nameof(events));
            }

            // Add throws an ArgumentException when two events have the same path, unlike reading
            // from a file, where the later one replaces the earlier.
            map.Add(e.Path, e);
        }

        return new SoundBank(busList, map);
    }

    /// <summary>Reads the bank of <paramref name="folder"/>.</summary>
    /// <exception cref="SoundBankException">The file or a clip is missing or broken; the message names file and field (every problem, one a line).</exception>
    public static SoundBank Load(string folder)
    {
        var problems = new List<SoundBankProblem>();
        var bank = Read(folder, problems);
        if (problems.Count > 0)
        {
            throw new SoundBankException(string.Join(Environment.NewLine, problems));
        }

        // Read returns null only after it has added a problem, so the bank is not null once the
        // list is known to be empty.
        return bank!;
    }

    /// <summary>Every problem of the bank in <paramref name="folder"/>, each naming its field; empty when it loads.</summary>
    public static IReadOnlyList<SoundBankProblem> Check(string folder)
    {
        var problems = new List<SoundBankProblem>();
        // The bank itself is dropped; with problems in the list it may lack events.
        Read(folder, problems);
        return problems;
    }

    /// <summary>
    /// Gives null when there is no file, no valid JSON or no root object. Otherwise it gives a bank
    /// even if problems were found, so callers must look at the list before they use the result.
    /// </summary>
    private static SoundBank? Read(string folder, List<SoundBankProblem> problems)
    {
        var file = Path.Combine(folder, FileName);
        if (!File.Exists(file))
        {
            problems.Add(new SoundBankProblem(null, $"no such file in {folder}"));
            return null;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(ContentText.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // The exception counts lines from 0, hence the + 1. Its own position text is cut off
            // so that the line is not given twice.
            problems.Add(new SoundBankProblem(null, $"not JSON: {JsonMessages.WithoutPosition(e.Message)} (line {e.LineNumber + 1})"));
            return null;
        }

        // The document can be disposed after reading because the descriptions hold strings,
        // numbers and clips, not JsonElements that point into it.
        using (document)
        {
            var reader = new BankReader(folder, problems);
            return reader.Read(document.RootElement);
        }
    }

    /// <summary>
    /// Lives for one read and carries what its steps share: the folder, the caller's problem list
    /// and the clips read so far.
    /// </summary>
    private sealed class BankReader(string folder, List<SoundBankProblem> problems)
    {
        /// <summary>
        /// Clips by name as written in the bank, so a file named by several layers is read once and
        /// its SoundClip shared. A null value marks a clip that has already failed.
        /// </summary>
        private readonly Dictionary<string, SoundClip?> _clips = new(StringComparer.Ordinal);

        public SoundBank? Read(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object)
            {
                Problem("(root)", "must be an object with \"buses\" and \"events\"");
                return null;
            }

            var buses = new List<string>();
            // A missing or malformed list is reported and reading goes on with no buses, so the
            // events are still checked, though each one's bus is then reported as well.
            if (!root.TryGetProperty("buses", out var busArray) || busArray.ValueKind != JsonValueKind.Array)
            {
                Problem("buses", "must be an array of bus paths");
            }
            else
            {
                var i = 0;
                foreach (var bus in busArray.EnumerateArray())
                {
                    // An entry that is not a string becomes empty and so fails the prefix test
                    // below, with the same message.
                    var path = bus.ValueKind == JsonValueKind.String ? bus.GetString()! : string.Empty;
                    if (!path.StartsWith("bus:/", StringComparison.Ordinal))
                    {
                        Problem($"buses[{i}]", "must be a path starting with \"bus:/\"");
                    }
                    else if (buses.Contains(path))
                    {
                        Problem($"buses[{i}]", $"'{path}' is listed twice");
                    }
                    else
                    {
                        buses.Add(path);
                    }

                    // Rejected entries count too, so that the index in a message is the position
                    // in the file.
                    i++;
                }
            }

            var events = new Dictionary<string, SoundEventDescription>(StringComparer.Ordinal);
            if (!root.TryGetProperty("events", out var eventMap) || eventMap.ValueKind != JsonValueKind.Object)
            {
                Problem("events", "must be an object from event path to event");
            }
            else
            {
                foreach (var e in eventMap.EnumerateObject())
                {
                    if (ReadEvent(e.Name, e.Value, buses) is { } description)
                    {
                        // JSON allows a name to be repeated. Assigning lets the last readable
                        // event win, where Add would throw.
                        events[e.Name] = description;
                    }
                }
            }

            return new SoundBank(buses, events);
        }

        /// <summary>
        /// Gives null if anything in the event is wrong. After the two checks of path and shape, a
        /// failure only clears ok and reading continues, so that the event's other mistakes are
        /// reported in the same run.
        /// </summary>
        private SoundEventDescription? ReadEvent(string path, JsonElement e, List<string> buses)
        {
            var at = $"events[\"{path}\"]";
            if (!path.StartsWith("event:/", StringComparison.Ordinal))
            {
                Problem(at, "an event path must start with \"event:/\"");
                return null;
            }

            if (e.ValueKind != JsonValueKind.Object)
            {
                Problem(at, "must be an object");
                return null;
            }

            var ok = true;
            // A bus that is absent or not a string becomes empty, which the message below reports
            // as missing.
            var bus = e.TryGetProperty("bus", out var b) && b.ValueKind == JsonValueKind.String ? b.GetString()! : string.Empty;
            if (!buses.Contains(bus))
            {
                Problem(at + ".bus", bus.Length == 0 ? "is missing" : $"'{bus}' is not one of the buses");
                ok = false;
            }

            // Must be filled before the clips are read: a curve refers to its parameter by index
            // in this list, and the same list goes into the description.
            var parameters = new List<SoundParameterDescription>();
            if (e.TryGetProperty("parameters", out var ps))
            {
                if (ps.ValueKind != JsonValueKind.Object)
                {
                    Problem(at + ".parameters", "must be an object from name to parameter");
                    ok = false;
                }
                else
                {
                    foreach (var p in ps.EnumerateObject())
                    {
                        var pAt = $"{at}.parameters.{p.Name}";
                        var def = Number(p.Value, "default", 0f, pAt, ref ok);
                        var seek = Number(p.Value, "seekSpeed", 0f, pAt, ref ok);
                        if (seek < 0f)
                        {
                            Problem(pAt + ".seekSpeed", "must be 0 or more");
                            ok = false;
                        }

                        parameters.Add(new SoundParameterDescription(p.Name, def, seek));
                    }
                }
            }

            var layers = new List<SoundLayer>();
            if (!e.TryGetProperty("clips", out var clips) || clips.ValueKind != JsonValueKind.Array || clips.GetArrayLength() == 0)
            {
                Problem(at + ".clips", "must be an array of at least one clip");
                ok = false;
            }
            else
            {
                var i = 0;
                foreach (var clip in clips.EnumerateArray())
                {
                    if (ReadLayer(clip, $"{at}.clips[{i}]", parameters) is { } layer)
                    {
                        layers.Add(layer);
                    }
                    else
                    {
                        // One bad clip rejects the whole event; it is not loaded with fewer
                        // layers. ReadLayer has already reported the reason.
                        ok = false;
                    }

                    i++;
                }
            }

            // Only a literal true counts; a missing field or any other value means false, without
            // a problem.
            var spatial = e.TryGetProperty("spatial", out var s) && s.ValueKind == JsonValueKind.True;
            var min = Number(e, "minDistance", 1f, at, ref ok);
            var max = Number(e, "maxDistance", 100f, at, ref ok);
            var fade = Number(e, "fadeOut", 0f, at, ref ok);
            var volume = Number(e, "volume", 1f, at, ref ok);
            // The defaults take part in this check: with minDistance 150 and no maxDistance, the
            // default of 100 is below the minimum and the event is refused.
            if (min <= 0f || max <= min)
            {
                Problem(at + ".maxDistance", $"needs 0 < minDistance < maxDistance, not {min} and {max}");
                ok = false;
            }

            if (fade < 0f || volume < 0f)
            {
                Problem(at + (fade < 0f ? ".fadeOut" : ".volume"), "must be 0 or more");
                ok = false;
            }

            return ok
                ? new SoundEventDescription(path, bus, parameters, layers) { Spatial = spatial, MinDistance = min, MaxDistance = max, FadeOut = fade, Volume = volume }
                : null;
        }

        /// <summary>
        /// Works like ReadEvent: it goes on after a bad field and gives null at the end if there
        /// was one.
        /// </summary>
        private SoundLayer? ReadLayer(JsonElement clip, string at, List<SoundParameterDescription> parameters)
        {
            if (clip.ValueKind != JsonValueKind.Object)
            {
                Problem(at, "must be an object");
                return null;
            }

            var ok = true;
            var name = clip.TryGetProperty("file", out var f) && f.ValueKind == JsonValueKind.String ? f.GetString()! : string.Empty;
            // ClipOf reports its own failures, so it is skipped for an empty name, which gets the
            // message below instead.
            var sound = name.Length == 0 ? null : ClipOf(name, at + ".file");
            if (name.Length == 0)
            {
                Problem(at + ".file", "is missing");
            }

            ok &= sound != null;
            var loop = clip.TryGetProperty("loop", out var l) && l.ValueKind == JsonValueKind.True;
            var gain = Number(clip, "gain", 1f, at, ref ok);
            var volume = Curves(clip, "volume", at, parameters, ref ok);
            var pitch = Curves(clip, "pitch", at, parameters, ref ok);
            return ok ? new SoundLayer(sound!, loop, gain, volume, pitch) : null;
        }

        /// <summary>
        /// Reads the curves of one field, "volume" or "pitch". A missing field gives an empty list
        /// and is no error; a bad curve is left out and clears ok, while the remaining curves are
        /// still checked.
        /// </summary>
        private List<ParameterCurve> Curves(JsonElement clip, string field, string at, List<SoundParameterDescription> parameters, ref bool ok)
        {
            var curves = new List<ParameterCurve>();
            if (!clip.TryGetProperty(field, out var map))
            {
                return curves;
            }

            if (map.ValueKind != JsonValueKind.Object)
            {
                Problem($"{at}.{field}", "must be an object from parameter name to points");
                ok = false;
                return curves;
            }

            foreach (var curve in map.EnumerateObject())
            {
                var cAt = $"{at}.{field}.{curve.Name}";
                // The position found here becomes the curve's Parameter, so the order of the
                // parameters must not change afterwards.
                var index = parameters.FindIndex(p => p.Name == curve.Name);
                if (index < 0)
                {
                    Problem(cAt, $"'{curve.Name}' is not a parameter of the event");
                    ok = false;
                    continue;
                }

                // The checks below cover what the ParameterCurve constructor would throw for, so
                // that a mistake in the file becomes a problem with a field name. [[0, 1], [0.5,
                // 2]] passes; [[0, 1], [0, 2]] fails because x does not rise.
                var points = new List<(float, float)>();
                var good = curve.Value.ValueKind == JsonValueKind.Array && curve.Value.GetArrayLength() > 0;
                if (good)
                {
                    foreach (var point in curve.Value.EnumerateArray())
                    {
                        if (point.ValueKind != JsonValueKind.Array || point.GetArrayLength() != 2
                            || !point[0].TryGetSingle(out var x) || !point[1].TryGetSingle(out var y)
                            || (points.Count > 0 && x <= points[^1].Item1))
                        {
                            good = false;
                            // The first bad point ends the curve, which gives one problem for the
                            // curve and not one for each point.
                            break;
                        }

                        points.Add((x, y));
                    }
                }

                if (!good)
                {
                    Problem(cAt, "must be [x, y] points in ascending x, at least one");
                    ok = false;
                    continue;
                }

                curves.Add(new ParameterCurve(index, points));
            }

            return curves;
        }

        /// <summary>
        /// Finds or reads the clip with this name; a null result has been reported at the given
        /// field.
        /// </summary>
        private SoundClip? ClipOf(string name, string at)
        {
            if (_clips.TryGetValue(name, out var known))
            {
                if (known == null)
                {
                    // Reported again for each later use, since that use spoils its own event too;
                    // the full reason stands at the first one.
                    Problem(at, $"clip '{name}' cannot be used (see above)");
                }

                return known;
            }

            SoundClip? clip = null;
            var full = Path.GetFullPath(Path.Combine(folder, name));
            // The separator at the end keeps out siblings that share the prefix: for /game/sounds,
            // the name "../sounds2/a.wav" resolves to /game/sounds2/a.wav, which starts with
            // "/game/sounds" but not with "/game/sounds/".
            var root = Path.GetFullPath(folder) + Path.DirectorySeparatorChar;
            // The rooted test is needed besides the prefix test, because Path.Combine drops the
            // folder when the name is absolute, and an absolute path into the folder would pass. A
            // backslash separates folders on Windows but is part of a file name elsewhere.
            if (Path.IsPathRooted(name) || name.Contains('\\') || !full.StartsWith(root, StringComparison.Ordinal))
            {
                Problem(at, $"'{name}' must be a path inside the sounds folder, with '/'");
            }
            else if (!File.Exists(full))
            {
                Problem(at, $"no file '{name}'");
            }
            else
            {
                try
                {
                    clip = SoundClip.Read(full, name);
                }
                catch (Exception e) when (e is InvalidDataException or IOException)
                {
                    Problem(at, $"'{name}' is not a readable WAV file: {e.Message}");
                }
            }

            // Failures are stored as well, so that a bad file is not opened again.
            _clips[name] = clip;
            return clip;
        }

        /// <summary>
        /// A missing field gives the fallback silently. A wrong one is reported and clears ok, and
        /// also gives the fallback, so the caller can carry on with its range checks. It never sets
        /// ok back to true, so one flag can serve a row of calls.
        /// </summary>
        private float Number(JsonElement obj, string field, float fallback, string at, ref bool ok)
        {
            if (!obj.TryGetProperty(field, out var value))
            {
                return fallback;
            }

            // The finite test matters because a number too large for a float, such as 1e39, can be
            // read as infinity.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out var number) || !float.IsFinite(number))
            {
                Problem($"{at}.{field}", "must be a number");
                ok = false;
                return fallback;
            }

            return number;
        }

        private void Problem(string field, string message) => problems.Add(new SoundBankProblem(field, message));
    }
}
