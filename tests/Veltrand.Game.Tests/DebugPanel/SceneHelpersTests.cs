/*
 * Tests small scene components used for development: a car selector, a switch between two sets of
 * objects, a spline drawn as spheres, a texture format probe and a few debug helpers. Scenes are
 * built in code on a host without a scene folder, and components get their fields before the first
 * frame, where their start-up work shows. Later calls act on the components directly, and the
 * results are read from object activity, text or the captured log.
 */
using System.Numerics;
using Veltrand.DebugPanel;
using Veltrand.Ecs;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;
using Veltrand.GamePlay.EcsComponents;

namespace Veltrand.Game.Tests.DebugPanel;

public sealed class SceneHelpersTests : IDisposable
{
    private readonly GameHost _host = new(new SceneLibrary(null), work: BackgroundWork.Inline);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void CarSelectorWrapsBothWaysAndANewSceneShowsTheCarChosenLast()
    {
        var (selector, cars) = Selector("garage");
        Frame();
        Assert.Equal([true, false, false], cars.Select(c => c.ActiveSelf));

        // Stepping back from index 0 wraps to 2, the last of three cars. Next then wraps from 2 to
        // 0, and the following Next leaves index 1 chosen.
        selector.Prev();
        Assert.Equal(2, selector.Index);
        Assert.Equal([false, false, true], cars.Select(c => c.ActiveSelf));
        selector.Next();
        Assert.Equal(0, selector.Index);
        selector.Next();

        // The second selector is a new component in a new scene, yet it shows car 1, because the
        // chosen index is kept for the host's scenes and not in the selector.
        var (_, later) = Selector("lobby");
        Frame();
        Assert.Equal([false, true, false], later.Select(c => c.ActiveSelf));

        // A second host has a selection of its own, which starts at 0 although the first host is
        // at 1.
        using var other = new GameHost(new SceneLibrary(null), work: BackgroundWork.Inline);
        Assert.Equal(0, CarSelection.Of(other.Scenes).Index);
    }

    [Fact]
    public void SwitchControlShowsTheFirstSetAtStartAndSwitchingTwiceRestoresIt()
    {
        var root = _host.Scenes.CreateScene("switches").CreateObject("switch");
        var control = root.AddComponent<SwitchControl>();
        // The sets differ in size on purpose: switching acts on whole sets and does not pair their
        // objects.
        control.C1 = [root.CreateChild("a1"), root.CreateChild("a2")];
        control.C2 = [root.CreateChild("b1")];
        Frame();
        Assert.Equal((true, true, false), Shown(control));

        control.Switch();
        Assert.Equal((false, false, true), Shown(control));
        control.Switch();
        Assert.Equal((true, true, false), Shown(control));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ActivateGyroWritesTheRaceWorldsTiltFlagOrLogsWhyItCannot(bool withSettings)
    {
        using var world = World.Create("race");
        // Without the singleton the call has nothing to write to and must log an error naming the
        // missing type instead of throwing.
        if (withSettings)
        {
            world.EntityManager.CreateSingleton(new GyroSettingsEcs());
        }

        var control = _host.Scenes.CreateScene("switches").CreateObject("switch").AddComponent<SwitchControl>();
        using var log = new LogCapture();
        DefaultWorld.Current = world;
        try
        {
            control.ActivateGyro(true);
        }
        finally
        {
            // The current world is shared static state. Clearing it in the finally block keeps a
            // failed call from leaving a world behind that is about to be disposed.
            DefaultWorld.Current = null;
        }

        // HasSingleton is asked first, so GetSingleton is not reached in the case without
        // settings, where the left side is false.
        Assert.Equal(withSettings, world.EntityManager.HasSingleton<GyroSettingsEcs>() && world.EntityManager.GetSingleton<GyroSettingsEcs>().EnableGyro);
        Assert.Equal(!withSettings, log.Lines.Any(l => l.Level == LogLevel.Error && l.Message.Contains(nameof(GyroSettingsEcs), StringComparison.Ordinal)));
    }

    [Fact]
    public void TestSplineDrawsItsPointsPerCurveWithNoRadiusAtTheEnds()
    {
        var obj = _host.Scenes.CreateScene("spline").CreateObject("spline");
        obj.Position = new Vector3(0, 5, 0);
        // Two curves at 30 points each give the 60 spheres expected below, and Chunk(30) splits
        // them back into curves.
        obj.AddComponent<SplineContainer>().Splines = [RoadSplineBuilder.Straight(Vector3.Zero, 2, 10f)];
        var spline = obj.AddComponent<TestSpline>();
        var spheres = new List<(Vector3 Position, float Radius)>();

        spline.CollectSpheres(spheres);

        Assert.Equal(60, spheres.Count);
        foreach (var curve in spheres.Chunk(30))
        {
            Assert.Equal(0f, curve[0].Radius);
            Assert.Equal(0f, curve[^1].Radius, 5);
            // Of 30 points, indexes 14 and 15 lie on either side of the middle. The largest radius
            // therefore sits at index 14 and is only required to be close to 1.
            Assert.Equal(curve.Max(s => s.Radius), curve[14].Radius, 5);
            Assert.InRange(curve[14].Radius, 0.96f, 1f);
        }

        // The spline itself runs at height 0, so the 5 comes from the object's position: spheres
        // are collected in world space.
        Assert.Equal(5f, spheres[0].Position.Y, 4);
    }

    [Theory]
    [InlineData(true, CheckTextureFormatCompatability.Supported)]
    [InlineData(false, CheckTextureFormatCompatability.NotSupported)]
    public void TheTextureFormatProbeWritesWhatTheRendererSupports(bool supported, string expected)
    {
        // Set before the frame, since the probe writes its answer into the text element beside it
        // when the frame runs.
        _host.Scenes.Rendering.SupportsTwoChannelHalfFloatTextures = supported;
        var obj = _host.Scenes.CreateScene("probe").CreateObject("probe");
        var text = obj.AddComponent<TextElement>();
        obj.AddComponent<CheckTextureFormatCompatability>();

        Frame();

        Assert.Equal(expected, text.Text);
    }

    [Fact]
    public void DevelopmentComponentsHideFlipAndLog()
    {
        var scene = _host.Scenes.CreateScene("dev");
        var hidden = scene.CreateObject("debug only");
        hidden.AddComponent<DebugUiElement>();
        var shown = scene.CreateObject("shown");
        var off = scene.CreateObject("off");
        off.SetActive(false);
        var flip = scene.CreateObject("flip").AddComponent<DebugSwitchControl>();
        // The two controls begin in opposite states, so one click must turn the first off and the
        // second on.
        Set(flip, "_firstControl", shown);
        Set(flip, "_secondControl", off);
        var logger = scene.CreateObject("log").AddComponent<LogActionDebugger>();
        logger.message = "tapped";
        using var log = new LogCapture();

        // The debug-only element hides itself during this frame; nothing in the test switches it
        // off.
        Frame();
        flip.OnButtonClicked();
        logger.Log();

        Assert.False(hidden.ActiveSelf);
        Assert.Equal((false, true), (shown.ActiveSelf, off.ActiveSelf));
        Assert.True(log.Contains(LogLevel.Info, "tapped"));
    }

    /// <summary>
    /// Fills a private field by reflection, as scene loading is not involved here. The name must
    /// match a non-public instance field visible on the component's own type; a renamed field makes
    /// GetField return null and the call throw.
    /// </summary>
    private static void Set(Component component, string field, object value) =>
        component.GetType().GetField(field, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(component, value);

    /// <summary>
    /// Reads activity in the order first set, first set, second set, so the control must hold at
    /// least two objects in C1 and one in C2.
    /// </summary>
    private static (bool, bool, bool) Shown(SwitchControl c) => (c.C1[0].ActiveSelf, c.C1[1].ActiveSelf, c.C2[0].ActiveSelf);

    /// <summary>
    /// Creates a scene with a selector and three child cars, but runs no frame. The caller does
    /// that, and only then does the activity of the cars follow the selection.
    /// </summary>
    private (CarSelector Selector, SceneObject[] Cars) Selector(string scene)
    {
        var root = _host.Scenes.CreateScene(scene).CreateObject("selector");
        var selector = root.AddComponent<CarSelector>();
        selector.Cars = [root.CreateChild("car 0"), root.CreateChild("car 1"), root.CreateChild("car 2")];
        return (selector, selector.Cars);
    }

    private void Frame() => _host.RunFrame(1.0 / 60);
}
