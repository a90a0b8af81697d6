/*
 * Builds a world's system tree from a flat list of systems. Build collects the instances, Register
 * stores them by type, adds missing groups and links members to their groups, SortTree orders the
 * groups from the phases down, and only then do the create steps run. Sorting reads the links, and
 * both the loop check and the create steps walk the sorted tree, so this order must hold. Register
 * and Sort also serve AddSystem on a world already built.
 */
using System.Reflection;

namespace Veltrand.Engine.Entities;

public sealed partial class World
{
    private static readonly Type[] Phases = [typeof(InitializationSystemGroup), typeof(SimulationSystemGroup), typeof(PresentationSystemGroup)];
    /// <summary>
    /// Scanned once, when the first world is built, and shared by later ones.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<Type>> EngineSystemTypes = new(() => FindSystemTypes(typeof(World).Assembly));

    private void Build(IEnumerable<SystemBase> systems)
    {
        var engineTypes = EngineSystemTypes.Value;
        var all = Phases.Concat(engineTypes).Select(t => (SystemBase)Activator.CreateInstance(t)!).ToList();
        var given = systems.ToList();
        // A given instance of a phase or engine type is dropped in favour of the one made above.
        // Other duplicates reach Register, which throws.
        all.AddRange(given.Where(s => !Phases.Contains(s.GetType()) && !engineTypes.Contains(s.GetType())));
        var created = Register(all);
        foreach (var phase in Phases)
        {
            SortTree((ComponentSystemGroup)_systems[phase]);
        }

        // Each system has one group and a phase has none, so with A in B and B in A neither hangs
        // below a phase. The walk cannot enter such a loop, and its members are missing from this
        // set.
        var reachable = UpdateOrder().ToHashSet();
        var lost = _creationOrder.FirstOrDefault(s => !reachable.Contains(s));
        if (lost is not null)
        {
            throw new SystemOrderException($"{lost.GetType().Name} is in a loop of groups ({lost.Group?.GetType().Name} contains itself through its parents) and would never update.");
        }

        // Every system exists before any create step runs, so a create step may look up any other system.
        foreach (var system in UpdateOrder())
        {
            if (created.Contains(system))
            {
                system.Create(this);
            }
        }
    }

    /// <summary>Every system in the order a frame would reach it, phases first.</summary>
    public IEnumerable<SystemBase> UpdateOrder()
    {
        IEnumerable<SystemBase> Walk(SystemBase system)
        {
            yield return system;
            if (system is ComponentSystemGroup group)
            {
                foreach (var member in group.Systems.SelectMany(Walk))
                {
                    yield return member;
                }
            }
        }

        return Phases.Select(p => _systems[p]).SelectMany(Walk);
    }

    private List<SystemBase> Register(List<SystemBase> systems)
    {
        var added = new List<SystemBase>();
        var pending = new Queue<SystemBase>(systems);
        while (pending.Count > 0)
        {
            var system = pending.Dequeue();
            var type = system.GetType();
            if (_systems.ContainsKey(type))
            {
                throw new ArgumentException($"World '{Name}' has a {type.Name} already.");
            }

            _systems.Add(type, system);
            _creationOrder.Add(system);
            added.Add(system);
            // Phases are the roots. SimulationSystemGroup carries no group attribute, so
            // GroupTypeOf would default it to itself and throw.
            if (Phases.Contains(type))
            {
                continue;
            }

            var groupType = GroupTypeOf(type);
            if (!_systems.ContainsKey(groupType) && !pending.Any(p => p.GetType() == groupType))
            {
                if (groupType.IsAbstract || groupType.GetConstructor(Type.EmptyTypes) is null)
                {
                    throw new SystemOrderException($"{type.Name} updates in {groupType.Name}, which cannot be created.");
                }

                // Queued rather than stored directly, so that this loop also finds or creates the
                // new group's own parent.
                pending.Enqueue((SystemBase)Activator.CreateInstance(groupType)!);
            }
        }

        // Linking waits until the queue is empty, as a member may be registered before its group.
        // It covers new systems only, so earlier members are not added twice.
        foreach (var system in added.Where(s => !Phases.Contains(s.GetType())))
        {
            var group = (ComponentSystemGroup)_systems[GroupTypeOf(system.GetType())];
            system.Group = group;
            group.Members.Add(system);
        }

        return added;
    }

    private static Type GroupTypeOf(Type type)
    {
        var groupType = type.GetCustomAttribute<UpdateInGroupAttribute>()?.GroupType ?? typeof(SimulationSystemGroup);
        if (!typeof(ComponentSystemGroup).IsAssignableFrom(groupType))
        {
            throw new SystemOrderException($"{type.Name} updates in {groupType.Name}, which is not a system group.");
        }

        if (groupType == type)
        {
            throw new SystemOrderException($"{type.Name} updates in itself.");
        }

        return groupType;
    }

    private void SortTree(ComponentSystemGroup group)
    {
        Sort(group);
        foreach (var member in group.Members.OfType<ComponentSystemGroup>())
        {
            SortTree(member);
        }
    }

    private void Sort(ComponentSystemGroup group)
    {
        // Covers the whole world, so the sorter can tell a constraint on another group's system,
        // which is an error, from one on an absent system, which it ignores.
        var groupOf = _systems.ToDictionary(p => p.Key, p => p.Value.Group?.GetType());
        group.SetOrder(SystemSorter.Sort(group.GetType(), group.Members, groupOf));
    }
}
