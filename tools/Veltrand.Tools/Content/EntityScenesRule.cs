using Veltrand.Ecs.Roads;
using Veltrand.Engine.Entities.Scenes;
using Veltrand.GamePlay.Data;

namespace Veltrand.Tools.Content;

/// <summary>
/// The entity scenes, sub-scenes, templates and track files under entities/: each loads into a world as the game
/// loads it (types, values, blobs, templates), and every asset id it names is a design-data asset or an entity scene.
/// </summary>
public sealed class EntityScenesRule : IContentRule
{
    public string Description => "entity scenes and tracks: they load, their types and templates resolve, the asset ids they name exist";

    public void Check(ContentSet content, List<ContentProblem> problems)
    {
        if (!Directory.Exists(content.Entities))
        {
            return;
        }

        EntitySceneCatalog catalog;
        try
        {
            catalog = new EntitySceneCatalog(content.Entities);
        }
        catch (EntitySceneException e)
        {
            problems.Add(Problem(content.Entities, e.Message));
            return;
        }

        var types = new ComponentTypeRegistry(typeof(TrackPreview).Assembly);
        foreach (var path in ContentSet.FilesOf(content.Entities))
        {
            foreach (var error in EntitySceneCheck.Run(path, types, catalog))
            {
                problems.Add(Problem(path, error));
            }

            content.CheckNamedIds(path, problems);
        }
    }

    // Entity loading errors begin with the file; the problem names it already.
    private static ContentProblem Problem(string path, string error) =>
        new(path, null, error.StartsWith(path + ": ", StringComparison.Ordinal) ? error[(path.Length + 2)..] : error);
}
