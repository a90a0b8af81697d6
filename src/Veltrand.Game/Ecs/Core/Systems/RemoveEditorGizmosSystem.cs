using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>Gathers the editor-only marker entities each update and lets them be: they stay in the world, harmless.</summary>
[UpdateInGroup(typeof(CarInitializationSystemGroup))]
public sealed class RemoveEditorGizmosSystem : SystemBase
{
    private readonly List<Entity> _scratch = [];
    private EntityQuery _gizmos = null!;

    protected override void OnCreate()
    {
        _gizmos = Query().WithAll<EditorGizmoTagEcs>().Build();
        RequireForUpdate(_gizmos);
    }

    protected override void OnUpdate()
    {
        _gizmos.CopyEntitiesTo(_scratch);
        _scratch.Clear();
    }
}
