/*
 * Checks how DataBlobScenes turns a scene id into a baked blob set, and what it does when a set
 * cannot be baked. Each test adds one record labelled only data to a fresh store, which puts it in
 * the main set but not in the start set. Outcomes are kept per scene: asking again gives the same
 * set, or throws the same exception.
 */
using Veltrand.Core.Data;
using Veltrand.Ecs.Blobs;
using Veltrand.Engine.Diagnostics;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Game.Tests.Ecs.Blobs;

public class DataBlobScenesTests
{
    private static readonly Id128 Main = new(0xaa, 0, 0, 1);
    private static readonly Id128 Start = new(0xbb, 0, 0, 2);

    [Fact]
    public void The_main_scene_bakes_all_data_the_start_scene_only_what_ships_and_each_is_baked_once()
    {
        var data = new BlobTestData();
        var downloaded = data.Store.Add(new CarSkinData(), "downloaded skin", labels: ["data"]);
        var scenes = new DataBlobScenes(data.Store, data, Main, Start);

        var main = scenes.GetSet(Main);
        var start = scenes.GetSet(Start);

        Assert.NotNull(main.Find<CarSkinBlob>(downloaded.Guid));
        Assert.Null(start.Find<CarSkinBlob>(downloaded.Guid));
        Assert.NotNull(start.Find<CarBlob>(data.Car.Guid));
        Assert.Same(main, scenes.GetSet(Main));
        Assert.True(scenes.Contains(Start));
        Assert.False(scenes.Contains(new Id128(1, 2, 3, 4)));
        // An unknown id throws instead of giving null or an empty set, so callers with a doubtful
        // id ask Contains first.
        Assert.Throws<KeyNotFoundException>(() => scenes.GetSet(new Id128(1, 2, 3, 4)));
    }

    [Fact]
    public void Broken_downloaded_data_fails_the_main_scene_every_time_and_leaves_the_start_scene_to_fall_back_on()
    {
        // Run failures are heard process-wide: a name of its own keeps another test's broken car out of the count.
        const string Broken = "broken download of the blob scenes test";
        var data = new BlobTestData();
        data.Store.Add(new CarData { ChassisMass = 0 }, Broken, labels: ["data"]);
        var scenes = new DataBlobScenes(data.Store, data, Main, Start);

        // Failures from tests on other threads can arrive here at the same time, hence a
        // concurrent queue.
        var heard = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Listening ends before the GetSet calls below, so the single message counted comes from
        // BakeAll.
        using (RunFailures.Listen(heard.Enqueue))
        {
            scenes.BakeAll(); // reports the broken main scene once and goes on
        }

        var first = Assert.Throws<DataBlobBakeException>(() => scenes.GetSet(Main));
        var again = Assert.Throws<DataBlobBakeException>(() => scenes.GetSet(Main));
        Assert.Single(heard, m => m.Contains($"'{Broken}'", StringComparison.Ordinal));

        Assert.Contains($"'{Broken}'", first.Message);
        // The same exception object twice shows that the failure was stored and the bake was not
        // run again.
        Assert.Same(first, again);
        Assert.NotNull(scenes.GetSet(Start).Find<CarBlob>(data.Car.Guid));
    }
}
