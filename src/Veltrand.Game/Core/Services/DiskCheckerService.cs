using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;

namespace Veltrand.Core.Services;

/// <summary>Free storage on the device, for the content download.</summary>
public sealed class DiskCheckerService
{
    private readonly Func<long> _freeSpace = CheckAvailableSpace;

    public DiskCheckerService() => Log.Info("[diskcheck] freeSpace=" + CheckAvailableSpace());

    /// <summary>Over a free space of its own (tests).</summary>
    internal DiskCheckerService(Func<long> freeSpace) => _freeSpace = freeSpace;

    /// <summary>Free bytes of the storage holding the persistent data folder, counted in whole mebibytes.</summary>
    public static long CheckAvailableSpace() =>
        CheckAvailableSpace(DataFolders.DefaultPersistent(Environment.GetEnvironmentVariable(DataFolders.PersistentOverrideVariable)));

    public static long CheckAvailableSpace(string path)
    {
        try
        {
            var root = Path.GetPathRoot(Path.GetFullPath(path)) ?? path;
            var mebibytes = new DriveInfo(root).AvailableFreeSpace / 1_048_576;
            return mebibytes * 1_048_576;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("[diskcheck] free space unknown: " + e.Message);
            return 0;
        }
    }

    /// <summary>True when <paramref name="neededBytes"/> is strictly less than the free space.</summary>
    public bool IsEnoughFreeSpace(long neededBytes) => IsEnoughFreeSpace(neededBytes, _freeSpace());

    public static bool IsEnoughFreeSpace(long neededBytes, long freeBytes) => neededBytes < freeBytes;
}
