using System.Globalization;
using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Core.Services;
using Veltrand.Engine.Application;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.SaveSystem;
using Veltrand.Tools.Meta;

namespace Veltrand.Tools.Commands;

/// <summary>
/// "meta --data DIR --now T [--seed N] [STEP...]": the player's services headless on the persistent folder
/// DIR with the clock fixed at T: loads the save (restoring a damaged one as the game does), runs the named
/// steps, saves, and prints the decoded save document. The same folder, time and steps print the same text.
/// </summary>
public sealed class MetaCommand : IToolCommand
{
    public string Name => "meta";

    public string Usage => "meta --data DIR --now TIME [--seed N] [STEP...]   run player steps on a save folder and print the save";

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (!MetaOptions.TryParse(args, error, out var options))
        {
            error.WriteLine(Usage);
            foreach (var help in MetaSteps.Help)
            {
                error.WriteLine("  step " + help);
            }

            return 2;
        }

        var unknown = options.Steps.FirstOrDefault(s => !MetaSteps.Exists(s));
        if (unknown != null)
        {
            error.WriteLine($"meta: no step '{unknown}'");
            return 2;
        }

        try
        {
            MetaContent.Load();
            using var seeded = MetaContent.SeedIds(options.Seed);
            using var session = new MetaSession(options.Data, options.Now);
            session.Load();
            foreach (var step in options.Steps)
            {
                MetaSteps.Run(session, step);
                session.Settle();
            }

            session.Frame();
            session.Save.SaveNow();
            output.WriteLine(session.Save.BuildDocument());
            return 0;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException or FormatException or UnauthorizedAccessException or InvalidDataException)
        {
            error.WriteLine("meta: " + e.Message);
            return 1;
        }
    }
}

/// <summary>The options of the meta commands.</summary>
internal sealed record MetaOptions(string Data, MetaTime Now, uint Seed, IReadOnlyList<string> Steps)
{
    public static bool TryParse(string[] args, TextWriter error, out MetaOptions options)
    {
        options = null!;
        string? data = null;
        MetaTime? now = null;
        uint seed = 1;
        var steps = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--data" when i + 1 < args.Length:
                    data = args[++i];
                    break;
                case "--now" when i + 1 < args.Length:
                    now = ParseTime(args[++i]);
                    if (now == null)
                    {
                        error.WriteLine($"meta: '{args[i]}' is neither an ISO time nor Unix milliseconds");
                        return false;
                    }

                    break;
                case "--seed" when i + 1 < args.Length:
                    if (!uint.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out seed) || seed == 0)
                    {
                        error.WriteLine("meta: --seed takes a positive whole number");
                        return false;
                    }

                    break;
                default:
                    if (args[i].StartsWith("--", StringComparison.Ordinal))
                    {
                        error.WriteLine($"meta: unknown option {args[i]}");
                        return false;
                    }

                    steps.Add(args[i]);
                    break;
            }
        }

        if (data == null || now == null)
        {
            error.WriteLine("meta: --data and --now are needed");
            return false;
        }

        options = new MetaOptions(Path.GetFullPath(data), now.Value, seed, steps);
        return true;
    }

    private static MetaTime? ParseTime(string text)
    {
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ms))
        {
            return new MetaTime(ms);
        }

        return DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var instant) ? new MetaTime(instant) : null;
    }
}

/// <summary>The shipped design data for the meta commands, and seeded ids for new unit copies.</summary>
internal static class MetaContent
{
    public static void Load()
    {
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory) ?? DataFolders.FindContentFolder(Directory.GetCurrentDirectory())
            ?? throw new InvalidOperationException("no content folder found");
        DataBase.SetAssetStore(DesignDataStore.Create(Path.Combine(content, "data")));
        DataBase.PreloadSingletons().GetAwaiter().GetResult();
        DataBaseEx.EnsureRegistered();
    }

    /// <summary>New copies draw their ids from a generator seeded with <paramref name="seed"/> until disposed.</summary>
    public static IDisposable SeedIds(uint seed)
    {
        var previous = DataBaseEx.IdSource;
        var random = new XorShiftRandom(seed);
        DataBaseEx.IdSource = () => new Id128(random.NextUInt(), random.NextUInt(), random.NextUInt(), random.NextUInt() | 1);
        return new Restore(() => DataBaseEx.IdSource = previous);
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
