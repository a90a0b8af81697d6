using Veltrand.Engine.Application;
using Veltrand.GamePlay.Data;

namespace Veltrand.Tools.Commands;

/// <summary>
/// "check-content [FOLDER...]": loads every design-data asset, resolves every reference and singleton, and
/// prints each problem with its file. Exit status 0 when the set is sound, 1 when it is not, 2 on bad use.
/// Without folders it checks the repository's content/data.
/// </summary>
public sealed class CheckContentCommand : IToolCommand
{
    public string Name => "check-content";

    public string Usage => "check-content [FOLDER...]   check the design data (default: content/data)";

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        var folders = args.Length > 0 ? args : DefaultFolders();
        if (folders.Length == 0)
        {
            error.WriteLine("check-content: no content/data folder found; give one.");
            return 2;
        }

        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder))
            {
                error.WriteLine($"check-content: no such folder: {folder}");
                return 2;
            }
        }

        var problems = DesignDataCheck.Run(folders);
        foreach (var problem in problems)
        {
            error.WriteLine(problem.ToString());
        }

        var files = folders.Sum(f => Directory.EnumerateFiles(f, "*.json", SearchOption.AllDirectories).Count());
        output.WriteLine(problems.Count == 0
            ? $"check-content: {files} files, no problems"
            : $"check-content: {files} files, {problems.Count} problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }

    private static string[] DefaultFolders()
    {
        var content = DataFolders.FindContentFolder(Directory.GetCurrentDirectory())
            ?? DataFolders.FindContentFolder(AppContext.BaseDirectory);
        return content == null ? [] : [Path.Combine(content, "data")];
    }
}
