/*
 * Covers how a ReflectionController picks a probe group, finds and weighs the nearest probes, and
 * publishes an atlas with its layout as shader globals. The choice, the weight and the atlas size
 * are checked by direct calls. For the globals, a test sets Target and the atlas index, calls
 * OnBasicSubScenesLoaded by hand and runs one frame. The rig and the controller are new for each
 * test, as xunit creates the class anew, so groups and globals do not carry over.
 */
using System.Numerics;
using Veltrand.Core.Data;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Rendering;
using Veltrand.Experimental.ReflectionBaker;
using Veltrand.Game.Tests.Experimental.Quality;

namespace Veltrand.Game.Tests.Experimental.ReflectionBaker;

public sealed class ReflectionControllerTests : IDisposable
{
    private readonly QualityRig _rig = new();
    private readonly ReflectionController _controller;

    public ReflectionControllerTests() => _controller = _rig.Scene.CreateObject("Reflections").AddComponent<ReflectionController>();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Group 0 is the starting choice even where its bounds miss the target, and a later group that
    /// contains the target replaces it when its priority is at least as high. With priorities 0, 1,
    /// 1 the choice moves to 1 and then, on the tie, to 2. With 5, 1, 1 neither later group reaches
    /// 5, so 0 stays.
    /// </summary>
    [Theory]
    [InlineData(50f, 0, 0, 0, 0)]
    [InlineData(0f, 0, 1, 1, 2)]
    [InlineData(0f, 5, 1, 1, 0)]
    [InlineData(0f, 0, 0, 3, 2)]
    public void The_target_takes_a_later_group_that_contains_it_with_a_priority_as_high(float x, int priority0, int priority1, int priority2, int chosen)
    {
        AddGroup(priority0, new Bounds(new Vector3(100, 0, 0), Vector3.One));
        AddGroup(priority1, new Bounds(Vector3.Zero, new Vector3(10)));
        AddGroup(priority2, new Bounds(Vector3.Zero, new Vector3(5)));

        Assert.Equal(chosen, _controller.ChooseGroup(new Vector3(x, 0, 0)));
    }

    /// <summary>
    /// 6 probes overflow a 2 by 2 square and get 4 per side; 16 fill that exactly, so the 17th
    /// doubles it to 8. Zero for either argument gives 0, meaning no atlas.
    /// </summary>
    [Theory]
    [InlineData(128, 1, 1)]
    [InlineData(128, 6, 4)]
    [InlineData(128, 16, 4)]
    [InlineData(128, 17, 8)]
    [InlineData(0, 6, 0)]
    [InlineData(128, 0, 0)]
    public void The_atlas_holds_its_probes_in_the_smallest_power_of_two_square(int resolution, int probes, int perSide) =>
        Assert.Equal(perSide, ReflectionController.ProbesPerSide(resolution, probes));

    [Fact]
    public void The_nearest_two_probes_are_found_in_list_order()
    {
        // Seen from the origin the distances are 10, 1 and 5, so indexes 1 and 2 are picked; a
        // lone probe serves as both.
        var probes = new[] { Probe(10), Probe(1), Probe(5) };
        Assert.Equal((1, 2), ReflectionController.NearestTwo(probes, Vector3.Zero));
        Assert.Equal((0, 0), ReflectionController.NearestTwo([probes[0]], Vector3.Zero));
    }

    /// <summary>
    /// The weight is the distance past the box divided by the blend distance, held to 1: 1 / 2
    /// gives 0.5, and 9 / 2 is cut to 1. A blend distance of zero or less makes a hard edge, 0 on
    /// the face and 1 beyond it.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1f, 2f, 0.5f)]
    [InlineData(9f, 2f, 1f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(2f, 0f, 1f)]
    [InlineData(2f, -1f, 1f)]
    public void The_weight_is_zero_inside_the_box_and_one_past_the_blend_distance(float outside, float blend, float weight)
    {
        var probe = Probe(0);
        probe.Size = new Vector3(2, 2, 2);
        probe.BlendDistance = blend;

        // A box of size 2 around the origin ends at x = 1, so the point lies exactly the given
        // distance outside it.
        Assert.Equal(weight, ReflectionController.Weight(probe, new Vector3(1 + outside, 0, 0)), 4);
    }

    [Fact]
    public void Loaded_atlases_go_to_their_groups_by_index_and_the_frame_sets_the_globals()
    {
        var group = AddGroup(0, default);
        group.ProbesToBake.AddRange([Probe(0), Probe(20), Probe(4)]);
        using var world = World.Create("atlases");
        var manager = world.EntityManager;
        var later = new Texture2D(4, 4);
        var atlas = new Texture2D(4, 4);
        // Atlas 1 comes before atlas 0 to show that the group's list ends up in index order, and
        // the third entry names group 3, which does not exist and must be passed over.
        foreach (var data in new[] { new ReflectionData { AtlasIndex = 1, ReflectionTexture = later }, new ReflectionData { AtlasIndex = 0, ReflectionTexture = atlas }, new ReflectionData { GroupIndex = 3 } })
        {
            manager.AddComponent(manager.CreateEntity(), data);
        }

        _controller.Target = _rig.Scene.CreateObject("car");
        _controller.Target.Position = new Vector3(3, 0, 0);
        _controller.OnBasicSubScenesLoaded(world);
        Assert.Equal(-1, _controller.MoodAtlasIndex);

        _controller.SetAtlas(0);
        // Loading a second time, now with a mood atlas chosen, must not list the atlases twice, as
        // the [0, 1] below confirms.
        _controller.OnBasicSubScenesLoaded(world);
        _rig.Frames(1);

        var globals = _rig.Host.Scenes.Rendering.Globals;
        Assert.Equal([0, 1], group.ReflectionDataAtlases.Select(d => d.AtlasIndex));
        Assert.Same(atlas, globals.GetTexture(ReflectionController.AtlasGlobal));
        // Three probes need 2 cells per side. The target at x = 3 is 1 away from probe 2 at x = 4
        // and 3 away from probe 0, so those are first and second, with the position in x, y, z and
        // the list index in w.
        Assert.Equal(new Vector4(2, 2, 0, 0), globals.GetVector(ReflectionController.LayoutGlobal));
        Assert.Equal(new Vector4(4, 0, 0, 2), globals.GetVector(ReflectionController.FirstProbeGlobal));
        Assert.Equal(new Vector4(0, 0, 0, 0), globals.GetVector(ReflectionController.SecondProbeGlobal));
        Assert.Equal(1f, globals.GetFloat(ReflectionController.EnableGlobal));
    }

    [Fact]
    public void A_group_without_probes_sets_no_layout_or_probe_globals()
    {
        AddGroup(0, default).SingleProbeResolution = 0;
        _controller.Target = _rig.Scene.CreateObject("car");
        _controller.SetAtlas(0);
        // A null world is accepted and simply brings no atlases.
        _controller.OnBasicSubScenesLoaded(null);
        _rig.Frames(1);

        var globals = _rig.Host.Scenes.Rendering.Globals;
        Assert.False(globals.HasVector(ReflectionController.LayoutGlobal));
        Assert.False(globals.HasVector(ReflectionController.FirstProbeGlobal));
        // The atlas global is set all the same, although no texture was loaded for the group.
        Assert.True(globals.HasTexture(ReflectionController.AtlasGlobal));
    }

    [Fact]
    public void A_group_without_a_scene_for_the_atlas_is_skipped()
    {
        var scene = Id128.NewRandom();
        AddGroup(0, default).Scenes.Add(new AtlasScene(scene));
        AddGroup(0, default);

        // The atlas index selects an entry in a group's scene list. The second group has no
        // entries and the first has only entry 0, so index 1 finds nothing.
        Assert.Equal([scene], _controller.GetScenesByAtlas(0));
        Assert.Empty(_controller.GetScenesByAtlas(1));
    }

    /// <summary>
    /// The order of calls decides the group index that tests compare against.
    /// </summary>
    private ReflectionProbesGroup AddGroup(int priority, Bounds bounds)
    {
        var group = new ReflectionProbesGroup { Priority = priority, Bounds = bounds };
        _controller.ReflectionProbesGroups.Add(group);
        return group;
    }

    /// <summary>
    /// Places the probe on the x axis only, which keeps distances easy to read; it belongs to no
    /// group until a test adds it.
    /// </summary>
    private ReflectionProbe Probe(float x)
    {
        var probe = _rig.Scene.CreateObject("probe " + x).AddComponent<ReflectionProbe>();
        probe.SceneObject.Position = new Vector3(x, 0, 0);
        return probe;
    }
}
