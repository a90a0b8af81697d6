using System.Text.Json;
using Veltrand.Core.Data;
using Veltrand.Ecs.Blobs;
using Veltrand.Engine.Assets;
using Veltrand.Engine.Entities.Scenes;
using Veltrand.GamePlay.Data;

namespace Veltrand.Tools.Content;

/// <summary>
/// The data-blob bake the game runs before a race, over both of its sets (all data, and the starter data), with
/// the entity templates: what it refuses, the game refuses too ("Failed to load start data").
/// </summary>
public sealed class BlobBakeRule : IContentRule
{
    public string Description => "data-blob bake: masses, speed bands, rpm ranges, curves, templates and references of the race data";

    public void Check(ContentSet content, List<ContentProblem> problems)
    {
        if (!Directory.Exists(content.Data))
        {
            return;
        }

        var unreadable = content.ReadProblems.Select(p => p.FilePath).ToHashSet(StringComparer.Ordinal);
        List<string> unreadableKeys;
        try
        {
            unreadableKeys = [.. content.Store.FindLocations(typeof(DataObject), []).Where(l => unreadable.Contains(l.FilePath)).Select(l => l.Key)];
        }
        catch (AssetLoadException)
        {
            // Not even the headers index; the files' problems say why.
            return;
        }

        IEntityTemplateSource? templates = null;
        try
        {
            templates = Directory.Exists(content.Entities) ? EntityTemplateIndex.FromFolder(content.Entities) : null;
        }
        catch (Exception e) when (e is DataBlobBakeException or EntitySceneException or JsonException or IOException)
        {
            // The entity files' own problems are the entity rule's to name; the bake cannot go on without them.
            problems.Add(new ContentProblem(content.Entities, null, e.Message));
            return;
        }

        var baker = new DataBlobBaker(new ReadableAssets(content.Store, unreadable), templates);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var labels in new[] { DataBlobScenes.StartLabels, DataBlobScenes.MainLabels })
        {
            foreach (var e in baker.Check(labels))
            {
                // A reference to a file that does not read is that file's problem, named already.
                if (unreadableKeys.Exists(key => e.Message.Contains(key, StringComparison.Ordinal)))
                {
                    continue;
                }

                var file = e.Asset is { } asset ? content.Store.FindHeader(asset.GuidString)?.FilePath ?? content.Data : content.Data;
                var problem = e.Asset is null
                    ? new ContentProblem(file, null, e.Message)
                    : ContentSet.WithFieldLine(new ContentProblem(file, "fields." + e.Field, e.Problem!));

                // A starter asset is in both sets; say it once.
                if (seen.Add(problem.ToString()))
                {
                    problems.Add(problem);
                }
            }
        }
    }
}
