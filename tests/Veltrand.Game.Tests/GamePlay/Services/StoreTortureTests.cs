using System.Globalization;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Tests.Shared;
using Veltrand.Tools.Meta;

namespace Veltrand.Game.Tests.GamePlay.Services;

/// <summary>
/// A buyer killed at any point of a purchase loses and doubles nothing. The seed is fixed unless
/// VELTRAND_TORTURE_SEED sets another; the failure message names it, so a failing run can be repeated.
/// </summary>
[Collection(DataBaseCollection.Name)]
public sealed class StoreTortureTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public StoreTortureTests() => _ = new MetaTestData();

    public void Dispose()
    {
        DataFixtures.UseStarterData();
        _folder.Dispose();
    }

    private static uint Seed =>
        uint.TryParse(Environment.GetEnvironmentVariable("VELTRAND_TORTURE_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed) && seed > 0
            ? seed
            : 20261227;

    [Fact]
    public void Purchases_killed_at_every_point_are_each_granted_once_and_confirmed_only_after()
    {
        MetaContent.Load();
        var report = new StoreTorture(folder => ChildProcess.StartInfo(ChildProcess.StoreChild, folder)).Kills(_folder.Path, 100, Seed);

        Assert.True(report.Passed, report.ToString());
        Assert.True(report.Granted > 20, report.ToString());
        Assert.All(report.KilledAt.Values, count => Assert.True(count > 0, report.ToString()));
    }
}
