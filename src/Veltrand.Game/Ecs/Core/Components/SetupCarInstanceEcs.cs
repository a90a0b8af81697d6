using Veltrand.Ecs.Blobs;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>One-shot set-up values of a new car, removed at the end of the build group.</summary>
public struct SetupCarInstanceEcs : IComponentData
{
    public CarDesc CarDesc;

    public BlobRef<CarBlob> CarId;

    /// <summary>The car blob's mass, kg.</summary>
    public float Mass;

    public Entity ChassisBody;

    public Callback Callback;
}
