/*
 * Checks the effect files first and keeps those without problems in a dictionary by name, which
 * the later steps rely on. The contract table and the event check then look only at those loaded
 * effects, so a broken file is reported for its own errors and not again for what it seems to
 * lack. Last, the components of the scenes are searched for effect names that have no file in the
 * folder.
 */
using Veltrand.Engine.Particles;
using Veltrand.GamePlay.Data;

namespace Veltrand.Tools.Content;

/// <summary>
/// The particle effects (effects/*.json) read as the game reads them; the four the race drives offer the names it
/// passes (the smoke's buffer and count, the tracks' strips and position, the sparks' position, normal and
/// velocity, the leaves' cars); every effect a scene names exists.
/// </summary>
public sealed class EffectsRule : IContentRule
{
    /// <summary>
    /// One row for each property, so an effect repeats for as many properties as the race sets on
    /// it. A property must match in both name and type.
    /// </summary>
    private static readonly (string Effect, string Property, ParticlePropertyType Type)[] Contract =
    [
        ("tire_smoke", "VFX_AS_POS_Buffer", ParticlePropertyType.Buffer),
        ("tire_smoke", "Count", ParticlePropertyType.Int),
        ("tire_tracks", "MaxStrips", ParticlePropertyType.Int),
        ("tire_tracks", "Pos", ParticlePropertyType.Vector3),
        ("sparks", "Pos", ParticlePropertyType.Vector3),
        ("sparks", "Dir", ParticlePropertyType.Vector3),
        ("sparks", "CarVelocity", ParticlePropertyType.Vector3),
        ("leaves", "CarPos0", ParticlePropertyType.Vector3),
        ("leaves", "CarVel0", ParticlePropertyType.Vector3),
    ];

    public string Description => "effects: they read, the race's four offer the properties and events it uses, every effect a scene names exists";

    public void Check(ContentSet content, List<ContentProblem> problems)
    {
        var folder = Path.Combine(content.Root, "effects");
        var library = new ParticleEffectLibrary(folder);
        var good = new Dictionary<string, ParticleEffectAsset>(StringComparer.Ordinal);
        foreach (var path in ContentSet.FilesOf(folder))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            var found = ParticleEffectLibrary.Check(path);
            foreach (var problem in found)
            {
                // Cuts the text up to the first ": ", then splits the rest into field and message.
                // For example, "a.json: burst.event: is unknown" gives the field "burst.event" and
                // the message "is unknown", and the line is looked up by "burst" alone. Without a
                // second ": " the whole rest is the message, with no field or line.
                var text = problem[(problem.IndexOf(": ", StringComparison.Ordinal) + 2)..];
                var colon = text.IndexOf(": ", StringComparison.Ordinal);
                var field = colon < 0 ? null : text[..colon];
                problems.Add(new ContentProblem(path, field, colon < 0 ? text : text[(colon + 2)..]) { Line = field is null ? null : SceneComponentFields.LineOf(path, 1, field.Split('.')[0]) });
            }

            // Only a file that passed the check is loaded, so the lookups below never work on a
            // half-valid effect.
            if (found.Count == 0)
            {
                good[name] = library.Load(name);
            }
        }

        foreach (var (effect, property, type) in Contract)
        {
            var file = Path.Combine(folder, effect + ".json");
            if (!File.Exists(file))
            {
                problems.Add(new ContentProblem(file, null, "is missing: the race drives this effect"));
                continue;
            }

            // The file exists but had problems, which the first loop has already added.
            if (!good.TryGetValue(effect, out var asset))
            {
                continue;
            }

            if (!asset.Properties.TryGetValue(property, out var p) || p.Type != type)
            {
                problems.Add(new ContentProblem(file, "properties", $"lacks the {type.ToString().ToLowerInvariant()} property '{property}' the race sets") { Line = SceneComponentFields.LineOf(file, 1, "properties") });
            }
        }

        // The tracks take their event from the strips section, the other two from the burst
        // section. An effect without that section yields null, which differs from "Burst" and is
        // reported; one that did not load is left out by the ContainsKey test.
        foreach (var (effect, hasEvent) in new[] { ("tire_smoke", good.GetValueOrDefault("tire_smoke")?.Burst?.Event), ("tire_tracks", good.GetValueOrDefault("tire_tracks")?.Strips?.Event), ("sparks", good.GetValueOrDefault("sparks")?.Burst?.Event) })
        {
            if (good.ContainsKey(effect) && hasEvent != "Burst")
            {
                problems.Add(new ContentProblem(Path.Combine(folder, effect + ".json"), effect == "tire_tracks" ? "strips.event" : "burst.event", "the race sends \"Burst\": the effect must act on it"));
            }
        }

        foreach (var (file, type, fields, line) in SceneComponentFields.All(content))
        {
            if (type is not ("ParticleEffect" or "ClassicParticleSystem") || !fields.TryGetProperty("Effect", out var e))
            {
                continue;
            }

            var name = e.GetString() ?? string.Empty;
            // Tests only that the file exists: a scene that names a broken effect gets no second
            // problem here, as the effect's own file carries it.
            if (!File.Exists(Path.Combine(folder, name + ".json")))
            {
                problems.Add(new ContentProblem(file, $"{type}.Effect", $"'{name}' is no effect in effects/") { Line = SceneComponentFields.LineOf(file, line, "Effect") });
            }
        }
    }
}
