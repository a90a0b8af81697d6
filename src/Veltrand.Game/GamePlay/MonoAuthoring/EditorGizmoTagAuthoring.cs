using Veltrand.Engine.Entities;

namespace Veltrand.GamePlay.MonoAuthoring;

/// <summary>
/// Marks an editor-only marker object of a track scene; bakes to EditorGizmoTagEcs.
/// </summary>
public sealed class EditorGizmoTagAuthoring : IComponentData
{
}
