using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>Marks editor-only marker objects of the track scenes.</summary>
public struct EditorGizmoTagEcs : IComponentData
{
}
