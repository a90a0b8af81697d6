/*
 * Pins down, by pairs of input and expected address, how CarBuildSettings.StripPlatform trims a
 * server URL.
 */
using Veltrand.GamePlay;

namespace Veltrand.Game.Tests.GamePlay;

public sealed class CarBuildSettingsTests
{
    [Theory]
    [InlineData("http://host/content/Android", "http://host/content")]
    [InlineData("http://host/content/Android/", "http://host/content")]
    [InlineData("http://host/Android/content", "http://host/Android/content")]
    [InlineData("http://host/", "http://host/")]
    [InlineData("", "")]
    public void The_server_address_loses_only_a_trailing_platform_folder(string url, string expected) =>
        Assert.Equal(expected, CarBuildSettings.StripPlatform(url));
}
