using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>Settings singleton for debugging; read by nothing.</summary>
public struct CarDebugSettingsEcs : IComponentData
{
    public bool ShowSideImpulse;
}
