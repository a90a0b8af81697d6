using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.Data;

namespace Veltrand.Tools.Content;

/// <summary>
/// The object scenes and templates under scenes/ ("--scene NAME"): each reads as loading it would (keys, component
/// types, fields, references, templates), and every asset id it names is a design-data asset or an entity scene.
/// </summary>
public sealed class ObjectScenesRule : IContentRule
{
    public string Description => "object scenes: they read, their components, fields, references and templates resolve, the asset ids they name exist";

    public void Check(ContentSet content, List<ContentProblem> problems)
    {
        if (!Directory.Exists(content.Scenes))
        {
            return;
        }

        var library = new SceneLibrary(content.Scenes);
        foreach (var path in ContentSet.FilesOf(content.Scenes))
        {
            var name = Path.GetRelativePath(content.Scenes, path)[..^".json".Length].Replace('\\', '/');
            try
            {
                library.Check(name);
            }
            catch (SceneFileException e)
            {
                problems.Add(new ContentProblem(e.File, e.Field, Describe(e)));
            }

            content.CheckNamedIds(path, problems);
        }
    }

    private static string Describe(SceneFileException e)
    {
        var where = e.ObjectPath == null ? string.Empty : $"object '{e.ObjectPath}'" + (e.Component == null ? ": " : $", {e.Component}: ");
        return where + e.Problem;
    }
}
