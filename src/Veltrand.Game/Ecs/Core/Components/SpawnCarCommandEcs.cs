using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;

namespace Veltrand.Ecs.Core.Components;

/// <summary>On a command entity: build this car here and tell <see cref="Callback"/> when it exists.</summary>
public struct SpawnCarCommandEcs : IComponentData
{
    public CarDesc CarDesc;

    /// <summary>The spawn transform (world).</summary>
    public LocalTransform LocalTransform;

    public bool CameraFocus;

    public Callback Callback;
}
