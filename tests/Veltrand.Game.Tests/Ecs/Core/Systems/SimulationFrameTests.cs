/*
 * Compares the table in SimulationFrame with the code it describes, in three ways: by reflection
 * over system types and their ordering attributes, by reading the order out of a built world, and
 * by running frames with probe systems that log their group. Systems are matched by simple type
 * name, so table rows, attributes and the world's lists can be joined on strings. An ordering
 * constraint may be written on either of the two systems, and the helpers Declares and IsDeclared
 * look at both sides. Only the probe test calls Frames; the others inspect types, source text or
 * the world as constructed.
 */
using System.Reflection;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Application;
using Veltrand.Engine.Entities;

namespace Veltrand.Game.Tests.Ecs.Core.Systems;

/// <summary>The frame table against the systems that exist and the order a world gives them.</summary>
public sealed class SimulationFrameTests : IDisposable
{
    /// <summary>
    /// The assembly under test. The probes below belong to the test assembly, so reflection over
    /// this one does not find them and they need no row.
    /// </summary>
    private static readonly Assembly Game = typeof(SimulationFrame).Assembly;
    /// <summary>
    /// Row lookup by simple type name, without the namespace; building it requires that the names
    /// in the table are unique.
    /// </summary>
    private static readonly Dictionary<string, FrameSlot> Rows = SimulationFrame.Slots.ToDictionary(s => s.System);
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own world, and
    /// Dispose ends it afterwards.
    /// </summary>
    private readonly SimulationTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_table_names_every_system_that_exists_with_nameof_so_a_rename_breaks_the_build()
    {
        // The test reads the table's source text, because nameof leaves a plain string in the
        // compiled code and reflection could not tell it from a literal. It therefore has to run
        // inside a checkout of the repository.
        var source = File.ReadAllText(Path.Combine(DataFolders.FindRepositoryRoot(AppContext.BaseDirectory)!, "src", "Veltrand.Game", "Ecs", "Core", "Systems", "SimulationFrame.cs"));
        // Engine systems are included, since the table may name those too.
        var systems = Game.GetTypes().Concat(typeof(SystemBase).Assembly.GetTypes())
            .Where(t => typeof(SystemBase).IsAssignableFrom(t)).Select(t => t.Name).ToHashSet();
        // Only a literal made wholly of word characters matches, so messages with spaces or
        // punctuation are passed over.
        var quoted = System.Text.RegularExpressions.Regex.Matches(source, "\"(\\w+)\"").Select(m => m.Groups[1].Value);
        // Comparing with an empty array, rather than asserting a count, puts the offending names
        // in the failure message.
        Assert.Equal([], quoted.Where(systems.Contains).ToArray());
    }

    [Fact]
    public void The_table_names_each_system_once_and_every_group_it_uses()
    {
        var duplicates = SimulationFrame.Slots.GroupBy(s => s.System).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(duplicates);
        // A group is itself a system with a position in the frame, so it needs a row as well as
        // being named by its members.
        foreach (var group in SimulationFrame.Groups)
        {
            Assert.True(Rows.ContainsKey(group), $"group {group} has no place in the frame");
        }

        var known = Rows.Keys.ToHashSet();
        foreach (var slot in SimulationFrame.Slots)
        {
            // A constraint may point at a system with a row or at an engine type; any other name
            // is a typing error or a system that was removed.
            foreach (var other in slot.AfterSystems.Concat(slot.BeforeSystems))
            {
                var isEngine = typeof(SystemBase).Assembly.GetTypes().Any(t => t.Name == other);
                Assert.True(known.Contains(other) || isEngine, $"{slot.System} is ordered against {other}, which the frame does not place");
                // An engine type without a row has no recorded group, so the same-group check
                // applies only to names in the table. Order between systems is settled among the
                // members of one group, which is why both must share it.
                if (known.Contains(other))
                {
                    Assert.True(Rows[other].Group == slot.Group, $"{slot.System} is ordered against {other} of another group");
                }
            }
        }
    }

    [Fact]
    public void Every_game_system_has_a_row_and_sits_in_its_group_and_band()
    {
        foreach (var type in GameSystemTypes())
        {
            Assert.True(Rows.TryGetValue(type.Name, out var row), $"{type.Name} is not placed in SimulationFrame");
            var placement = type.GetCustomAttribute<UpdateInGroupAttribute>();
            // A system without UpdateInGroup is expected in SimulationSystemGroup, so its row must
            // say so too.
            Assert.Equal(row!.Group, placement?.GroupType.Name ?? "SimulationSystemGroup");
            // No attribute, or one with neither flag, means the middle band; OrderFirst is tested
            // before OrderLast.
            var band = placement?.OrderFirst == true ? FrameBand.First : placement?.OrderLast == true ? FrameBand.Last : FrameBand.Middle;
            Assert.True(row.Band == band, $"{type.Name} is in band {band}, the frame says {row.Band}");
            // A row is optional exactly when its system is barred from automatic creation; a
            // mismatch either way fails.
            Assert.Equal(row.Optional, type.GetCustomAttribute<DisableAutoCreationAttribute>() is not null);
        }
    }

    [Fact]
    public void Declared_constraints_and_the_table_agree_both_ways()
    {
        var types = GameSystemTypes().ToDictionary(t => t.Name);
        foreach (var type in types.Values)
        {
            // Throws for a system that has no row, so this test also depends on the table being
            // complete.
            var row = Rows[type.Name];
            // First direction: what the attributes declare must be in the table.
            foreach (var after in type.GetCustomAttributes<UpdateAfterAttribute>())
            {
                Assert.True(Declares(row, after.SystemType.Name, isAfter: true), $"{type.Name} runs after {after.SystemType.Name}, which the frame does not say");
            }

            foreach (var before in type.GetCustomAttributes<UpdateBeforeAttribute>())
            {
                Assert.True(Declares(row, before.SystemType.Name, isAfter: false), $"{type.Name} runs before {before.SystemType.Name}, which the frame does not say");
            }
        }

        // Second direction: what the table says must be declared by an attribute. Rows whose
        // system is not a concrete game type are skipped, as there is no class to carry the
        // attribute.
        foreach (var row in SimulationFrame.Slots.Where(r => types.ContainsKey(r.System)))
        {
            // Names that are neither a game system nor an engine type are left out, so a row can
            // mention a system that does not exist yet.
            foreach (var earlier in row.AfterSystems.Where(o => types.ContainsKey(o) || IsEngine(o)))
            {
                Assert.True(IsDeclared(types, earlier, row.System), $"{row.System} must declare that it runs after {earlier}");
            }

            foreach (var later in row.BeforeSystems.Where(o => types.ContainsKey(o) || IsEngine(o)))
            {
                Assert.True(IsDeclared(types, row.System, later), $"{row.System} must declare that it runs before {later}");
            }
        }
    }

    [Fact]
    public void The_world_orders_every_group_as_the_table_says()
    {
        foreach (var group in _world.World.Systems.OfType<ComponentSystemGroup>())
        {
            // The position in this list stands for the run order, and the IndexOf comparisons
            // below rely on that.
            var order = group.Systems.Select(s => s.GetType().Name).ToList();
            // Systems without a row, such as engine ones the table does not list, are ignored here
            // but keep their index in the list.
            foreach (var name in order.Where(Rows.ContainsKey))
            {
                var row = Rows[name];
                Assert.Equal(row.Group, group.GetType().Name);
                // A constraint is checked only when both systems are in this group of this world;
                // a missing one would give index -1 and compare wrongly.
                foreach (var earlier in row.AfterSystems.Where(order.Contains))
                {
                    Assert.True(order.IndexOf(earlier) < order.IndexOf(name), $"{name} runs before {earlier} in {group.GetType().Name}");
                }

                foreach (var later in row.BeforeSystems.Where(order.Contains))
                {
                    Assert.True(order.IndexOf(name) < order.IndexOf(later), $"{name} runs after {later} in {group.GetType().Name}");
                }
            }
        }
    }

    [Fact]
    public void Every_game_group_but_the_first_stops_during_the_pause()
    {
        foreach (var name in SimulationFrame.Groups)
        {
            var type = Game.GetTypes().Single(t => t.Name == name);
            // The check works both ways: the group named by UnpausedGroup must not derive from
            // CarComponentSystemGroup, and the others must. Were the first group to stop as well,
            // nothing in it could lift the pause.
            Assert.Equal(name != SimulationFrame.UnpausedGroup, typeof(CarComponentSystemGroup).IsAssignableFrom(type));
        }
    }

    [Fact]
    public void Systems_outside_the_car_groups_that_change_body_velocities_wait_for_the_unpaused_tag()
    {
        foreach (var row in SimulationFrame.Slots.Where(r => r.WritesBodyVelocity))
        {
            // Null when the world has no such system; two of the same name would throw.
            var system = _world.World.Systems.SingleOrDefault(s => s.GetType().Name == row.System);
            if (system is null)
            {
                continue; // not written yet
            }

            // States the precondition: no frame has run, so the tag is absent. If it were present,
            // the next assertion would say nothing about the pause.
            Assert.False(_world.Manager.HasSingleton<RaceUnpausedTagEcs>());
            Assert.False(system.ShouldRunSystem(), $"{row.System} would change body velocities during the race pause");
        }
    }

    [Fact]
    public void The_whole_tree_runs_in_frame_order_and_keeps_it_from_step_to_step()
    {
        using var world = new SimulationTestWorld(Probe.ForEveryGroup());
        world.WithServices();
        // The trace is static and outlives a world, so it is emptied just before the frame to be
        // measured.
        Probe.Trace.Clear();
        world.Frames();
        // Fourteen names for fifteen probes: DataSyncSystemGroup is missing from the first frame.
        // Since whole lists are compared, a group that ran twice or not at all fails as well as
        // one out of order.
        string[] expected =
        [
            "PreCarInitializationSystemGroup", "CarInitializationSystemGroup",
            "BuildCarSystemGroup", "SetupCarInstanceSystemGroup", "SetupWheelUnitInstanceSystemGroup", "CarInputSystemGroup",
            "PreCarControllerSystemGroup", "CarControllerSystemGroup", "WheelContactDetectionSystemGroup",
            "CarMechanicsSystemGroup", "CarPhysicsSystemGroup", "TireFrictionSystemGroup", "CarPresentationSystemGroup",
            "DebugDisplaySystemGroup",
        ];
        // The unpaused tag appears in the pre-initialization group: the car groups after it run in that very
        // frame; the data-sync group, which the framework's order puts before it, from the next frame on.
        Assert.Equal(expected, Probe.Trace);

        Probe.Trace.Clear();
        world.Frames();
        // The copy is needed because Trace is cleared and refilled below; without it the last
        // assertion would compare the list with itself.
        var second = Probe.Trace.ToList();
        Assert.Equal(["DataSyncSystemGroup", .. expected], second);

        Probe.Trace.Clear();
        world.Frames();
        Assert.Equal(second, Probe.Trace);
    }

    /// <summary>
    /// Abstract bases are left out, as they are never instantiated and so have no place in the
    /// frame.
    /// </summary>
    private static IEnumerable<Type> GameSystemTypes() =>
        Game.GetTypes().Where(t => typeof(SystemBase).IsAssignableFrom(t) && !t.IsAbstract);

    /// <summary>
    /// Asks the table, not the attributes. For "A after B" it accepts B in A's AfterSystems or A in
    /// B's BeforeSystems.
    /// </summary>
    private static bool Declares(FrameSlot row, string other, bool isAfter)
    {
        if ((isAfter ? row.AfterSystems : row.BeforeSystems).Contains(other))
        {
            return true;
        }

        // The same constraint written on the other system's row.
        return Rows.TryGetValue(other, out var otherRow) && (isAfter ? otherRow.BeforeSystems : otherRow.AfterSystems).Contains(row.System);
    }

    /// <summary>
    /// Asks the attributes, not the table: UpdateAfter on the later system or UpdateBefore on the
    /// earlier one will do. An engine system is not in the dictionary, so against one only the game
    /// system's own attribute can count.
    /// </summary>
    private static bool IsDeclared(Dictionary<string, Type> types, string earlier, string later) =>
        (types.TryGetValue(later, out var laterType) && laterType.GetCustomAttributes<UpdateAfterAttribute>().Any(a => a.SystemType.Name == earlier))
        || (types.TryGetValue(earlier, out var earlierType) && earlierType.GetCustomAttributes<UpdateBeforeAttribute>().Any(a => a.SystemType.Name == later));

    /// <summary>
    /// Matches any type of the engine assembly by simple name, not just systems.
    /// </summary>
    private static bool IsEngine(string name) => typeof(SystemBase).Assembly.GetTypes().Any(t => t.Name == name);

    /// <summary>Records that its group updated.</summary>
    private abstract class Probe : SystemBase
    {
        /// <summary>
        /// Shared by all probes so that their entries fall into one sequence, in run order.
        /// </summary>
        public static List<string> Trace { get; } = [];

        /// <summary>
        /// The order of this array does not decide the trace: DataSyncProbe is third here, yet its
        /// group is logged first from the second frame on. A new group needs a probe here and a
        /// name in the expected list.
        /// </summary>
        public static SystemBase[] ForEveryGroup() =>
        [
            new PreCarInitializationProbe(),
            new CarInitializationProbe(),
            new DataSyncProbe(),
            new BuildCarProbe(),
            new SetupCarInstanceProbe(),
            new SetupWheelUnitInstanceProbe(),
            new CarInputProbe(),
            new PreCarControllerProbe(),
            new CarControllerProbe(),
            new WheelContactDetectionProbe(),
            new CarMechanicsProbe(),
            new CarPhysicsProbe(),
            new TireFrictionProbe(),
            new CarPresentationProbe(),
            new DebugDisplayProbe(),
        ];

        /// <summary>
        /// Logs the group's name, read from the concrete probe's own attribute; a probe without
        /// UpdateInGroup would throw here.
        /// </summary>
        protected override void OnUpdate() => Trace.Add(GetType().GetCustomAttribute<UpdateInGroupAttribute>()!.GroupType.Name);

    }

    /// <summary>
    /// Instances come only from ForEveryGroup, so automatic creation is turned off. OrderFirst
    /// places the probe ahead of its group's ordinary systems, so the entry marks the start of the
    /// group. The probes below follow the same pattern.
    /// </summary>
    [DisableAutoCreation]
    [UpdateInGroup(typeof(PreCarInitializationSystemGroup), OrderFirst = true)]
    private sealed class PreCarInitializationProbe : Probe
    {
    }

    [DisableAutoCreation]
    [UpdateInGroup(typeof(CarInitializationSystemGroup), OrderFirst = true)]
    private sealed class CarInitializationProbe : Probe
    {
    }

    /// <summary>
    /// The one probe that stays silent in the first frame, because its group comes up before the
    /// unpaused tag exists.
    /// </summary>
    [DisableAutoCreation]
    [UpdateInGroup(typeof(DataSyncSystemGroup), OrderFirst = true)]
    private sealed class DataSyncProbe : Probe
    {
    }

    [DisableAutoCreation]
    [UpdateInGroup(typeof(BuildCarSystemGroup), OrderFirst = true)]
    private sealed class BuildCarProbe : Probe
    {
    }

    [DisableAutoCreation]
    [UpdateInGroup(typeof(SetupCarInstanceSystemGroup), OrderFirst = true)]
    private sealed class SetupCarInstanceProbe : Probe
    {
    }

    [DisableAutoCreation]
    [UpdateInGroup(typeof(SetupWheelUnitInstanceSystemGroup), OrderFirst = true)]
    private sealed class SetupWheelUnitInstanceProbe : Probe
    {
    }

    [DisableAutoCreation]
    [UpdateInGroup(typeof(CarInputSystemGroup), OrderFirst = true)]
    private sealed class CarInputProbe : Probe
    {
    }

    [DisableAutoCreation]
    [UpdateInGroup(typeof(PreCarControllerSystemGroup), OrderFirst = true)]
    private sealed class PreCarControllerProbe : Probe
    {
    }

    [DisableAutoCreation]
    [UpdateInGroup(typeof(CarControllerSystemGroup), OrderFirst = true)]
    private sealed class CarControllerProbe : Probe
    {
    }

    [DisableAutoCreation]
    [UpdateInGroup(typeof(WheelContactDetectionSystemGroup), OrderFirst = true)]
    private sealed class WheelContactDetectionProbe : Probe
    {
    }

    [DisableAutoCreation]
    [UpdateInGroup(typeof(CarMechanicsSystemGroup), OrderFirst = true)]
    private sealed class CarMechanicsProbe : Probe
    {
    }

    [DisableAutoCreation]
    [UpdateInGroup(typeof(CarPhysicsSystemGroup), OrderFirst = true)]
    private sealed class CarPhysicsProbe : Probe
    {
    }

    [DisableAutoCreation]
    [UpdateInGroup(typeof(TireFrictionSystemGroup), OrderFirst = true)]
    private sealed class TireFrictionProbe : Probe
    {
    }

    [DisableAutoCreation]
    [UpdateInGroup(typeof(CarPresentationSystemGroup), OrderFirst = true)]
    private sealed class CarPresentationProbe : Probe
    {
    }

    /// <summary>
    /// Closes the expected trace, so a group that slipped behind it would show up as a wrong last
    /// entry.
    /// </summary>
    [DisableAutoCreation]
    [UpdateInGroup(typeof(DebugDisplaySystemGroup), OrderFirst = true)]
    private sealed class DebugDisplayProbe : Probe
    {
    }
}
