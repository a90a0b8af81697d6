/*
 * Computes the update order of one group's members from the attributes on their types. Sort gives
 * each type a band, then turns the before/after attributes into edges, held as a successor set and
 * a count of unplaced predecessors per type. It then empties the bands in turn, placing the lowest
 * name whose count is zero. Members left with a higher count mean a cycle, which FindCycle spells
 * out for the exception. Nothing is kept between calls, and the member list passed in is not
 * changed.
 */
using System.Reflection;

namespace Veltrand.Engine.Entities;

/// <summary>
/// Orders the members of one group: first band, middle band, last band; inside a band a topological order
/// of the before/after constraints with ties broken by the type's full name (ordinal), so the order is the
/// same in every step and every run.
/// </summary>
internal static class SystemSorter
{
    /// <summary>
    /// The declaration order matters: bands are compared with &lt; and &gt;, so First must stay
    /// below Middle and Middle below Last.
    /// </summary>
    private enum Band
    {
        First,
        Middle,
        Last,
    }

    /// <param name="groupType">The group being sorted, for messages.</param>
    /// <param name="members">The group's members.</param>
    /// <param name="groupOf">The group type of every system in the world, to tell "elsewhere" from "not created".</param>
    public static List<SystemBase> Sort(Type groupType, IReadOnlyList<SystemBase> members, IReadOnlyDictionary<Type, Type?> groupOf)
    {
        var byType = members.ToDictionary(m => m.GetType());
        var bands = members.ToDictionary(m => m.GetType(), m => BandOf(m.GetType()));
        var successors = members.ToDictionary(m => m.GetType(), _ => new SortedSet<string>(StringComparer.Ordinal));
        var incoming = members.ToDictionary(m => m.GetType(), _ => 0);
        // The sorted sets hold names, so this leads back to the type. Two members with the same
        // full name, say from two assemblies, would throw here.
        var byName = members.ToDictionary(m => Key(m.GetType()), m => m.GetType(), StringComparer.Ordinal);

        void AddEdge(Type declaring, Type before, Type after, string relation, Type other)
        {
            if (!byType.ContainsKey(other))
            {
                if (groupOf.TryGetValue(other, out var otherGroup))
                {
                    throw new SystemOrderException(
                        $"{declaring.Name} declares {relation}({other.Name}), but {other.Name} is in {otherGroup?.Name ?? "no group"}, not in {groupType.Name} with {declaring.Name}.");
                }

                // A constraint on a system this world did not create (an optional one) has nothing to order.
                return;
            }

            if (other == declaring)
            {
                throw new SystemOrderException($"{declaring.Name} declares {relation}({other.Name}) on itself.");
            }

            var beforeBand = bands[before];
            var afterBand = bands[after];
            if (beforeBand > afterBand)
            {
                throw new SystemOrderException(
                    $"{declaring.Name} declares {relation}({other.Name}), which contradicts their bands in {groupType.Name}: {before.Name} is {Describe(beforeBand)} and {after.Name} is {Describe(afterBand)}.");
            }

            // The bands already settle this pair, so no edge is stored and the counts cover
            // predecessors in the same band only.
            if (beforeBand < afterBand)
            {
                return;
            }

            // When A declares it runs before B and B that it runs after A, the same edge arrives
            // twice. Add returns false the second time, so B's count stays 1; at 2 it would never
            // reach zero and would look like a cycle.
            if (successors[before].Add(Key(after)))
            {
                incoming[after]++;
            }
        }

        foreach (var member in members)
        {
            var type = member.GetType();
            foreach (var attribute in type.GetCustomAttributes<UpdateBeforeAttribute>())
            {
                AddEdge(type, type, attribute.SystemType, "UpdateBefore", attribute.SystemType);
            }

            foreach (var attribute in type.GetCustomAttributes<UpdateAfterAttribute>())
            {
                AddEdge(type, attribute.SystemType, type, "UpdateAfter", attribute.SystemType);
            }
        }

        var order = new List<SystemBase>(members.Count);
        foreach (var band in new[] { Band.First, Band.Middle, Band.Last })
        {
            // Types with nothing left to wait for. With A before C and B unconstrained, this
            // starts as A, B; placing A adds C, and the result is A, B, C.
            var ready = new SortedSet<string>(
                members.Select(m => m.GetType()).Where(t => bands[t] == band && incoming[t] == 0).Select(Key),
                StringComparer.Ordinal);
            var inBand = members.Count(m => bands[m.GetType()] == band);
            var placed = 0;
            while (ready.Count > 0)
            {
                var next = ready.Min!;
                ready.Remove(next);
                var type = byName[next];
                order.Add(byType[type]);
                placed++;
                foreach (var successor in successors[type])
                {
                    var successorType = byName[successor];
                    if (--incoming[successorType] == 0)
                    {
                        ready.Add(successor);
                    }
                }
            }

            // Types on a cycle, or behind one, never reach zero and so never enter the ready set.
            if (placed < inBand)
            {
                var stuck = members.Select(m => m.GetType()).Where(t => bands[t] == band && incoming[t] > 0).ToList();
                throw new SystemOrderException($"Order constraints in {groupType.Name} form a cycle: {FindCycle(stuck, successors, byName)}.");
            }
        }

        return order;
    }

    private static string FindCycle(List<Type> stuck, Dictionary<Type, SortedSet<string>> successors, Dictionary<string, Type> byName)
    {
        // Every node left over has a left-over predecessor, so walking predecessors must close a loop.
        var stuckSet = stuck.ToHashSet();
        var path = new List<Type>();
        var current = stuck.OrderBy(Key, StringComparer.Ordinal).First();
        while (!path.Contains(current))
        {
            path.Add(current);
            var node = current;
            current = stuck.Where(t => successors[t].Contains(Key(node))).OrderBy(Key, StringComparer.Ordinal).First();
        }

        // Say B and C each precede the other, and C precedes A. The walk starts at A, steps back
        // to C, then B, then meets C again. Skipping to C drops A, and as the walk ran backwards,
        // Reverse restores run order: C -> B -> C.
        var cycle = path.Skip(path.IndexOf(current)).Append(current).Reverse();
        return string.Join(" -> ", cycle.Select(t => t.Name));
    }

    private static Band BandOf(Type type)
    {
        // OrderFirst wins when both flags are set; a type without the attribute falls in the
        // middle band.
        var placement = type.GetCustomAttribute<UpdateInGroupAttribute>();
        return placement?.OrderFirst == true ? Band.First : placement?.OrderLast == true ? Band.Last : Band.Middle;
    }

    private static string Describe(Band band) => band switch
    {
        Band.First => "first",
        Band.Last => "last",
        _ => "neither first nor last",
    };

    private static string Key(Type type) => type.FullName ?? type.Name;
}
