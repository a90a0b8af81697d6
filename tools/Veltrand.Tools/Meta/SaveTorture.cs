/*
 * Checks that saved progress survives a killed process and a damaged file, with every random
 * choice drawn from a seed and the findings gathered in a report. For kills, the parent starts a
 * child per round, follows it through the lines on its standard output ("rotating", "loaded N",
 * "saved N") and ends it at the drawn moment. The folder is carried from round to round, so each
 * child loads what the last kill left, and the highest number printed so far is the least that a
 * load may return. Corruptions need no child: each round lays out a good backup beside a damaged
 * newer save and loads both in this process.
 */
using System.Diagnostics;
using System.Globalization;
using Veltrand.Core;
using Veltrand.Core.Services;
using Veltrand.Engine.Diagnostics;
using Veltrand.GamePlay.SaveSystem;

namespace Veltrand.Tools.Meta;

/// <summary>
/// Tries to lose or damage a save. Kills: a child process loads the folder and saves a growing counter,
/// printing it after each finished save; it is killed at a seeded moment (during start-up's backup rotation,
/// right after loading, or after some saves), then every file of "Save" must pass its check and the next
/// load must find a counter not below the last one printed. Corruptions: a save damaged by seeded byte
/// flips, truncations and appended bytes must be detected, "save.back0" restored and the damaged file kept.
/// </summary>
public sealed class SaveTorture
{
    /// <summary>What the child prints before the backups are rotated.</summary>
    public const string RotationMark = "rotating";

    /// <summary>
    /// Has to agree with what the game's saves are written with, or intact files would be reported
    /// as damaged.
    /// </summary>
    private const string Integrity = "Veltrand.SaveIntegrity.2026.v1.text";
    /// <summary>
    /// Far above what a round waits for, at most 5 saves, so the parent's kill comes long before
    /// the loop could end.
    /// </summary>
    private const int ChildSaves = 100_000;

    /// <summary>The clock of every run; the torture is about files, not time.</summary>
    public static readonly MetaTime Now = new(DateTimeOffset.Parse("2026-12-26T10:00:00Z", CultureInfo.InvariantCulture));

    /// <summary>
    /// The start info must redirect standard output and standard error, because KillOnce reads
    /// both.
    /// </summary>
    private readonly Func<string, ProcessStartInfo> _child;

    /// <param name="child">The start of a child that runs <see cref="RunChild"/> on the given folder.</param>
    public SaveTorture(Func<string, ProcessStartInfo> child) => _child = child;

    /// <summary>The child's side: load, then save the counter again and again, printing it after each save.</summary>
    public static int RunChild(string folder, TextWriter output)
    {
        MetaContent.Load();
        // Added before the session exists, so that a backup rotation during start-up is not
        // missed.
        using var marks = Log.AddSink(new RotationSink(output));
        using var session = new MetaSession(folder, Now, inlineFiles: false);
        session.Load();
        Print(output, $"loaded {session.Player.RaceCount}");
        for (var i = 0; i < ChildSaves; i++)
        {
            // Read before the counter is raised, so that the wait below can tell a new write from
            // an older one.
            var before = session.Save.WritesCompleted;
            session.Player.RaceCount++;
            // Nothing here asks for a save: it has to follow from the raised counter as frames
            // run. Both conditions are needed, since the session is also idle before the save
            // starts, and the write count alone could move while a save is still running.
            for (var frames = 0; session.Save.IsSaving || session.Save.WritesCompleted == before; frames++)
            {
                if (frames > 1_000_000)
                {
                    throw new TimeoutException("[torture] a save did not finish");
                }

                session.Frame();
                Thread.Yield();
            }

            // Printed only once the write is counted, so each "saved N" is a promise that the next
            // load finds at least N.
            Print(output, $"saved {session.Player.RaceCount}");
        }

        return 0;
    }

    /// <summary>Kills a child <paramref name="rounds"/> times on <paramref name="folder"/>.</summary>
    public TortureReport Kills(string folder, int rounds, uint seed)
    {
        var report = new TortureReport("kills", rounds, seed);
        var random = new XorShiftRandom(seed);
        // -1 means that nothing has been promised yet, so any first load passes.
        var lastPrinted = -1;
        for (var round = 0; round < rounds; round++)
        {
            // All four values are drawn in every round, even those the mode ignores, which keeps
            // the sequence the same for a given seed. Mode 0 kills after up to 399 ms, mode 1 at
            // the rotation mark, modes 2 and 3 after 0 to 5 saves.
            var mode = random.NextInt(0, 4);
            var saves = random.NextInt(0, 6);
            var spin = random.NextInt(0, 2000);
            var early = random.NextInt(0, 400);
            var result = KillOnce(folder, mode, saves, spin, early);
            // A child that failed by itself ends the rounds, though the closing load below still
            // runs.
            if (result.Failure != null)
            {
                report.Fail($"round {round}: {result.Failure}");
                break;
            }

            // No value means the child was killed before it printed its load. After a printed 12,
            // loading 13 is fine, as a save may finish just before its line is printed; loading 11
            // is a loss.
            if (result.Loaded is { } loaded && loaded < lastPrinted)
            {
                report.Lost++;
                report.Fail($"round {round}: loaded {loaded}, but {lastPrinted} had been saved");
            }

            // A round killed before its first save returns -1, which must not lower the floor.
            lastPrinted = Math.Max(lastPrinted, result.LastPrinted);
            report.Highest = Math.Max(report.Highest, lastPrinted);
            if (result.DuringRotation)
            {
                report.DuringRotation++;
            }

            foreach (var problem in CheckFiles(folder))
            {
                report.Damaged++;
                report.Fail($"round {round} (mode {mode}): {problem}");
            }
        }

        // One more start reads what the last kill left.
        var final = KillOnce(folder, 2, 0, 0, 0).Loaded ?? -1;
        // With 0 saves wanted, KillOnce stops at the "loaded" line. If that line never came, the
        // -1 counts as a loss, unless nothing had ever been printed.
        if (final < lastPrinted)
        {
            report.Lost++;
            report.Fail($"after the last round: loaded {final}, but {lastPrinted} had been saved");
        }

        return report;
    }

    /// <summary>Damages a save <paramref name="rounds"/> times and loads it in this process.</summary>
    public static TortureReport Corruptions(string folder, int rounds, uint seed)
    {
        var report = new TortureReport("corruptions", rounds, seed);
        var (good, newer) = TwoSaves(Path.Combine(folder, "source"));
        var random = new XorShiftRandom(seed);
        var target = Path.Combine(folder, "target");
        var save = new SaveFolder(target);
        for (var round = 0; round < rounds; round++)
        {
            // The newer save is the one damaged, so the counter tells which file was used: 1 is
            // the backup, 2 the damaged file.
            var damaged = Damage(newer, ref random);
            if (Directory.Exists(save.Path))
            {
                Directory.Delete(save.Path, recursive: true);
            }

            Directory.CreateDirectory(save.Path);
            File.WriteAllBytes(save.PathOf(SaveFolder.Backup0), good);
            File.WriteAllBytes(save.PathOf(SaveFolder.SaveFile), damaged);

            var errors = 0;
            int counter;
            using (Log.AddSink(new CountingSink(() => errors++)))
            using (var session = new MetaSession(target, Now))
            {
                session.Load();
                counter = session.Player.RaceCount;
            }

            var kept = Directory.Exists(save.DamagedPath) ? Directory.GetFiles(save.DamagedPath) : [];
            // Detection is judged first, because without a reported error the counter and the kept
            // file say little. Then the backup must have been loaded, and last the damaged bytes
            // must be kept unchanged as the only file there.
            if (errors == 0)
            {
                report.Undetected++;
                report.Fail($"round {round}: a damaged save of {damaged.Length} bytes loaded without an error");
            }
            else if (counter != 1)
            {
                report.Fail($"round {round}: loaded counter {counter}, not the backup's 1");
            }
            else if (kept.Length != 1 || !File.ReadAllBytes(kept[0]).AsSpan().SequenceEqual(damaged))
            {
                report.Fail($"round {round}: the damaged file is not kept in {save.DamagedPath}");
            }
        }

        return report;
    }

    /// <summary>
    /// Each case must return bytes that differ from the input, or a round would call an intact save
    /// undetected damage: the XOR value is 1 to 255 and never 0, the cut is at least one byte short
    /// and may leave nothing, and 1 to 8 bytes are appended. The input must not be empty. The
    /// random source comes by ref so that the draws advance the caller's sequence.
    /// </summary>
    private static byte[] Damage(byte[] bytes, ref XorShiftRandom random)
    {
        switch (random.NextInt(0, 3))
        {
            case 0:
                // Works on a copy, since the caller damages the same array again in later rounds.
                var flipped = (byte[])bytes.Clone();
                flipped[random.NextInt(0, flipped.Length)] ^= (byte)random.NextInt(1, 256);
                return flipped;
            case 1:
                return bytes[..random.NextInt(0, bytes.Length)];
            default:
                var extra = new byte[random.NextInt(1, 9)];
                for (var i = 0; i < extra.Length; i++)
                {
                    extra[i] = (byte)random.NextInt(0, 256);
                }

                return [.. bytes, .. extra];
        }
    }

    // Two good saves of the same profile: counter 1, and a newer one with counter 2.
    private static (byte[] Good, byte[] Newer) TwoSaves(string folder)
    {
        using var session = new MetaSession(folder, Now);
        session.Load();
        var path = session.Save.Folder.PathOf(SaveFolder.SaveFile);
        session.Player.RaceCount = 1;
        session.Save.SaveNow();
        // Relies on SaveNow having finished the file by the time it returns; the next save writes
        // to the same path.
        var good = File.ReadAllBytes(path);
        session.Player.RaceCount = 2;
        session.Save.SaveNow();
        return (good, File.ReadAllBytes(path));
    }

    /// <summary>
    /// Runs lazily while the caller enumerates, so the child must already be dead. A missing file
    /// is no problem, as a kill may come before it was first written.
    /// </summary>
    private static IEnumerable<string> CheckFiles(string folder)
    {
        var save = new SaveFolder(folder);
        foreach (var name in new[] { SaveFolder.SaveFile, SaveFolder.Backup0, SaveFolder.Backup1 })
        {
            if (save.Exists(name) && !SaveFileFormat.IsValid(save.ReadText(name), Integrity))
            {
                yield return $"{name} fails its check";
            }
        }

        // Reported even if the three files above pass: a load that set a file aside means that a
        // kill had left it broken.
        if (Directory.Exists(save.DamagedPath) && Directory.GetFiles(save.DamagedPath).Length > 0)
        {
            yield return "a load found a damaged file";
        }
    }

    private KillResult KillOnce(string folder, int mode, int saves, int spinMicroseconds, int earlyMilliseconds)
    {
        using var process = Process.Start(_child(folder)) ?? throw new InvalidOperationException("[torture] the child did not start");
        // Read from the start in the background, so that a full error pipe can't block the child
        // while this thread waits on its output.
        var error = process.StandardError.ReadToEndAsync();
        int? loaded = null;
        var lastPrinted = -1;
        var rotating = false;
        var saved = 0;
        try
        {
            if (mode == 0)
            {
                // During start-up: before, in or after the backup rotation.
                process.WaitForExit(earlyMilliseconds);
            }
            else
            {
                while (process.StandardOutput.ReadLine() is { } line)
                {
                    // Only mode 1 stops at the mark; the other modes read past it.
                    if (line.StartsWith(RotationMark, StringComparison.Ordinal) && mode == 1)
                    {
                        rotating = true;
                        break;
                    }

                    if (line.StartsWith("loaded ", StringComparison.Ordinal))
                    {
                        loaded = int.Parse(line.AsSpan(7), CultureInfo.InvariantCulture);
                        // Mode 1 gets here when no rotation was announced, and then kills right
                        // after the load. Otherwise, with saves at 3, reading goes on until the
                        // third "saved" line.
                        if (mode == 1 || saves == 0)
                        {
                            break;
                        }
                    }
                    else if (line.StartsWith("saved ", StringComparison.Ordinal))
                    {
                        lastPrinted = int.Parse(line.AsSpan(6), CultureInfo.InvariantCulture);
                        if (++saved >= saves)
                        {
                            break;
                        }
                    }
                }

                var spin = Stopwatch.StartNew();
                // A busy wait of under 2 ms, finer than a sleep, spreads the kills over different
                // moments of the next save.
                while (spin.Elapsed.TotalMicroseconds < spinMicroseconds)
                {
                    Thread.SpinWait(64);
                }
            }

            if (process.HasExited && process.ExitCode != 0 && mode != 0)
            {
                return new KillResult(loaded, lastPrinted, $"the child failed ({process.ExitCode}): {error.GetAwaiter().GetResult()}");
            }
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }

            // Waits for the end, up to a minute, so that the files are no longer being written
            // when the caller checks them or starts the next child.
            process.WaitForExit(60_000);
        }

        // Lines printed before the kill landed still count.
        while (process.StandardOutput.ReadLine() is { } rest)
        {
            if (rest.StartsWith("saved ", StringComparison.Ordinal))
            {
                lastPrinted = int.Parse(rest.AsSpan(6), CultureInfo.InvariantCulture);
            }
            else if (rest.StartsWith("loaded ", StringComparison.Ordinal))
            {
                // In mode 0 this is the first look at the output; in the other modes a value
                // already read is kept.
                loaded ??= int.Parse(rest.AsSpan(7), CultureInfo.InvariantCulture);
            }
        }

        return new KillResult(loaded, lastPrinted, null, rotating);
    }

    private static void Print(TextWriter output, string line)
    {
        // Flushed line by line, because text left in a buffer would die with the process and the
        // parent would miss a finished save.
        output.WriteLine(line);
        output.Flush();
    }

    /// <summary>
    /// Loaded is null when no such line was seen, LastPrinted is -1 when no save was printed, and
    /// Failure is set only when the child ended by itself with an error.
    /// </summary>
    private readonly record struct KillResult(int? Loaded, int LastPrinted, string? Failure, bool DuringRotation = false);

    private sealed class RotationSink(TextWriter output) : ILogSink
    {
        public void Write(LogLevel level, string message, Exception? exception)
        {
            // Depends on the wording of the save system's log message; if that changes, no mark is
            // printed and mode 1 kills after the load instead.
            if (message.StartsWith("[save] Make save backup", StringComparison.Ordinal))
            {
                Print(output, RotationMark + " " + message);
            }
        }
    }

    private sealed class CountingSink(Action onLoadError) : ILogSink
    {
        public void Write(LogLevel level, string message, Exception? exception)
        {
            // Counts load errors alone, as an unrelated error would otherwise make undetected
            // damage look detected.
            if (level == LogLevel.Error && message.StartsWith("[save] load error", StringComparison.Ordinal))
            {
                onLoadError();
            }
        }
    }
}
