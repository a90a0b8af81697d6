/*
 * Stress tests for saves, carried out by SaveTorture, whose report doubles as the assertion
 * message. The outer test kills child processes that write saves, and the nested class damages
 * saves inside this process. Only the nested class needs MetaTestData and the shared collection,
 * and each class has its own folder.
 */
using System.Globalization;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Tests.Shared;
using Veltrand.Tools.Meta;

namespace Veltrand.Game.Tests.GamePlay.SaveSystem;

/// <summary>
/// Kills and damaged bytes lose no save. The seed is fixed unless VELTRAND_TORTURE_SEED sets another; every
/// failure message names it, so a failing run can be repeated.
/// </summary>
public sealed class SaveTortureTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Unset, unreadable, zero, negative or too large values fall back to the fixed seed; "0"
    /// parses but fails the test for greater than zero, and "-5" does not parse as a uint.
    /// </summary>
    private static uint Seed =>
        uint.TryParse(Environment.GetEnvironmentVariable("VELTRAND_TORTURE_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed) && seed > 0
            ? seed
            : 20261226;

    [Fact]
    public void A_process_killed_at_any_moment_leaves_every_file_whole_and_no_save_lost()
    {
        var report = new SaveTorture(folder => ChildProcess.StartInfo(ChildProcess.MetaChild, folder)).Kills(_folder.Path, 100, Seed);

        Assert.True(report.Passed, report.ToString());
        Assert.True(report.Highest > 0, report.ToString());
    }

    [Collection(DataBaseCollection.Name)]
    public sealed class InProcess : IDisposable
    {
        private readonly TempFolder _folder = new();

        public InProcess() => _ = new MetaTestData();

        public void Dispose() => _folder.Dispose();

        [Fact]
        public void Every_damaged_save_is_detected_replaced_by_its_backup_and_kept()
        {
            var report = SaveTorture.Corruptions(_folder.Path, 1000, Seed);

            Assert.True(report.Passed, report.ToString());
        }
    }
}
