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
/// "meta --data DIR --now T [--seed N] [STEP...]": the player's, the economy's and the races' services headless
/// (a race is a scripted stand-in on the real track and world) on the persistent folder DIR with the clock fixed
/// at T and the random source and new unit ids seeded with N: loads the save (restoring a damaged one as the game
/// does), starts the desktop store (granting what a killed run left paid), runs the named steps, saves, and prints
/// the decoded save document. The same folder, time, seed and steps print the same text.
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
            var content = MetaContent.Load();
            using var seeded = MetaContent.SeedIds(options.Seed);
            using var session = new MetaSession(options.Data, options.Now, economySeed: options.Seed, contentFolder: content);
            session.Load();

            // Purchases a killed run left open on the store are granted before any step.
            session.StartStore();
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
