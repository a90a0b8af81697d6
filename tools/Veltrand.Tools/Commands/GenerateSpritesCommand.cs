using Veltrand.Engine.Application;
using Veltrand.Tools.Sprites;

namespace Veltrand.Tools.Commands;

/// <summary>
/// "generate-sprites": draws every sprite the design data and the object scenes name into content/sprites, as PNG,
/// the same bytes every run, and removes the sprites nothing names any more.
/// </summary>
public sealed class GenerateSpritesCommand : IToolCommand
{
    public string Name => "generate-sprites";

    public string Usage => "generate-sprites   draw every sprite the content names into content/sprites (PNG)";

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length != 0)
        {
            error.WriteLine($"Usage: {Usage}");
            return 2;
        }

        var root = DataFolders.FindRepositoryRoot(Directory.GetCurrentDirectory()) ?? DataFolders.FindRepositoryRoot(AppContext.BaseDirectory);
        if (root is null)
        {
            error.WriteLine("Cannot find the repository: run from inside it (the folder holding Veltrand.slnx).");
            return 1;
        }

        var content = Path.Combine(root, "content");
        var (written, removed) = Write(content, Path.Combine(content, "sprites"));
        output.WriteLine($"Wrote {written} sprites to {Path.Combine(content, "sprites")}, removed {removed}");
        return 0;
    }

    /// <summary>Draws the sprites <paramref name="content"/> names into <paramref name="folder"/>; returns how many were written and removed.</summary>
    internal static (int Written, int Removed) Write(string content, string folder)
    {
        var names = SpriteNames.Find(content);
        var wanted = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, _, _) in names)
        {
            var path = Path.Combine(folder, name + ".png");
            wanted.Add(Path.GetFullPath(path));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.WriteAllBytes(path, StarterSprites.Png(name));
        }

        var removed = 0;
        if (Directory.Exists(folder))
        {
            foreach (var stale in Directory.EnumerateFiles(folder, "*.png", SearchOption.AllDirectories).Where(f => !wanted.Contains(Path.GetFullPath(f))).ToList())
            {
                File.Delete(stale);
                removed++;
            }
        }

        return (names.Count, removed);
    }
}
