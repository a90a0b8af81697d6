using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>Tag beside <see cref="GameEventSenderEcs"/>; systems that send events require it.</summary>
public struct GameEventSenderTagEcs : IComponentData
{
}
