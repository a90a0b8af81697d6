/*
 * Checks that a need equal to the free space is refused (1,048,576 of 1,048,576 bytes is not
 * enough), and that the space reported for the temp folder is a multiple of 1,048,576 bytes.
 */
using Veltrand.Core.Services;

namespace Veltrand.Game.Tests.Core.Services;

public sealed class DiskCheckerServiceTests
{
    [Theory]
    [InlineData(1_048_575, true)]
    [InlineData(1_048_576, false)]
    [InlineData(2_000_000, false)]
    public void EnoughMeansStrictlyLessThanTheFreeSpace(long needed, bool enough) =>
        Assert.Equal(enough, DiskCheckerService.IsEnoughFreeSpace(needed, 1_048_576));

    [Fact]
    public void FreeSpaceIsCountedInWholeMebibytes() =>
        Assert.Equal(0, DiskCheckerService.CheckAvailableSpace(Path.GetTempPath()) % 1_048_576);
}
