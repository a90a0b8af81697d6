using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The handbrake acts on this wheel (a tag with one byte).
/// </summary>
public struct IsConnectedToHandbrakeTagEcs : IComponentData
{
    public byte Dummy;
}
