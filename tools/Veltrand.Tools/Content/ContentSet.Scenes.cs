using Veltrand.Engine.Scenes;

namespace Veltrand.Tools.Content;

public sealed partial class ContentSet
{
    /// <summary>
    /// Every scene of <paramref name="library"/> that reads, by name with its file and outline; one that does not
    /// read is the scene rule's to report.
    /// </summary>
    public static IEnumerable<(string Name, string File, IReadOnlyList<SceneObjectOutline> Outline)> SceneOutlines(SceneLibrary library)
    {
        foreach (var name in library.Names())
        {
            IReadOnlyList<SceneObjectOutline> outline;
            try
            {
                outline = library.Outline(name);
            }
            catch (SceneFileException)
            {
                continue;
            }

            yield return (name, Path.Combine(library.Folder ?? string.Empty, name + ".json"), outline);
        }
    }
}
