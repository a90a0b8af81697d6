/*
 * Checks the view catalogue, the configurations and templates behind it, and the screens named by
 * UIViewManager components in the scenes. Check gives one SceneLibrary to two separate passes, so
 * a catalogue that fails to load does not stop the scene pass. CheckCatalogue follows each field
 * to its configuration and hands it to CheckConfig, while CheckInterfaceRoots hands two fields of
 * each manager to CheckRuntimeTemplate. Both paths end in RootProblem, which returns a message or
 * null and leaves the file and line to its caller.
 */
using System.Text.Json;
using Veltrand.Core.Data;
using Veltrand.Engine.Assets;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.Data;
using Veltrand.UI.UIBase;

namespace Veltrand.Tools.Content;

/// <summary>
/// The interface's views: every field of the view catalogue names a view configuration, whose template exists, reads
/// and carries a view component on its one root (the catalogue's type once the game has it), and whose shared
/// widgets are configurations too; an interface root's initial screen and error box are views, the error box a
/// <see cref="SystemErrorBox"/>.
/// </summary>
public sealed class ViewConfigsRule : IContentRule
{
    private static readonly string[] StartLabels = ["data", "start"];

    public string Description => "views: the catalogue's configurations, their templates and view components, the interface root's screens";

    public void Check(ContentSet content, List<ContentProblem> problems)
    {
        if (!Directory.Exists(content.Data))
        {
            return;
        }

        var library = new SceneLibrary(content.Scenes);
        CheckCatalogue(content, library, problems);
        CheckInterfaceRoots(library, problems);
    }

    private static void CheckCatalogue(ContentSet content, SceneLibrary library, List<ContentProblem> problems)
    {
        ReadableAssets store;
        ViewConfigStore? catalogue;
        try
        {
            store = new ReadableAssets(content.Store, content.ReadProblems.Select(p => p.FilePath).ToHashSet(StringComparer.Ordinal));
            // Only the first catalogue loaded is checked; an empty result becomes null and is
            // reported below.
            catalogue = store.LoadAll<ViewConfigStore>(StartLabels).FirstOrDefault();
        }
        catch (AssetLoadException)
        {
            // Ends the catalogue pass alone, without a problem; Check still goes on to the
            // interface roots.
            return;
        }

        if (catalogue == null)
        {
            problems.Add(new ContentProblem(content.Data, null, "there is no ViewConfigStore asset: the interface cannot open any view"));
            return;
        }

        var catalogueFile = content.Store.FindHeader(catalogue.GuidString)?.FilePath ?? content.Data;
        foreach (var (field, id) in catalogue.All())
        {
            // Declared inside the loop so that it captures the current field, which places the
            // message on that field of the catalogue's file.
            void Report(string message) => problems.Add(ContentSet.WithFieldLine(new ContentProblem(catalogueFile, "fields." + field, message)));
            if (id.IsNull)
            {
                Report("names no view configuration");
                continue;
            }

            var header = content.Store.FindHeader(id.Guid.ToString());
            // The header test comes first, so an id without one is never loaded, and
            // header.FilePath can be read below. An asset that does not load as a UIViewConfig
            // gets the same message.
            if (header == null || store.Load<UIViewConfig>(id.Guid.ToString()) is not { } config)
            {
                Report($"names '{id.Guid}', which is no view configuration");
                continue;
            }

            // A field without an entry leaves viewType null, and RootProblem then accepts any
            // BehaviourView.
            ViewConfigStore.ViewComponents.TryGetValue(field, out var viewType);
            CheckConfig(config, header.FilePath, viewType, content, library, problems);
        }
    }

    /// <summary>
    /// Problems found here belong to the configuration's own file, not the catalogue's. The check
    /// runs once per catalogue field, since the expected view type depends on the field.
    /// </summary>
    private static void CheckConfig(UIViewConfig config, string file, string? viewType, ContentSet content, SceneLibrary library, List<ContentProblem> problems)
    {
        void Report(string field, string message) => problems.Add(ContentSet.WithFieldLine(new ContentProblem(file, "fields." + field, message)));
        // A null SharedWidgets counts as empty.
        for (var i = 0; i < (config.SharedWidgets?.Length ?? 0); i++)
        {
            var shared = config.SharedWidgets![i];
            // A shared widget is judged by its header's type name alone; it is not loaded, and its
            // own template is not followed from here.
            if (shared.IsNull || content.Store.FindHeader(shared.Guid.ToString()) is not { TypeName: nameof(UIViewConfig) })
            {
                Report($"{nameof(UIViewConfig.SharedWidgets)}[{i}]", $"names '{shared.Guid}', which is no view configuration");
            }
        }

        // The name's form is tested before the lookup, and the return keeps RootProblem from
        // outlining a template that is not there.
        if (!SceneLibrary.IsValidName(config.ViewAsset) || !library.Exists(config.ViewAsset))
        {
            Report(nameof(UIViewConfig.ViewAsset), $"names the template '{config.ViewAsset}', which is not in scenes/");
            return;
        }

        if (RootProblem(library, config.ViewAsset, viewType) is { } problem)
        {
            Report(nameof(UIViewConfig.ViewAsset), problem);
        }
    }

    // A template that does not read is the scene rule's to report.
    private static string? RootProblem(SceneLibrary library, string template, string? viewType)
    {
        IReadOnlyList<SceneObjectOutline> outline;
        try
        {
            outline = library.Outline(template);
        }
        catch (SceneFileException)
        {
            // Null means no problem to report, the same answer as for a good template.
            return null;
        }

        // Objects at depth 0 are the roots; none at all is reported just as two would be.
        var roots = outline.Where(o => o.Depth == 0).ToList();
        if (roots.Count != 1)
        {
            return $"the template '{template}' has {roots.Count} root objects; a view has one";
        }

        var types = roots[0].Components.Select(c => c.Type).ToList();
        // Subclasses of BehaviourView count, but only on the root: a view component on a child
        // object does not satisfy this.
        if (!types.Any(t => typeof(BehaviourView).IsAssignableFrom(t)))
        {
            return $"the root of the template '{template}' carries no view component (a BehaviourView)";
        }

        // The narrower test is skipped when no type is expected or its name does not resolve. A
        // component derived from the expected type passes.
        if (viewType != null && ComponentTypes.TryResolve(viewType, out var expected, out _) && !types.Any(expected.IsAssignableFrom))
        {
            return $"the root of the template '{template}' carries no {viewType}";
        }

        return null;
    }

    private static void CheckInterfaceRoots(SceneLibrary library, List<ContentProblem> problems)
    {
        foreach (var (name, _, outline) in ContentSet.SceneOutlines(library))
        {
            foreach (var o in outline)
            {
                // Compares the exact type, so a component of a class derived from UIViewManager is
                // not picked up.
                foreach (var manager in o.Components.Where(c => c.Type == typeof(UIViewManager)))
                {
                    // The initial screen may be any BehaviourView, hence the null; the error box
                    // must be a SystemErrorBox or derive from it.
                    CheckRuntimeTemplate(library, name, o.Path, manager, "_initialScreen", null, problems);
                    CheckRuntimeTemplate(library, name, o.Path, manager, "_errorBox", nameof(SystemErrorBox), problems);
                }
            }
        }
    }

    private static void CheckRuntimeTemplate(SceneLibrary library, string scene, string path, SceneComponentOutline manager, string field, string? viewType, List<ContentProblem> problems)
    {
        // The path is rebuilt from the scene's name: "menu" becomes menu.json in the library's
        // folder.
        var file = Path.Combine(library.Folder ?? string.Empty, scene + ".json");
        // With the field possibly absent, the line is sought by the component's name; a bad
        // template below is sought by the quoted field name instead.
        if (!manager.Fields.TryGetValue(field, out var value) || value.ValueKind != JsonValueKind.String)
        {
            problems.Add(new ContentProblem(file, field, $"object '{path}', UIViewManager: names no template") { Line = ContentSet.LineOf(file, "UIViewManager") });
            return;
        }

        if (RootProblem(library, value.GetString()!, viewType) is { } problem)
        {
            problems.Add(new ContentProblem(file, field, $"object '{path}', UIViewManager: {problem}") { Line = ContentSet.LineOf(file, $"\"{field}\"") });
        }
    }
}
