using Veltrand.Engine.Application;
using Veltrand.GamePlay.Data;
using Veltrand.Tools.Content;

namespace Veltrand.Tools.Commands;

/// <summary>
/// "check-content [FOLDER]": runs every content rule (<see cref="IContentRule"/>) over a content folder and prints
/// each problem with its file, line and field, every one of them, sorted by file and line. Exit status 0 when the
/// content is sound (warnings allowed), 1 when it is not, 2 on bad use. Without a folder it checks the repository's
/// content/. Each fixture folder under fixtures/ is checked again joined with the design data, as its scene joins it.
/// </summary>
public sealed class CheckContentCommand : IToolCommand
{
    public string Name => "check-content";

    public string Usage => "check-content [FOLDER]   check a content folder as the game reads it (default: content)";

    public string Help => string.Join(Environment.NewLine, ["Checks, and names every problem with its file, line and field:", .. FindRules().Select(r => "  " + r.Description)]);

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length > 1)
        {
            error.WriteLine($"Usage: {Usage}");
            return 2;
        }

        var folder = args.Length == 1 ? args[0] : DefaultFolder();
        if (folder == null)
        {
            error.WriteLine("check-content: no content folder found; give one.");
            return 2;
        }

        if (!Directory.Exists(folder))
        {
            error.WriteLine($"check-content: no such folder: {folder}");
            return 2;
        }

        var content = new ContentSet(folder);
        var problems = new List<ContentProblem>();
        var dataRules = new List<IContentRule>();
        foreach (var rule in FindRules())
        {
            content.IsDesignDataRead = false;
            rule.Check(content, problems);
            if (content.IsDesignDataRead)
            {
                dataRules.Add(rule);
            }
        }

        // A developer scene's fixture joins the design data for its run: what the join adds is the fixture's fault.
        // Only the rules that read the design data can find something else there.
        var shipped = problems.ToHashSet();
        foreach (var fixture in content.FixtureFolders)
        {
            var joined = new ContentSet(folder, fixture);
            var found = new List<ContentProblem>();
            foreach (var rule in dataRules)
            {
                rule.Check(joined, found);
            }

            problems.AddRange(found.Where(p => !shipped.Contains(p)));
        }

        foreach (var problem in problems.Order(ProblemOrder.Instance))
        {
            error.WriteLine(problem.ToString());
        }

        var errors = problems.Count(p => !p.IsWarning);
        var warnings = problems.Count - errors;
        var files = ContentSet.FilesOf(content.Root).Count();
        output.WriteLine(errors == 0 && warnings == 0
            ? $"check-content: {files} files, no problems"
            : $"check-content: {files} files, {errors} problem(s), {warnings} warning(s)");
        return errors == 0 ? 0 : 1;
    }

    /// <summary>Every rule of this assembly, by name.</summary>
    public static IReadOnlyList<IContentRule> FindRules() =>
        [.. typeof(IContentRule).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(IContentRule).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
            .OrderBy(t => t.Name, StringComparer.Ordinal)
            .Select(t => (IContentRule)Activator.CreateInstance(t)!)];

    private static string? DefaultFolder() =>
        DataFolders.FindContentFolder(Directory.GetCurrentDirectory()) ?? DataFolders.FindContentFolder(AppContext.BaseDirectory);

    private sealed class ProblemOrder : IComparer<ContentProblem>
    {
        public static readonly ProblemOrder Instance = new();

        public int Compare(ContentProblem? x, ContentProblem? y)
        {
            var byFile = string.CompareOrdinal(x!.FilePath, y!.FilePath);
            return byFile != 0 ? byFile : (x.Line ?? 0).CompareTo(y.Line ?? 0);
        }
    }
}
