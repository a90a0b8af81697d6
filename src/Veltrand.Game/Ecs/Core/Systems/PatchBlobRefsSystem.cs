using Veltrand.Core.Data;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Marks every single-blob entity (<see cref="DataBlobRefEcs"/>) as patched. Blob references hold ids, not
/// addresses, so nothing needs patching: the system ships for completeness and the default world leaves it out.
/// </summary>
[DisableAutoCreation]
[UpdateInGroup(typeof(SimulationSystemGroup), OrderFirst = true)]
public sealed class PatchBlobRefsSystem : SystemBase
{
    private EntityQuery _unpatched = null!;

    /// <summary>Changes one element of a blob array in place.</summary>
    public delegate void Patcher<T>(ref T element);

    /// <summary>Calls <paramref name="patcher"/> on each element of <paramref name="array"/> in order.</summary>
    public static void PatchArray<T>(Span<T> array, Patcher<T> patcher)
    {
        ArgumentNullException.ThrowIfNull(patcher);
        for (var i = 0; i < array.Length; i++)
        {
            patcher(ref array[i]);
        }
    }

    protected override void OnCreate()
    {
        _unpatched = Query().WithAll<DataBlobRefEcs>().WithNone<PatchedBlobRefEcs>().Build();
        RequireForUpdate(_unpatched);
    }

    protected override void OnUpdate()
    {
        var buffer = World.RentCommandBuffer();
        try
        {
            foreach (var entity in _unpatched)
            {
                buffer.AddComponent<PatchedBlobRefEcs>(entity);
            }

            buffer.Playback();
        }
        finally
        {
            buffer.Dispose();
        }
    }
}
