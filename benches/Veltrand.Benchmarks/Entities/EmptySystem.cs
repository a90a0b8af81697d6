using Veltrand.Engine.Entities;

namespace Veltrand.Benchmarks.Entities;

/// <summary>A fixed-step system that does nothing; closed over different <see cref="Slot{T}"/> depths to get distinct types.</summary>
[UpdateInGroup(typeof(FixedStepSimulationSystemGroup))]
public sealed class EmptySystem<TSlot> : SystemBase
{
    protected override void OnUpdate()
    {
    }

    /// <summary><paramref name="count"/> empty systems of distinct types.</summary>
    public static IEnumerable<SystemBase> Create(int count)
    {
        var slot = typeof(int);
        for (var i = 0; i < count; i++)
        {
            slot = typeof(Slot<>).MakeGenericType(slot);
            yield return (SystemBase)Activator.CreateInstance(typeof(EmptySystem<>).MakeGenericType(slot))!;
        }
    }
}
