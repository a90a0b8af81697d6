/*
 * Runs the sprite generator on the real content folder but sends its output to a temporary one, so
 * the shipped sprites are only read. One test compares the two trees by name and then byte for
 * byte, using Files to load both; the other plants a leftover file and checks the clean-up, the
 * image format and the sprite names.
 */
using Veltrand.Engine.Application;
using Veltrand.Tests.Shared;
using Veltrand.Tools.Commands;
using Veltrand.Tools.Sprites;

namespace Veltrand.Game.Tests.Tools;

public class GenerateSpritesCommandTests
{
    private static readonly string Content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;

    [Fact]
    public void The_shipped_sprites_are_the_generators_output_and_nothing_else()
    {
        using var folder = new TempFolder();
        var (written, _) = GenerateSpritesCommand.Write(Content, folder.Path);

        var made = Files(folder.Path);
        var shipped = Files(Path.Combine(Content, "sprites"));
        Assert.Equal(written, made.Count);
        // Comparing the sorted names first catches missing and extra files alike, and means the
        // shipped[name] lookup below always finds its key.
        Assert.Equal(made.Keys.Order(), shipped.Keys.Order());
        foreach (var (name, bytes) in made)
        {
            Assert.True(bytes.SequenceEqual(shipped[name]), $"content/sprites/{name} is out of date: run generate-sprites");
        }
    }

    [Fact]
    public void A_sprite_is_a_png_of_its_folders_size_and_stale_ones_go()
    {
        using var folder = new TempFolder();
        var stale = Path.Combine(folder.Path, "ui", "old.png");
        Directory.CreateDirectory(Path.GetDirectoryName(stale)!);
        File.WriteAllBytes(stale, [1, 2, 3]);

        var (_, removed) = GenerateSpritesCommand.Write(Content, folder.Path);

        Assert.Equal(1, removed);
        Assert.False(File.Exists(stale));
        var png = File.ReadAllBytes(Path.Combine(folder.Path, "ui", "cars", "car_titan_full.png"));
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        Assert.Equal((512, 256), (StarterSprites.Draw("ui/cars/car_titan_full").Width, StarterSprites.Draw("ui/cars/car_titan_full").Height));
        Assert.DoesNotContain(SpriteNames.Find(Content), s => s.Name.Any(char.IsUpper));
    }

    /// <summary>
    /// Keys are relative paths with forward slashes, such as ui/cars/car_titan_full.png, so they
    /// read the same whatever separator the platform uses.
    /// </summary>
    private static Dictionary<string, byte[]> Files(string folder) =>
        Directory.EnumerateFiles(folder, "*.png", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f).Replace('\\', '/'), File.ReadAllBytes);
}
