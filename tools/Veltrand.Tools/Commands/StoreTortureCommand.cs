/*
 * Tests that purchases survive a kill, by running a child that buys until it is stopped. The
 * parent command parses its options, prepares a folder and gives StoreTorture a delegate that
 * starts this tool again under the child command's name. StoreTorture.Kills does the whole run in
 * that folder and returns one report, which gives both the printed line and the exit status. The
 * child command only checks its argument and passes the folder to StoreTorture.RunChild.
 */
using System.Diagnostics;
using System.Globalization;
using Veltrand.Tools.Meta;

namespace Veltrand.Tools.Commands;

/// <summary>
/// "store-torture [--kills N] [--seed S] [--data DIR]": kills a buying child process N times and reports
/// purchases paid and not granted, granted twice or confirmed ungranted. Exit status 0 when none.
/// </summary>
public sealed class StoreTortureCommand : IToolCommand
{
    public string Name => "store-torture";

    public string Usage => "store-torture [--kills N] [--seed S] [--data DIR]   kill purchases at every step, report what was lost or doubled";

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        var kills = 100;
        uint seed = 1;
        string? data = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Arms run only when a value follows the option, and ++i consumes it, so the loop
            // lands on the next option. An unknown option, a negative count or a seed of 0 makes
            // ok false, which ends the run with status 2 before any folder is made.
            var ok = i + 1 < args.Length && args[i] switch
            {
                "--kills" => int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out kills) && kills >= 0,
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

        var folder = data ?? Path.Combine(Path.GetTempPath(), "veltrand-store-torture-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            MetaContent.Load();
            var clock = Stopwatch.StartNew();
            var report = new StoreTorture(child => ToolChild.StartInfo(StoreChildCommand.CommandName, child)).Kills(folder, kills, seed);
            output.WriteLine($"{report} ({clock.Elapsed.TotalSeconds:0.0} s)");
            return report.Passed ? 0 : 1;
        }
        finally
        {
            // Only the folder made under the temporary path is removed, even when the run throws;
            // one given with --data stays.
            if (data == null)
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}

/// <summary>"store-child DIR": the child that store-torture kills; it buys until it is killed.</summary>
public sealed class StoreChildCommand : IToolCommand
{
    /// <summary>
    /// The parent starts the child by this constant, so changing it changes both sides together.
    /// </summary>
    public const string CommandName = "store-child";

    public string Name => CommandName;

    public string Usage => "store-child DIR   (for store-torture) buy bank lots and an offer on DIR until killed";

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length != 1)
        {
            error.WriteLine(Usage);
            return 2;
        }

        return StoreTorture.RunChild(args[0], output);
    }
}
