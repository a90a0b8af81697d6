/*
 * Turns effect JSON into ParticleEffectAsset objects and keeps the loaded ones by name. Load and
 * Check share the static Read, which opens the file and hands its root to the nested Reader. The
 * Reader records most mistakes in a shared problem list and carries on with a fallback value, so
 * one pass can report several. Read returns the asset only if that list is still empty; Load turns
 * a null into an exception, while Check just returns the list and caches nothing.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Veltrand.Engine.Assets;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Particles;

/// <summary>
/// The effect assets of a content folder ("effects/NAME.json"), each read once on first use. A broken or missing
/// effect throws a <see cref="ParticleEffectException"/> naming the file and the field. Main thread only.
/// </summary>
public sealed class ParticleEffectLibrary(string? folder)
{
    /// <summary>
    /// Holds only usable assets: a failed load stores nothing, so the next Load of that name reads
    /// the file again.
    /// </summary>
    private readonly Dictionary<string, ParticleEffectAsset> _loaded = new(StringComparer.Ordinal);

    /// <summary>The effects next to the scenes of <paramref name="scenes"/>: "content/effects" beside "content/scenes".</summary>
    public static ParticleEffectLibrary Beside(SceneLibrary scenes) =>
        new(scenes.Folder is { } f && Path.GetDirectoryName(Path.GetFullPath(f)) is { } content ? Path.Combine(content, "effects") : null);

    /// <summary>
    /// Null when there is no content folder; only effects given to Add can then be loaded.
    /// </summary>
    public string? Folder { get; } = folder;

    /// <summary>Adds an effect made in code (tests).</summary>
    public void Add(ParticleEffectAsset asset) => _loaded[asset.Name] = asset;

    public ParticleEffectAsset Load(string name)
    {
        // Looked up before the name and folder are checked, so an effect made in code is found
        // without any folder.
        if (_loaded.TryGetValue(name, out var asset))
        {
            return asset;
        }

        // The name becomes part of a file path below, so it must pass the scene library's name
        // rule first.
        if (!SceneLibrary.IsValidName(name) || Folder is null)
        {
            throw new ParticleEffectException($"effects/{name}.json: no such effect");
        }

        var problems = new List<string>();
        // The exception message carries the whole problem list, one per line.
        asset = Read(Path.Combine(Folder, name + ".json"), name, problems) ?? throw new ParticleEffectException(string.Join(Environment.NewLine, problems));
        _loaded[name] = asset;
        return asset;
    }

    /// <summary>Every problem of the effect file at <paramref name="path"/>, each as "effects/NAME.json: field: what".</summary>
    public static IReadOnlyList<string> Check(string path)
    {
        // An empty list means that Read produced a usable asset.
        var problems = new List<string>();
        Read(path, Path.GetFileNameWithoutExtension(path), problems);
        return problems;
    }

    /// <summary>
    /// Returns null exactly when it leaves something in the list. Callers must pass an empty list,
    /// because an entry already in it would reject a good file.
    /// </summary>
    private static ParticleEffectAsset? Read(string path, string name, List<string> problems)
    {
        var shown = $"effects/{name}.json";
        if (!File.Exists(path))
        {
            problems.Add($"{shown}: no such effect");
            return null;
        }

        try
        {
            // Files may hold comments and trailing commas. The document is disposed on leaving the
            // block, so the asset must hold plain values and no JsonElement.
            using var document = JsonDocument.Parse(ContentText.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var reader = new Reader(shown, problems);
            var asset = reader.Read(document.RootElement, name);
            return problems.Count == 0 ? asset : null;
        }
        catch (JsonException e)
        {
            // LineNumber counts from 0, hence the 1 added for the reader of the message.
            problems.Add($"{shown}: not JSON: {JsonMessages.WithoutPosition(e.Message)} (line {e.LineNumber + 1})");
            return null;
        }
    }

    private sealed class Reader(string file, List<string> problems)
    {
        /// <summary>
        /// Top-level names only. A new field has to be listed here as well as read below, or files
        /// using it are rejected as having an unknown field.
        /// </summary>
        private static readonly HashSet<string> Fields = new(StringComparer.Ordinal)
        {
            "properties", "capacity", "rate", "area", "burst", "lifetime", "speed", "spread", "inheritVelocity", "gravity", "drag", "ground", "size", "color", "push", "strips", "seed",
        };

        public ParticleEffectAsset Read(JsonElement root, string name)
        {
            if (root.ValueKind != JsonValueKind.Object)
            {
                Problem("(root)", "must be an object");
                // Only a placeholder: the problem just recorded makes the caller discard it.
                return new ParticleEffectAsset { Name = name };
            }

            foreach (var p in root.EnumerateObject())
            {
                if (!Fields.Contains(p.Name))
                {
                    Problem(p.Name, "unknown field");
                }
            }

            var properties = new Dictionary<string, ParticleProperty>(StringComparer.Ordinal);
            if (root.TryGetProperty("properties", out var ps))
            {
                foreach (var p in ps.EnumerateObject())
                {
                    var type = p.Value.TryGetProperty("type", out var t) ? t.GetString() : null;
                    var kind = type switch
                    {
                        "int" => ParticlePropertyType.Int,
                        "float" => ParticlePropertyType.Float,
                        "vector3" => ParticlePropertyType.Vector3,
                        "buffer" => ParticlePropertyType.Buffer,
                        _ => (ParticlePropertyType?)null,
                    };
                    if (kind is not { } k)
                    {
                        Problem($"properties.{p.Name}.type", "must be \"int\", \"float\", \"vector3\" or \"buffer\"");
                        // The property is not registered, so a burst or strip that names it is
                        // reported as well.
                        continue;
                    }

                    var def = 0f;
                    var vec = Vector3.Zero;
                    if (p.Value.TryGetProperty("default", out var d))
                    {
                        // The declared type decides the form of the default: [x, y, z] for a
                        // vector3, a single number otherwise.
                        if (k == ParticlePropertyType.Vector3)
                        {
                            vec = Vector(d, $"properties.{p.Name}.default");
                        }
                        else
                        {
                            def = Number(d, $"properties.{p.Name}.default");
                        }
                    }

                    // If the file repeats a name, the last declaration wins.
                    properties[p.Name] = new ParticleProperty(k, def, vec);
                }
            }

            // Read before the burst and the strips because ReadPush adds its numbered properties
            // to the same dictionary; only in this order can the other two refer to a generated
            // name such as "Pos0".
            var push = root.TryGetProperty("push", out var pu) ? ReadPush(pu, properties) : null;
            var burst = root.TryGetProperty("burst", out var b) ? ReadBurst(b, properties) : null;
            var strips = root.TryGetProperty("strips", out var s) ? ReadStrips(s, properties) : null;
            var capacity = (int)Number(root, "capacity", 0f);
            // An effect of strips alone may leave the capacity at 0, but a burst or a rate above 0
            // needs room for particles. The cast above drops fractions, so 0.5 counts as 0.
            if (capacity < 0 || ((burst != null || Number(root, "rate", 0f) > 0f) && capacity == 0))
            {
                Problem("capacity", "must be above 0 for an effect that spawns particles");
            }

            // Built even after problems, from fallback values, so that the remaining fields are
            // checked too; the initializers run from top to bottom, which sets the order of their
            // messages. An absent field takes the default written here.
            return new ParticleEffectAsset
            {
                Name = name,
                Properties = properties,
                Capacity = Math.Max(0, capacity),
                Rate = Number(root, "rate", 0f),
                Area = root.TryGetProperty("area", out var area) ? Vector(area, "area") : Vector3.Zero,
                Burst = burst,
                Lifetime = Range(root, "lifetime", (1f, 1f), positive: true),
                Speed = Range(root, "speed", (0f, 0f), positive: false),
                Spread = Number(root, "spread", MathF.PI),
                InheritVelocity = Number(root, "inheritVelocity", 0f),
                Gravity = root.TryGetProperty("gravity", out var g) ? Vector(g, "gravity") : Vector3.Zero,
                Drag = Number(root, "drag", 0f),
                Ground = root.TryGetProperty("ground", out var gr) && gr.ValueKind == JsonValueKind.True,
                Size = root.TryGetProperty("size", out var size) ? Curve(size, "size") : LifeCurve.Constant(0.1f),
                Color = root.TryGetProperty("color", out var color) ? Gradient(color, "color") : LifeGradient.Constant(Color.White),
                Push = push,
                Strips = strips,
                Seed = (uint)Number(root, "seed", 1f),
            };
        }

        /// <summary>
        /// The optional names are null both when absent and when wrong, but a wrong one has been
        /// reported and the asset will not be used. ParticleEffect.Burst replaces an absent
        /// position, direction or velocity with its own default.
        /// </summary>
        private ParticleBurst ReadBurst(JsonElement b, Dictionary<string, ParticleProperty> properties)
        {
            var burst = new ParticleBurst(
                Text(b, "burst.event") ?? "Burst",
                (int)Number(b, "count", 1f, "burst"),
                Named(b, "position", ParticlePropertyType.Vector3, properties, "burst"),
                Named(b, "direction", ParticlePropertyType.Vector3, properties, "burst"),
                Named(b, "velocity", ParticlePropertyType.Vector3, properties, "burst"),
                Named(b, "buffer", ParticlePropertyType.Buffer, properties, "burst"),
                Named(b, "bufferCount", ParticlePropertyType.Int, properties, "burst"));
            // Tests the truncated value: 0.9 has become 0 and is refused.
            if (burst.Count < 1)
            {
                Problem("burst.count", "must be 1 or more");
            }

            return burst;
        }

        /// <summary>
        /// Also declares the properties the push needs, so a file does not have to list them: a
        /// count of 2 with the default names adds Pos0, Vel0, Pos1 and Vel1.
        /// </summary>
        private ParticlePush ReadPush(JsonElement p, Dictionary<string, ParticleProperty> properties)
        {
            var push = new ParticlePush(Text(p, "push.position") ?? "Pos", Text(p, "push.velocity") ?? "Vel", (int)Number(p, "count", 1f, "push"), Number(p, "radius", 1f, "push"), Number(p, "strength", 1f, "push"));
            for (var i = 0; i < push.Count; i++)
            {
                var n = i.ToString(CultureInfo.InvariantCulture);
                // TryAdd keeps a property the file declared itself. The NaN default makes
                // ParticleEffect.Push skip the slot until a position is set.
                properties.TryAdd(push.Position + n, new ParticleProperty(ParticlePropertyType.Vector3, DefaultVector: new Vector3(float.NaN)));
                properties.TryAdd(push.Velocity + n, new ParticleProperty(ParticlePropertyType.Vector3));
            }

            return push;
        }

        private ParticleStrips? ReadStrips(JsonElement s, Dictionary<string, ParticleProperty> properties)
        {
            // Brings both forms to text: 4 becomes "4", a property name stays as it is, and an
            // absent count is "1".
            var count = s.TryGetProperty("count", out var c) ? (c.ValueKind == JsonValueKind.Number ? c.GetRawText() : c.GetString() ?? "1") : "1";
            // NumberStyles.None takes digits only, so -1 and 4.0 fail here and are then looked up
            // as property names.
            if (!int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out _) && !(properties.TryGetValue(count, out var cp) && cp.Type == ParticlePropertyType.Int))
            {
                Problem("strips.count", $"must be a number or the name of an int property, not '{count}'");
            }

            var position = Named(s, "position", ParticlePropertyType.Vector3, properties, "strips");
            // Unlike in a burst, the position is required, as a strip has no other source for its
            // points. A wrong name has already been reported by Named and gets this second
            // message.
            if (position is null)
            {
                Problem("strips.position", "must name a vector3 property");
                return null;
            }

            var capacity = (int)Number(s, "capacity", 256f, "strips");
            if (capacity < 2)
            {
                Problem("strips.capacity", "must be 2 or more");
            }

            // The event defaults to "Burst", the same as for a burst, so by default one event
            // drives both. A lifetime below 0.01 is raised to 0.01 without a problem being
            // recorded.
            return new ParticleStrips(
                Text(s, "strips.event") ?? "Burst",
                count,
                Named(s, "index", ParticlePropertyType.Int, properties, "strips"),
                position,
                Math.Max(2, capacity),
                Number(s, "width", 0.2f, "strips"),
                Math.Max(0.01f, Number(s, "lifetime", 10f, "strips")),
                s.TryGetProperty("color", out var col) ? Gradient(col, "strips.color") : LifeGradient.Constant(Color.Black));
        }

        /// <summary>
        /// Returns the property name that a field refers to, or null if the field is absent or the
        /// reference is wrong; only the latter adds a problem.
        /// </summary>
        private string? Named(JsonElement obj, string field, ParticlePropertyType type, Dictionary<string, ParticleProperty> properties, string at)
        {
            if (!obj.TryGetProperty(field, out var v))
            {
                return null;
            }

            var name = v.GetString() ?? string.Empty;
            // The type must match as well as the name: ParticleEffect keeps each type in its own
            // dictionary and looks names up directly, so a float named where a vector3 belongs
            // would throw at run time.
            if (!properties.TryGetValue(name, out var p) || p.Type != type)
            {
                Problem($"{at}.{field}", $"'{name}' is not a {type.ToString().ToLowerInvariant()} property of the effect");
                return null;
            }

            return name;
        }

        private string? Text(JsonElement obj, string at)
        {
            // Takes the part after the last dot, so "burst.event" reads the field "event" while
            // messages show the full path. Without a dot LastIndexOf gives -1 and the whole text
            // is used.
            var field = at[(at.LastIndexOf('.') + 1)..];
            if (!obj.TryGetProperty(field, out var v))
            {
                return null;
            }

            // An empty string is a problem, whereas an absent field quietly gives null and leaves
            // the default to the caller.
            if (v.ValueKind != JsonValueKind.String || v.GetString()!.Length == 0)
            {
                Problem(at, "must be a name");
                return null;
            }

            return v.GetString();
        }

        /// <summary>
        /// The fallback is only for an absent field; one that is present but not a number is
        /// reported and reads as 0.
        /// </summary>
        private float Number(JsonElement obj, string field, float fallback, string? at = null) =>
            obj.TryGetProperty(field, out var v) ? Number(v, at is null ? field : $"{at}.{field}") : fallback;

        private float Number(JsonElement v, string at)
        {
            // The finite check refuses numbers too large for a float, such as 1e60.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f))
            {
                return f;
            }

            Problem(at, "must be a number");
            return 0f;
        }

        private Vector3 Vector(JsonElement v, string at)
        {
            if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3)
            {
                // Each component is checked on its own under the same field name, so two bad
                // components give two messages.
                return new Vector3(Number(v[0], at), Number(v[1], at), Number(v[2], at));
            }

            Problem(at, "must be [x, y, z]");
            return Vector3.Zero;
        }

        /// <summary>
        /// Reads [min, max]. Lifetimes ask for positive because ParticlePool.Spawn drops a particle
        /// whose lifetime is not above 0; speeds may start at 0.
        /// </summary>
        private (float, float) Range(JsonElement obj, string field, (float, float) fallback, bool positive)
        {
            if (!obj.TryGetProperty(field, out var v))
            {
                return fallback;
            }

            if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2)
            {
                var (min, max) = (Number(v[0], field), Number(v[1], field));
                // [0, 0] passes for a speed but not for a lifetime, and [3, 1] fails for both.
                if (min <= max && (!positive || min > 0f) && min >= 0f)
                {
                    return (min, max);
                }
            }

            Problem(field, positive ? "must be [min, max] with 0 < min <= max" : "must be [min, max] with 0 <= min <= max");
            return fallback;
        }

        private LifeCurve Curve(JsonElement v, string at)
        {
            var points = new List<(float, float)>();
            if (v.ValueKind == JsonValueKind.Array)
            {
                foreach (var p in v.EnumerateArray())
                {
                    if (p.ValueKind == JsonValueKind.Array && p.GetArrayLength() == 2)
                    {
                        points.Add((Number(p[0], at), Number(p[1], at)));
                    }
                }
            }

            // Malformed points were left out above, so a count below the array's length reveals
            // them: 2 points from 3 entries is a problem. The zero test must stay first, because
            // GetArrayLength throws on a value that is not an array and such a value always has
            // zero points.
            if (points.Count == 0 || points.Count != v.GetArrayLength() || !Ascending(points.Select(p => p.Item1)))
            {
                Problem(at, "must be [t, value] points with t ascending from 0 to 1");
                return LifeCurve.Constant(0.1f);
            }

            return new LifeCurve(points);
        }

        private LifeGradient Gradient(JsonElement v, string at)
        {
            var keys = new List<(float, Color)>();
            if (v.ValueKind == JsonValueKind.Array)
            {
                foreach (var p in v.EnumerateArray())
                {
                    // A key whose colour does not parse is left out and then caught by the count
                    // comparison below, as in Curve.
                    if (p.ValueKind == JsonValueKind.Array && p.GetArrayLength() == 2 && Color.TryParseHex(p[1].GetString(), out var c))
                    {
                        keys.Add((Number(p[0], at), c));
                    }
                }
            }

            if (keys.Count == 0 || keys.Count != v.GetArrayLength() || !Ascending(keys.Select(k => k.Item1)))
            {
                Problem(at, "must be [t, \"#rrggbbaa\"] keys with t ascending from 0 to 1");
                return LifeGradient.Constant(Color.White);
            }

            return new LifeGradient(keys);
        }

        private static bool Ascending(IEnumerable<float> values)
        {
            // Starting below every finite number lets the first value pass whatever it is.
            var last = float.NegativeInfinity;
            foreach (var v in values)
            {
                // Equal neighbours fail too: 0, 0.5, 0.5 is refused.
                if (v <= last)
                {
                    return false;
                }

                last = v;
            }

            return true;
        }

        /// <summary>
        /// Recording instead of throwing lets the reader go on, yet a single entry is enough to
        /// reject the file. A line reads like "effects/smoke.json: burst.count: must be 1 or more".
        /// </summary>
        private void Problem(string field, string message) => problems.Add($"{file}: {field}: {message}");
    }
}
