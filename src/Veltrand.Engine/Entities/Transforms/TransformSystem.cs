namespace Veltrand.Engine.Entities.Transforms;

/// <summary>
/// Computes <see cref="LocalToWorld"/> for every entity with a <see cref="LocalTransform"/>, parents before
/// children, so a wheel under its car follows the car. Allocation-free.
/// </summary>
[UpdateInGroup(typeof(TransformSystemGroup))]
public sealed class TransformSystem : SystemBase
{
    // Deeper chains are a parent cycle; the rest of the chain is taken as the world.
    private const int MaxDepth = 64;

    private EntityQuery _query = null!;
    private ComponentLookup<LocalTransform> _local;
    private ComponentLookup<LocalToWorld> _world;
    private ComponentLookup<Parent> _parent;
    private BitSet _done = null!;
    private int[] _chain = [];

    protected override void OnCreate()
    {
        _query = Query().WithAll<LocalTransform, LocalToWorld>().Build();
        _local = GetComponentLookup<LocalTransform>();
        _world = GetComponentLookup<LocalToWorld>();
        _parent = GetComponentLookup<Parent>();
        _done = new BitSet(World.Options.MaxEntities);
        _chain = new int[MaxDepth];
    }

    protected override void OnUpdate()
    {
        // Only entities below the high-water mark were ever marked.
        _done.ClearBelow(EntityManager.HighWater);
        foreach (var entity in _query)
        {
            ComputeOnce(entity);
        }
    }

    /// <summary>
    /// Updates one entity and its ancestors now (for systems that need a fresh world transform mid-step). An
    /// entity without both transform components is left alone.
    /// </summary>
    public void Compute(Entity entity)
    {
        if (!_local.HasComponent(entity) || !_world.HasComponent(entity))
        {
            return;
        }

        // The marks of the last transform update say nothing about what moved since.
        _done.ClearBelow(EntityManager.HighWater);
        ComputeOnce(entity);
    }

    private void ComputeOnce(Entity entity)
    {
        if (_done.Get(entity.Index))
        {
            return;
        }

        // Walk up to the first ancestor that is done or has no parent, then fill in downwards.
        var depth = 0;
        var current = entity;
        while (true)
        {
            _chain[depth++] = current.Index;
            if (depth == MaxDepth || !_parent.HasComponent(current))
            {
                break;
            }

            var parent = _parent.GetRefUnchecked(current).Value;
            if (!_world.HasComponent(parent) || _done.Get(parent.Index))
            {
                break;
            }

            if (!_local.HasComponent(parent))
            {
                break;
            }

            current = parent;
        }

        for (var i = depth - 1; i >= 0; i--)
        {
            var e = EntityManager.EntityAt(_chain[i]);
            var matrix = _local.GetRefUnchecked(e).ToMatrix();
            if (_parent.HasComponent(e))
            {
                var parent = _parent.GetRefUnchecked(e).Value;
                if (_world.HasComponent(parent))
                {
                    matrix *= _world.GetRefUnchecked(parent).Value;
                }
            }

            _world.GetRefUnchecked(e).Value = matrix;
            _done.Set(e.Index, true);
        }
    }
}
