/*
 * Runs the car colour, lights or rain system in a CarVisualsWorld and checks the components and
 * enabled flags left on plain part entities. Colours and rain parts are applied when a car goes
 * through Build, which adds SetupCarInstanceEcs, runs one frame and asserts that the component is
 * gone; lights need only Frames. A test therefore prepares the mood or skin first, then the lists
 * that link a car to its parts, and steps the world last. Each test creates its own world.
 */
using System.Numerics;
using Veltrand.Ecs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Presentation.Components;
using Veltrand.Ecs.Presentation.Systems;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Rendering;

namespace Veltrand.Game.Tests.Ecs.Presentation.Systems;

/// <summary>Skins painted once at the build, lights by the mood every step, rain parts at the build.</summary>
public sealed class CarSkinLightsAndRainTests
{
    private static readonly Vector4 Red = new(1, 0, 0, 1);
    /// <summary>
    /// Differs from Red in green alone, which is enough for swapped base and extra colours to fail
    /// the comparison.
    /// </summary>
    private static readonly Vector4 Gold = new(1, 0.8f, 0, 1);

    public static TheoryData<string> Skins() => ["skin", "no skin", "no part list", "skin blob missing"];

    [Theory]
    [MemberData(nameof(Skins))]
    public void Every_tunable_part_takes_both_skin_colours_or_keeps_its_own(string name)
    {
        using var world = new CarVisualsWorld(typeof(SetupCarColorsSystem));
        using var scope = Log.BeginScope(new CapturingLogSink());
        // Skin only queues the blob. The first Frames call, here inside Build, creates the
        // database entity from that queue, so the skin has to be registered before it.
        var skin = world.Skin(Red, Gold);
        var (car, parts) = world.Car(3);
        // The buffer is the car's only link to its parts; without it even a valid skin must leave
        // them unpainted.
        if (name != "no part list")
        {
            var buffer = world.Manager.AddBuffer<MaterialTunablePartRefItemEcs>(car);
            foreach (var part in parts)
            {
                buffer.Add(new MaterialTunablePartRefItemEcs { ChildEntity = part });
            }
        }

        // A default reference names no skin, while id (99, 1, 1, 1) names one that was never
        // registered. Both must leave the parts alone, and the build must still complete.
        world.Build(car, name switch
        {
            "no skin" => default,
            "skin blob missing" => new Veltrand.Ecs.Blobs.BlobRef<Veltrand.Ecs.Blobs.CarSkinBlob>(new Veltrand.Core.Data.Id128(99, 1, 1, 1), "gone"),
            _ => skin,
        });

        foreach (var part in parts)
        {
            // Parts start as bare entities, so the mere presence of a colour component shows that
            // the system painted them.
            var painted = name == "skin";
            Assert.Equal(painted, world.Manager.HasComponent<MaterialBaseColor>(part));
            Assert.Equal(painted, world.Manager.HasComponent<CarMaterialExtColor0Ecs>(part));
            if (painted)
            {
                Assert.Equal((Red, Gold), (world.Manager.GetComponent<MaterialBaseColor>(part).Value, world.Manager.GetComponent<CarMaterialExtColor0Ecs>(part).Value));
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Night_lights_every_car_disabled_ones_too_and_day_puts_out_enabled_ones(bool night)
    {
        using var world = new CarVisualsWorld(typeof(SetupCarLightsSystem));
        world.Race(CarVisualsWorld.Mood(lights: night));
        var (shown, shownLights) = world.Car(2);
        var (hidden, hiddenLights) = world.Car(2);
        foreach (var (car, lights) in new[] { (shown, shownLights), (hidden, hiddenLights) })
        {
            world.Manager.AddComponent(car, new CarLightsEcs { Entitys = [.. lights], Intensitys = [2f, 3f] });
        }

        // Lights start the other way round from what the mood wants; the second car itself is switched off.
        if (night)
        {
            // New entities start enabled, so only the night case needs this; by day the lights are
            // already on.
            world.Off([.. shownLights, .. hiddenLights]);
        }

        // Off disables the car entity without its linked entities, so its lights keep the state
        // set above: off at night, on by day.
        world.Off(hidden);

        world.Frames();

        Assert.All(shownLights, l => Assert.Equal(night, world.Manager.IsEnabled(l)));
        // A disabled car is lit at night, and not put out by day.
        Assert.All(hiddenLights, l => Assert.True(world.Manager.IsEnabled(l)));
    }

    [Fact]
    public void Only_the_followed_cars_lights_get_their_intensity_once_read_to_the_shorter_list()
    {
        using var world = new CarVisualsWorld(typeof(SetupCarLightsSystem));
        var log = new CapturingLogSink();
        using var scope = Log.BeginScope(log);
        world.Race(CarVisualsWorld.Mood(lights: true));
        var (followed, lights) = world.Car(3);
        var (other, otherLights) = world.Car(2);
        // Only this car has the camera focus. The other one has lists of equal length and must
        // still receive no intensity.
        world.Manager.AddComponent<CameraFocusEcs>(followed);
        world.Manager.AddComponent(followed, new CarLightsEcs { Entitys = [.. lights], Intensitys = [2f, 3f] });
        world.Manager.AddComponent(other, new CarLightsEcs { Entitys = [.. otherLights], Intensitys = [4f, 5f] });
        // A light that already has an intensity keeps it: the result must stay 9, not become the 3
        // listed for this index.
        world.Manager.AddComponent(lights[1], new IntensityEcs { Value = 9f });

        world.Frames(5);

        Assert.Equal(2f, world.Manager.GetComponent<IntensityEcs>(lights[0]).Value);
        Assert.Equal(9f, world.Manager.GetComponent<IntensityEcs>(lights[1]).Value);
        // Three lights but two intensities: index 2 has no value to read, so nothing is added.
        Assert.False(world.Manager.HasComponent<IntensityEcs>(lights[2]));
        Assert.All(otherLights, l => Assert.False(world.Manager.HasComponent<IntensityEcs>(l)));
        // Five frames may yield just one such warning, so it must not repeat with each step.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("[carvisuals] car", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first case never calls Race, so no race is current; the second has a current race whose
    /// Mood is null.
    /// </summary>
    [Theory]
    [InlineData("no races manager race")]
    [InlineData("race without a mood")]
    public void Without_a_current_race_the_lights_stay_as_they_are(string name)
    {
        using var world = new CarVisualsWorld(typeof(SetupCarLightsSystem));
        if (name == "race without a mood")
        {
            world.Race(null);
        }

        var (car, lights) = world.Car(1);
        world.Manager.AddComponent(car, new CarLightsEcs { Entitys = [.. lights], Intensitys = [1f] });
        world.Manager.AddComponent<CameraFocusEcs>(car);

        world.Frames(3);

        // Either mood would show here: day would switch this light off, and night would give the
        // followed car's light its intensity of 1.
        Assert.True(world.Manager.IsEnabled(lights[0]));
        Assert.False(world.Manager.HasComponent<IntensityEcs>(lights[0]));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Rain_parts_show_on_every_car_built_into_a_rainy_race_respawns_too(bool rain)
    {
        using var world = new CarVisualsWorld(typeof(SetupCarRainSystem));
        world.Race(CarVisualsWorld.Mood(rain: rain));
        var (first, firstRain) = world.Car(1);
        world.Manager.AddComponent(first, new CarRainEcs { ObjectsToEnable = [null], Entitys = [.. firstRain] });
        // Parts start off, so a rainy race has to switch them on and a dry one has to leave them
        // as they are.
        world.Off(firstRain);
        world.Build(first);
        // Ten frames separate the two builds, so the second car cannot be served by work done only
        // at the start of the race.
        world.Frames(10);

        // Built later in the race: a respawn.
        var (later, laterRain) = world.Car(2);
        world.Manager.AddComponent(later, new CarRainEcs { ObjectsToEnable = [null, null], Entitys = [.. laterRain] });
        world.Off(laterRain);
        world.Build(later);

        Assert.All([.. firstRain, .. laterRain], r => Assert.Equal(rain, world.Manager.IsEnabled(r)));
    }
}
