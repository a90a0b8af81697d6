using System.Globalization;
using Veltrand.Engine.Application;
using Veltrand.Engine.Audio;
using Veltrand.Tools.Sounds;

namespace Veltrand.Tools.Commands;

/// <summary>
/// "synth-sounds [--seed N]": writes every sound of the game and the bank that names them into content/sounds,
/// the same bytes for the same seed (the committed files are made with the default seed).
/// </summary>
public sealed class SynthSoundsCommand : IToolCommand
{
    public string Name => "synth-sounds";

    public string Usage => "synth-sounds [--seed N]   write content/sounds: engines, skid, wind, crashes, ambience, music, click and bank.json";

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        var seed = StarterSounds.DefaultSeed;
        if (args.Length == 2 && args[0] == "--seed" && uint.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var given))
        {
            seed = given;
        }
        else if (args.Length != 0)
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

        var folder = Path.Combine(root, "content", "sounds");
        var count = Write(folder, seed);
        var problems = SoundBank.Check(folder);
        foreach (var problem in problems)
        {
            error.WriteLine(problem);
        }

        output.WriteLine($"Wrote {count} sounds and {SoundBank.FileName} to {folder} (seed {seed})");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>Writes every sound and the bank under <paramref name="folder"/>; returns how many sounds.</summary>
    internal static int Write(string folder, uint seed)
    {
        var count = 0;
        foreach (var (file, signal) in StarterSounds.All(seed))
        {
            var path = Path.Combine(folder, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.WriteAllBytes(path, Synth.ToWav(signal));
            count++;
        }

        AtomicFile.WriteAllText(Path.Combine(folder, SoundBank.FileName), StarterSounds.Bank());
        return count;
    }
}
