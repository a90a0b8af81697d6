using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Engine.Application;
using Veltrand.GamePlay.Data;

namespace Veltrand.Tools.Meta;

/// <summary>The shipped design data for the meta commands, and seeded ids for new unit copies.</summary>
public static class MetaContent
{
    /// <summary>Loads the design data of the shipped content folder and gives that folder.</summary>
    public static string Load()
    {
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory) ?? DataFolders.FindContentFolder(Directory.GetCurrentDirectory())
            ?? throw new InvalidOperationException("no content folder found");
        DataBase.SetAssetStore(DesignDataStore.Create(Path.Combine(content, "data")));
        DataBase.PreloadSingletons().GetAwaiter().GetResult();
        DataBaseEx.EnsureRegistered();
        return content;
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
