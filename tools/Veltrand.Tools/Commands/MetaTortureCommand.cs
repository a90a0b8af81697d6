/*
 * Tests saving in two phases that share one working folder and one seed: child processes are
 * killed while they save, then damaged saves are loaded. The parent command parses its options and
 * gives SaveTorture a delegate that builds the start info for a child running the second command
 * here, which only hands its folder to SaveTorture.RunChild. Each phase returns a report that is
 * printed with its time, and both reports decide the exit status.
 */
using System.Diagnostics;
using System.Globalization;
using Veltrand.Tools.Meta;

namespace Veltrand.Tools.Commands;

/// <summary>
/// "meta-torture [--kills N] [--flips N] [--seed S] [--data DIR]": kills a saving child process N times and
/// loads N damaged saves, then reports saves lost and corruptions undetected. Exit status 0 when none.
/// </summary>
public sealed class MetaTortureCommand : IToolCommand
{
    public string Name => "meta-torture";

    public string Usage => "meta-torture [--kills N] [--flips N] [--seed S] [--data DIR]   kill and damage saves, report what was lost";

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        int kills = 100, flips = 1000;
        uint seed = 1;
        string? data = null;
        for (var i = 0; i < args.Length; i++)
        {
            // The switch binds tighter than &&, so no arm runs unless a value follows the option.
            // Each arm reads that value with ++i, so "--kills 5 --seed 7" is handled at i = 0 and
            // i = 2, while a trailing "--seed" fails.
            var ok = i + 1 < args.Length && args[i] switch
            {
                "--kills" => int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out kills) && kills >= 0,
                "--flips" => int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out flips) && flips >= 0,
                "--seed" => uint.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out seed) && seed > 0,
                "--data" => (data = args[++i]) != null,
                _ => false,
            };
            if (!ok)
            {
                error.WriteLine(Usage);
                return 2;
            }
        }

        // The process id keeps two runs at the same time out of each other's default folder.
        var folder = data ?? Path.Combine(Path.GetTempPath(), "veltrand-meta-torture-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            MetaContent.Load();
            var torture = new SaveTorture(child => ToolChild.StartInfo(MetaChildCommand.CommandName, child));
            var clock = Stopwatch.StartNew();
            var killed = torture.Kills(Path.Combine(folder, "kills"), kills, seed);
            output.WriteLine($"{killed} ({clock.Elapsed.TotalSeconds:0.0} s)");
            // Restarted so that the second time covers only the damaged saves.
            clock.Restart();
            var damaged = SaveTorture.Corruptions(Path.Combine(folder, "flips"), flips, seed);
            output.WriteLine($"{damaged} ({clock.Elapsed.TotalSeconds:0.0} s)");
            return killed.Passed && damaged.Passed ? 0 : 1;
        }
        finally
        {
            // Runs after a pass, a failure or an exception, but a folder given with --data is
            // kept.
            if (data == null)
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}

/// <summary>"meta-child DIR": the child that meta-torture kills; it saves until it is killed.</summary>
public sealed class MetaChildCommand : IToolCommand
{
    /// <summary>
    /// Shared by Name and the parent's start info, so the parent asks for the very name this
    /// command answers to.
    /// </summary>
    public const string CommandName = "meta-child";

    public string Name => CommandName;

    public string Usage => "meta-child DIR   (for meta-torture) load DIR and save a counter until killed";

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length != 1)
        {
            error.WriteLine(Usage);
            return 2;
        }

        return SaveTorture.RunChild(args[0], output);
    }
}
