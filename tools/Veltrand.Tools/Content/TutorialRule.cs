/*
 * Checks the tutorial assets and the entity files that trigger them, adding what it finds to the
 * caller's problem list. Check loads the tutorials first and maps each asset id to its number of
 * steps, while CheckTemplates looks up the templates of each tutorial's steps in the scene
 * library. CheckTrack runs only after that map is full, because it bounds a trigger's StepIndex by
 * the count found there. Entities walks the parsed JSON of a track and yields the objects that
 * CheckTrack inspects.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Veltrand.Engine.Assets;
using Veltrand.GamePlay.Data;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.Tutorial;
using Veltrand.UI.Tutorial;

namespace Veltrand.Tools.Content;

/// <summary>
/// Tutorials and the tracks that use them: a tutorial's <c>Id</c> is its asset's own 32-hex id (the id a track
/// names and the simulation carries), and a track's trigger points of a known tutorial carry a step index inside it, so
/// no trigger reaches a step that does not exist; a step's graphic and its interceptor's zone are templates under scenes/.
/// </summary>
public sealed class TutorialRule : IContentRule
{
    private static readonly string[] DataLabels = ["data"];
    /// <summary>
    /// The reader's defaults throw on comments and trailing commas, and CheckTrack would then pass
    /// over the whole file without looking at its triggers.
    /// </summary>
    private static readonly JsonDocumentOptions Reading = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public string Description => "tutorials: the Id is the asset's id; track triggers name a listed tutorial and one of its steps; step templates exist";

    public void Check(ContentSet content, List<ContentProblem> problems)
    {
        if (!Directory.Exists(content.Data))
        {
            return;
        }

        IReadOnlyList<TutorialDataObject> tutorials;
        try
        {
            var store = new ReadableAssets(content.Store, content.ReadProblems.Select(p => p.FilePath).ToHashSet(StringComparer.Ordinal));
            tutorials = store.LoadAll<TutorialDataObject>(DataLabels);
        }
        catch (AssetLoadException)
        {
            // The headers do not index; the files' own problems say why.
            return;
        }

        // Keyed by the asset's own id and not by the Id field, so triggers are still checked
        // against a tutorial whose Id is wrong. Keys match by exact case.
        var steps = new Dictionary<string, int>(StringComparer.Ordinal);
        var library = new SceneLibrary(content.Scenes);
        foreach (var tutorial in tutorials)
        {
            steps[tutorial.GuidString] = tutorial.Steps.Count;
            CheckTemplates(content, library, tutorial, problems);
            if (!string.Equals(tutorial.Id, tutorial.GuidString, StringComparison.Ordinal))
            {
                // The problem points at the asset's file, or at the data folder when the store has
                // no header for the id.
                var file = content.Store.FindHeader(tutorial.GuidString)?.FilePath ?? content.Data;
                problems.Add(ContentSet.WithFieldLine(new ContentProblem(file, "fields.Id", $"'{tutorial.Id}' must be the asset's own id '{tutorial.GuidString}': tracks and the race name the tutorial by it")));
            }
        }

        if (Directory.Exists(content.Entities))
        {
            foreach (var file in ContentSet.FilesOf(content.Entities))
            {
                CheckTrack(file, steps, problems);
            }
        }
    }

    // A missing template would fail only when the player reaches the step, mid-race.
    private static void CheckTemplates(ContentSet content, SceneLibrary library, TutorialDataObject tutorial, List<ContentProblem> problems)
    {
        for (var i = 0; i < tutorial.Steps.Count; i++)
        {
            var step = tutorial.Steps[i];
            // Step 2 gives "fields._steps[2].", and the callers below append the rest of the field
            // path that WithFieldLine receives.
            var at = string.Format(CultureInfo.InvariantCulture, "fields._steps[{0}].", i);
            // A null graphic means the step has none and passes; only a name that is set is looked
            // up.
            if (step.AdditionalGraphicPrefab is { } graphic && !library.Exists(graphic))
            {
                Report(at + nameof(ITutorialStep.AdditionalGraphicPrefab), graphic);
            }

            // Only an area restriction with a race interceptor has a touch zone to look up; steps
            // with other restrictions, or none, pass.
            if (step.Restriction is AreaTutorialStepRestriction { InputInterceptor: RaceTutorialInputInterceptorBase race } && !library.Exists(race.RaceScreenTouchZonePrefab))
            {
                Report(at + "Restriction.InputInterceptor.raceScreenTouchZonePrefab", race.RaceScreenTouchZonePrefab);
            }
        }

        void Report(string field, string template)
        {
            var file = content.Store.FindHeader(tutorial.GuidString)?.FilePath ?? content.Data;
            problems.Add(ContentSet.WithFieldLine(new ContentProblem(file, field, $"'{template}' names no template under scenes/")));
        }
    }

    private static void CheckTrack(string file, IReadOnlyDictionary<string, int> steps, List<ContentProblem> problems)
    {
        var text = File.ReadAllText(file);
        // A text search spares the JSON parser the files that never mention a tutorial.
        if (!text.Contains("TutorialDataObject", StringComparison.Ordinal))
        {
            return;
        }

        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: Reading);
        }
        catch (JsonException)
        {
            // The entity-scene check names the broken file.
            return;
        }

        foreach (var entity in Entities(root))
        {
            // The name serves only the message and the search for a line, so an entity without one
            // is still checked, as "?".
            var name = entity["name"]?.GetValue<string>() ?? "?";
            if (entity["components"] is not JsonObject components)
            {
                continue;
            }

            foreach (var (kind, fields) in components)
            {
                if (fields?["TutorialDataObject"]?.GetValue<string>() is not { } id)
                {
                    continue;
                }

                // An id that names nothing is the named-ids check's warning (test tracks name made-up tutorials).
                if (!steps.TryGetValue(id, out var count))
                {
                    continue;
                }

                // A missing or null StepIndex passes. With 3 steps, 0 to 2 pass while -1 and 3 are
                // reported; a tutorial without steps accepts no index.
                if (fields["StepIndex"] is { } index && index.GetValue<int>() is var step && (step < 0 || step >= count))
                {
                    problems.Add(new ContentProblem(
                        file,
                        $"{kind}.StepIndex",
                        string.Format(CultureInfo.InvariantCulture, "entity '{0}' triggers step {1} of a tutorial of {2} steps (0 to {3})", name, step, count, count - 1))
                    {
                        Line = ContentSet.LineOf(file, $"\"name\": \"{name}\""),
                    });
                }
            }
        }
    }

    /// <summary>
    /// Yields depth first, an object before what lies inside it, and goes on into its children even
    /// after yielding it, so nested entities are found too. Strings, numbers and nulls match no
    /// case and end the descent.
    /// </summary>
    private static IEnumerable<JsonObject> Entities(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                if (obj["components"] is JsonObject)
                {
                    yield return obj;
                }

                foreach (var (_, child) in obj)
                {
                    foreach (var inner in Entities(child))
                    {
                        yield return inner;
                    }
                }

                break;
            case JsonArray array:
                foreach (var item in array)
                {
                    foreach (var inner in Entities(item))
                    {
                        yield return inner;
                    }
                }

                break;
        }
    }
}
