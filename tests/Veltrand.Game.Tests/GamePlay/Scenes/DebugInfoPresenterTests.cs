/*
 * Compares the labels DebugInfoPresenter draws with the exact lines expected, once with its fields
 * set and a race loading, once untouched. Presenter puts the component into a new scene, and
 * DebugGui lays out its labels on request, so no frame needs to run. The first six labels are
 * blank spacers, which is why the tests skip them before reading text.
 */
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Game.Tests.GamePlay.Services;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Services;

namespace Veltrand.Game.Tests.GamePlay.Scenes;

[Collection(DataBaseCollection.Name)]
public sealed class DebugInfoPresenterTests
{
    [Fact]
    public void The_overlay_shows_the_race_and_the_set_fields_in_big_green_lines_below_six_spaces()
    {
        using var rig = new RacesRig();
        rig.Races.StartLoadingRace(RacesRig.Race("race_debug"));
        var presenter = Presenter(rig.Session.Scenes);
        presenter.Inject(rig.Races);
        // Worked values: 65.4321 s shows as 1 minute 5.432 s, because only milliseconds survive.
        // Speeds are multiplied by 3.6, so 12.5 m/s gives 45 km/h and 50 gives 180. The nitro time
        // 2.345 s is cut to 02.34, not rounded up.
        presenter.RaceTime = RaceTime.FromSeconds(65.4321);
        presenter.Speed = 12.5f;
        presenter.ForSpeed = 12.5f;
        presenter.Gear = 3;
        presenter.GearFactor = 0.75f;
        presenter.EngineRpm = 4500f;
        presenter.Nitro = true;
        presenter.NitroDuration = TimeSpan.FromSeconds(2.345);
        presenter.MaxSpeed = 50f;
        presenter.TimeToMaxSpeed = 8.5f;
        presenter.IsHandBrake = true;
        presenter.IsAllWheelDrive = true;
        presenter.DebugStrings = ["grip 0.9", "drift"];

        var gui = DebugGui.Of(rig.Session.Scenes);
        var labels = gui.Layout();

        // Y is taken from the label itself, so the position is left unchecked.
        Assert.All(labels.Take(6), l => Assert.Equal(new DebugLabel(string.Empty, l.Y, 14f, Color.White), l));
        Assert.All(labels.Skip(6), l => Assert.Equal((50f, new Color(0f, 1f, 0f, 1f)), (l.FontSize, l.Color)));
        Assert.Equal(
            [
                "Race : race_debug",
                "Time : 00:01:05.4320000",
                "Speed (km/h):  45; speed (m/sec):  12.5",
                "Forspeed (km/h): 45",
                "Gear: 3",
                "GearFactor: 0.75",
                "EngineRpm: 4500",
                "Nitro: True",
                "NitroTime: 02.34",
                "MaxSpeed: 180 km/h",
                "TimeToMaxSpeed: 8.5 sec",
                "Handbrake [space]: on",
                "L`ock diff [q] : off",
                "Full drive [e] : on",
                "grip 0.9",
                "drift",
            ],
            labels.Skip(6).Select(l => l.Text));
        // The green must not leak: the content colour is white again after drawing.
        Assert.Equal(Color.White, gui.ContentColor);
    }

    [Fact]
    public void Unset_it_shows_the_race_label_alone_and_zeros_and_disabled_it_shows_nothing()
    {
        using var host = new SceneUtilityHost();
        var presenter = Presenter(host.Scenes);
        var gui = DebugGui.Of(host.Scenes);

        var texts = gui.Layout().Skip(6).Select(l => l.Text).ToList();
        Assert.Equal("Race : ", texts[0]);
        Assert.Contains("Forspeed (km/h): 0", texts);
        Assert.Contains("NitroTime: 00.00", texts);
        // The fixed lines number 14; the first test has 16 because of its two debug strings.
        Assert.Equal(14, texts.Count);

        presenter.Enabled = false;
        Assert.Empty(gui.Layout());
    }

    private static DebugInfoPresenter Presenter(SceneManager scenes) => scenes.CreateScene("race").CreateObject("debug").AddComponent<DebugInfoPresenter>();
}
