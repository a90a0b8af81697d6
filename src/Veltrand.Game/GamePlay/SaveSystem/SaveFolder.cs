using System.Globalization;
using System.Text;
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;

namespace Veltrand.GamePlay.SaveSystem;

/// <summary>
/// The folder "Save" of the persistent folder and every file the save manager keeps there. Every write goes
/// through <see cref="AtomicFile"/>, so a write cut short leaves the old file whole. Damaged files are moved
/// into "damaged", never destroyed. Asynchronous reads and writes run on a worker thread, or inline when
/// <see cref="RunInline"/> is set (tests, tools). Main thread only, apart from the work it hands out.
/// </summary>
public class SaveFolder
{
    public const string FolderName = "Save";
    public const string SaveFile = "save.bin";
    public const string Backup0 = "save.back0";
    public const string Backup1 = "save.back1";
    public const string DamagedFolderName = "damaged";

    /// <summary>Damaged files kept; older ones are removed.</summary>
    public const int DamagedKept = 10;

    public SaveFolder(string persistentFolder, bool runInline = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(persistentFolder);
        Path = System.IO.Path.Combine(System.IO.Path.GetFullPath(persistentFolder), FolderName);
        RunInline = runInline;
    }

    public SaveFolder(DataFolders folders)
        : this(folders.Persistent)
    {
    }

    public string Path { get; }

    public string DamagedPath => System.IO.Path.Combine(Path, DamagedFolderName);

    /// <summary>Asynchronous reads and writes complete inside the call.</summary>
    public bool RunInline { get; set; }

    public string PathOf(string name) => System.IO.Path.Combine(Path, name);

    public bool Exists(string name) => File.Exists(PathOf(name));

    public string ReadText(string name) => File.ReadAllText(PathOf(name), Encoding.UTF8);

    public virtual Task<string> ReadTextAsync(string name) =>
        RunInline ? Task.FromResult(ReadText(name)) : File.ReadAllTextAsync(PathOf(name), Encoding.UTF8);

    public void Write(string name, byte[] bytes) => AtomicFile.WriteAllBytes(PathOf(name), bytes);

    /// <summary>The atomic write on a worker thread; the task completes without the main thread, so quitting may wait for it.</summary>
    public virtual Task WriteAsync(string name, byte[] bytes)
    {
        if (RunInline)
        {
            Write(name, bytes);
            return Task.CompletedTask;
        }

        return Task.Run(() => Write(name, bytes));
    }

    /// <summary>Copies one file over another, atomically.</summary>
    public void Copy(string from, string to) => Write(to, File.ReadAllBytes(PathOf(from)));

    /// <summary>Renames one file over another (atomic on one file system).</summary>
    public void Move(string from, string to) => File.Move(PathOf(from), PathOf(to), overwrite: true);

    public void Delete(string name) => File.Delete(PathOf(name));

    /// <summary>
    /// Keeps a copy of a damaged file in "damaged", named after it and the UTC time; keeps the newest
    /// <see cref="DamagedKept"/>. Returns the copy's path.
    /// </summary>
    public string KeepDamaged(string name, DateTimeOffset utcNow)
    {
        Directory.CreateDirectory(DamagedPath);
        var stamp = utcNow.UtcDateTime.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var target = System.IO.Path.Combine(DamagedPath, $"{name}.{stamp}");
        for (var n = 1; File.Exists(target); n++)
        {
            target = System.IO.Path.Combine(DamagedPath, $"{name}.{stamp}.{n}");
        }

        AtomicFile.WriteAllBytes(target, File.ReadAllBytes(PathOf(name)));
        var kept = Directory.GetFiles(DamagedPath)
            .Where(f => !AtomicFile.IsTemporaryFile(System.IO.Path.GetFileName(f)))
            .OrderByDescending(File.GetLastWriteTimeUtc)
            .ThenByDescending(f => f, StringComparer.Ordinal)
            .ToList();
        foreach (var old in kept.Skip(DamagedKept))
        {
            File.Delete(old);
        }

        return target;
    }

    /// <summary>Removes what writes cut short left behind (here and in "damaged"); returns how many.</summary>
    public int RemoveStrayTemporaryFiles()
    {
        var removed = 0;
        foreach (var folder in new[] { Path, DamagedPath })
        {
            if (!Directory.Exists(folder))
            {
                continue;
            }

            foreach (var file in Directory.GetFiles(folder))
            {
                if (AtomicFile.IsTemporaryFile(System.IO.Path.GetFileName(file)))
                {
                    File.Delete(file);
                    removed++;
                }
            }
        }

        if (removed > 0)
        {
            Log.Info($"[save] removed {removed} temporary file(s) that an interrupted write left in {Path}");
        }

        return removed;
    }
}
