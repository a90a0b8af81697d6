using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Baked on spawn points; the car description is filled at run time.
/// </summary>
public struct SpawnPointEcs : IComponentData
{
    public CarDesc CarDesc;

    public bool CameraFocus;
}
