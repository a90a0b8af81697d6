/*
 * Checks how a group orders its members from their UpdateInGroup, UpdateBefore and UpdateAfter
 * attributes. The nested probes have empty updates, since their attributes are what is tested. A
 * test lists probes by name in one string, TypeOf turns the names into types for World.Create, and
 * the test compares the resulting order or the SystemOrderException.
 */
using Veltrand.Engine.Entities;

namespace Veltrand.Engine.Tests.Entities;

public class SystemOrderTests
{
    /// <summary>
    /// The tests do not list this group; the world creates it because its members name it.
    /// DisableAutoCreation keeps it out of default worlds, where it would add an entry to the list
    /// in TheEnginePhasesRunInTheirFrameOrder.
    /// </summary>
    [DisableAutoCreation]
    public sealed class OrderGroup : ComponentSystemGroup;

    public abstract class Probe : SystemBase
    {
        protected override void OnUpdate()
        {
        }
    }

    [DisableAutoCreation, UpdateInGroup(typeof(OrderGroup))]
    public sealed class A : Probe;

    [DisableAutoCreation, UpdateInGroup(typeof(OrderGroup))]
    public sealed class B : Probe;

    [DisableAutoCreation, UpdateInGroup(typeof(OrderGroup))]
    public sealed class C : Probe;

    [DisableAutoCreation, UpdateInGroup(typeof(OrderGroup)), UpdateBefore(typeof(A))]
    public sealed class BeforeA : Probe;

    [DisableAutoCreation, UpdateInGroup(typeof(OrderGroup)), UpdateAfter(typeof(C))]
    public sealed class AfterC : Probe;

    /// <summary>
    /// Links C, AfterC and A into one chain, which pushes A to the end although its name sorts
    /// first.
    /// </summary>
    [DisableAutoCreation, UpdateInGroup(typeof(OrderGroup)), UpdateAfter(typeof(AfterC)), UpdateBefore(typeof(A))]
    public sealed class AfterAfterCBeforeA : Probe;

    [DisableAutoCreation, UpdateInGroup(typeof(OrderGroup), OrderFirst = true)]
    public sealed class First : Probe;

    [DisableAutoCreation, UpdateInGroup(typeof(OrderGroup), OrderFirst = true), UpdateBefore(typeof(First))]
    public sealed class FirstBeforeFirst : Probe;

    [DisableAutoCreation, UpdateInGroup(typeof(OrderGroup), OrderLast = true)]
    public sealed class Last : Probe;

    [DisableAutoCreation, UpdateInGroup(typeof(OrderGroup), OrderLast = true), UpdateAfter(typeof(Last))]
    public sealed class LastAfterLast : Probe;

    /// <summary>
    /// Both constraints point into other bands but agree with the band order, so they must be
    /// accepted.
    /// </summary>
    [DisableAutoCreation, UpdateInGroup(typeof(OrderGroup)), UpdateAfter(typeof(First)), UpdateBefore(typeof(Last))]
    public sealed class BetweenBands : Probe;

    /// <summary>
    /// The target belongs to a different group, and a constraint cannot order members of two
    /// groups, so creating both is an error.
    /// </summary>
    [DisableAutoCreation, UpdateInGroup(typeof(OrderGroup)), UpdateAfter(typeof(Elsewhere))]
    public sealed class AfterElsewhere : Probe;

    /// <summary>
    /// Names no group and therefore lands in SimulationSystemGroup, as the expected error text
    /// shows.
    /// </summary>
    [DisableAutoCreation]
    public sealed class Elsewhere : Probe;

    [DisableAutoCreation, UpdateInGroup(typeof(OrderGroup)), UpdateAfter(typeof(CycleB))]
    public sealed class CycleA : Probe;

    [DisableAutoCreation, UpdateInGroup(typeof(OrderGroup)), UpdateAfter(typeof(CycleA))]
    public sealed class CycleB : Probe;

    /// <summary>
    /// Contradicts itself: OrderFirst puts it ahead of the middle band, where A stands.
    /// </summary>
    [DisableAutoCreation, UpdateInGroup(typeof(OrderGroup), OrderFirst = true), UpdateAfter(typeof(A))]
    public sealed class FirstAfterMiddle : Probe;

    [DisableAutoCreation, UpdateInGroup(typeof(OrderGroup)), UpdateAfter(typeof(NeverCreated))]
    public sealed class AfterOptional : Probe;

    [DisableAutoCreation, UpdateInGroup(typeof(OrderGroup))]
    public sealed class NeverCreated : Probe;

    /// <summary>
    /// Each row holds the creation list and the expected order. Among the systems whose
    /// predecessors have run, the smallest name goes next: for "A B BeforeA", A is blocked, so B
    /// runs, then BeforeA, then A.
    /// </summary>
    public static TheoryData<string, string> Orders => new()
    {
        // Members without constraints: by full type name.
        { "C B A", "A B C" },
        // A before-constraint moves a system ahead; the free ones keep name order around it.
        { "A B BeforeA", "B BeforeA A" },
        { "AfterC A C", "A C AfterC" },
        // Chains through several systems.
        { "A C AfterC AfterAfterCBeforeA", "C AfterC AfterAfterCBeforeA A" },
        // Bands: first, middle, last; constraints order inside a band.
        { "Last A First", "First A Last" },
        { "First FirstBeforeFirst B", "FirstBeforeFirst First B" },
        { "LastAfterLast Last A", "A Last LastAfterLast" },
        // A constraint across bands that the bands already satisfy.
        { "Last BetweenBands First", "First BetweenBands Last" },
        // A constraint on a system the world did not create is nothing to order.
        { "B AfterOptional", "AfterOptional B" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void MembersRunInTheirDeclaredOrderWithTiesByName(string created, string expected)
    {
        // Most lists are given out of their expected order, so merely keeping the creation order
        // would fail.
        using var world = World.Create("order", created.Split(' ').Select(TypeOf));
        var group = world.GetExistingSystem<OrderGroup>();
        Assert.Equal(expected, string.Join(' ', group.Systems.Select(s => s.GetType().Name)));
    }

    [Theory]
    [InlineData("CycleA CycleB", "cycle", "CycleA", "CycleB")]
    [InlineData("AfterElsewhere Elsewhere", "AfterElsewhere declares UpdateAfter(Elsewhere)", "SimulationSystemGroup", "OrderGroup")]
    [InlineData("A FirstAfterMiddle", "FirstAfterMiddle declares UpdateAfter(A)", "first", "A")]
    public void ImpossibleOrdersFailAtWorldCreationNamingTheSystems(string created, string part1, string part2, string part3)
    {
        // The error has to come from World.Create, before any update runs.
        var error = Assert.Throws<SystemOrderException>(() => World.Create("order", created.Split(' ').Select(TypeOf)));
        Assert.Contains(part1, error.Message);
        Assert.Contains(part2, error.Message);
        Assert.Contains(part3, error.Message);
    }

    [Fact]
    public void TheOrderIsTheSameInEveryWorldBuiltFromTheSameSystemsInAnyListOrder()
    {
        var names = "A B C BeforeA AfterC First Last LastAfterLast".Split(' ');
        string OrderOf(IEnumerable<string> list)
        {
            using var world = World.Create("order", list.Select(TypeOf));
            // Covers the update order of the whole world, not just OrderGroup, and uses full names
            // so that equal short names cannot hide a difference.
            return string.Join(' ', world.UpdateOrder().Select(s => s.GetType().FullName));
        }

        Assert.Equal(OrderOf(names), OrderOf(names.Reverse()));
    }

    [Fact]
    public void TheEnginePhasesRunInTheirFrameOrder()
    {
        // With no type list, the world gets the default systems; the comparison is exact, so a new
        // default member of the simulation group must be added here.
        using var world = World.Create("phases");
        var simulation = world.Simulation.Systems.Select(s => s.GetType().Name).ToList();
        Assert.Equal(
            ["FixedStepSimulationSystemGroup", "VariableRateSimulationSystemGroup", "TransformSystemGroup", "LateSimulationSystemGroup"],
            simulation);
    }

    /// <summary>
    /// GetNestedType without flags finds public nested types, so a probe must be public. A misspelt
    /// name throws ArgumentException, which ImpossibleOrders does not accept as its expected error.
    /// </summary>
    private static Type TypeOf(string name) => typeof(SystemOrderTests).GetNestedType(name) ?? throw new ArgumentException(name);
}
