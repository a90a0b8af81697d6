using Veltrand.Ecs.Blobs;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Marks a bot and holds its profile.
/// </summary>
public struct CarBotEcs : IComponentData
{
    public BlobRef<BotProfileBlob> BotData;
}
