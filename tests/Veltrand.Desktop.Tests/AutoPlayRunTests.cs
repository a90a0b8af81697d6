/*
 * Starts the program with two unattended races and judges it from outside, by its exit status and
 * its log alone.
 */
using System.Globalization;

namespace Veltrand.Desktop.Tests;

/// <summary>The unattended player on a fresh persistent folder, headless, in a process of its own.</summary>
public sealed class AutoPlayRunTests
{
    [Fact]
    public void TwoRacesOnAFreshFolderPassTheTutorialsFourStepsEachAndExitCleanly()
    {
        var (status, log) = WindowTests.RunProgram(string.Empty, "--headless", "--autoplay", "2");

        Assert.True(status == 0, $"the program exited with {status}:\n{log}");
        string[] steps = ["HoldRight", "HoldLeft", "SwipeDown", "SwipeUp"];
        // The step's name is the text after the line's last space; TrimEnd drops a carriage return
        // that splitting on the line feed would leave.
        var answered = log.Split('\n').Where(l => l.Contains("[autoplay] tutorial step answered: ", StringComparison.Ordinal)).Select(l => l[(l.LastIndexOf(' ') + 1)..].TrimEnd()).ToList();
        Assert.Equal([.. steps, .. steps], answered);
        Assert.Contains("[autoplay] done: 2 race(s)", log, StringComparison.Ordinal);

        // Each race through the buttons a person presses and the screens they open, in this order.
        string[] way =
        [
            "[autoplay] the lobby's play button", "[ui] Show ModeSelectionPopup", "[autoplay] the mode popup: quick race", "[ui] Show GarageScreen",
            "[autoplay] race {0} of 2: the garage's start button", "[ui] Show RaceResultsScreen", "[autoplay] race {0} of 2 finished: the results' lobby button", "[ui] Show LobbyScreen",
        ];
        // The walk starts at the first time the lobby is shown. Each search begins one character
        // past the previous hit, so the lines must come in this order while others may lie between
        // them. Lines without a placeholder pass through Format unchanged and are looked for once
        // per race.
        var at = log.IndexOf("[ui] Show LobbyScreen", StringComparison.Ordinal);
        foreach (var line in way.Select(l => string.Format(CultureInfo.InvariantCulture, l, 1)).Concat(way.Select(l => string.Format(CultureInfo.InvariantCulture, l, 2))))
        {
            var next = log.IndexOf(line, at + 1, StringComparison.Ordinal);
            Assert.True(next > at, $"'{line}' does not follow in the log:\n{log}");
            at = next;
        }
    }
}
