/*
 * Keeps the files in content/sounds equal, byte for byte, to what SynthSoundsCommand.Write makes
 * from the default seed, and checks that a bank made from another seed still loads. Files turns a
 * folder into a map from relative path to content, so two folders can be compared by names first
 * and bytes second.
 */
using Veltrand.Engine.Application;
using Veltrand.Engine.Audio;
using Veltrand.Tests.Shared;
using Veltrand.Tools.Commands;

namespace Veltrand.Game.Tests.Tools;

public class SynthSoundsCommandTests
{
    private static readonly string Shipped = Path.Combine(DataFolders.FindRepositoryRoot(AppContext.BaseDirectory)!, "content", "sounds");

    [Fact]
    public void The_shipped_sounds_are_the_synthesisers_output_for_the_default_seed()
    {
        using var folder = new TempFolder();
        SynthSoundsCommand.Write(folder.Path, Veltrand.Tools.Sounds.StarterSounds.DefaultSeed);

        var made = Files(folder.Path);
        // Comparing the names first catches surplus shipped files, which the loop over the made
        // ones would not visit.
        Assert.Equal(made.Keys.Order(), Files(Shipped).Keys.Order());
        foreach (var (name, bytes) in made)
        {
            Assert.True(bytes.SequenceEqual(File.ReadAllBytes(Path.Combine(Shipped, name))), $"content/sounds/{name} is out of date: run synth-sounds");
        }
    }

    [Fact]
    public void Another_seed_makes_other_noise_and_the_bank_still_loads()
    {
        using var folder = new TempFolder();
        SynthSoundsCommand.Write(folder.Path, 7);

        Assert.False(File.ReadAllBytes(Path.Combine(folder.Path, "cars/wind.wav")).SequenceEqual(File.ReadAllBytes(Path.Combine(Shipped, "cars/wind.wav"))));
        var bank = SoundBank.Load(folder.Path);
        Assert.All(["event:/ui/click", "event:/cars/collision", "event:/ambience/race", "event:/music/garage", "event:/cars/car_kestrel/engine"], e => Assert.True(bank.Contains(e), e));
        // Both the names and the order of the parameters are fixed here.
        Assert.Equal(["RPM", "Load", "Wind", "Skid"], bank.Find("event:/cars/car_titan/engine")!.Parameters.Select(p => p.Name));
    }

    /// <summary>
    /// Backslashes become slashes so that the names are the same on Windows as elsewhere.
    /// </summary>
    private static Dictionary<string, byte[]> Files(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f).Replace('\\', '/'), File.ReadAllBytes);
}
