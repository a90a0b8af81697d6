using System.Runtime.CompilerServices;
using Veltrand.CoreGamePlay.Ecs.Components;
using Veltrand.Ecs;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;

namespace Veltrand.CoreGamePlay.GameStates;

public abstract partial class GameState
{
    // Tag entities recorded but perhaps not yet played back, per world, so a removal recorded in the same
    // frame removes them too and a tag never outlives its state.
    private static readonly ConditionalWeakTable<World, List<(Type Tag, Entity Entity)>> PendingTags = new();

    /// <summary>The simulation world the state's tags go to: the running race's.</summary>
    protected virtual World? EcsWorld => DefaultWorld.Current;

    /// <summary>
    /// Records the creation of one entity carrying <see cref="GameStateEcs"/> and <typeparamref name="T"/> into the
    /// world's end-of-simulation command buffer; it exists once that buffer has played back.
    /// </summary>
    public void AddEcsSingletonTag<T>()
        where T : struct, IComponentData
    {
        var world = TagWorld<T>();
        if (world == null)
        {
            return;
        }

        var buffer = world.EndSimulationCommandBuffer;
        var entity = buffer.CreateEntity();
        buffer.AddComponent<GameStateEcs>(entity);
        buffer.AddComponent<T>(entity);
        PendingTags.GetOrCreateValue(world).Add((typeof(T), entity));
    }

    /// <summary>
    /// Records the destruction of every entity carrying <typeparamref name="T"/>: those that exist now and those
    /// whose creation is still waiting in the command buffer.
    /// </summary>
    public void RemoveEcsSingletonTag<T>()
        where T : struct, IComponentData
    {
        var world = TagWorld<T>();
        if (world == null)
        {
            return;
        }

        var buffer = world.EndSimulationCommandBuffer;
        var manager = world.EntityManager;
        foreach (var entity in manager.Query().WithAll<T>().Build())
        {
            buffer.DestroyEntity(entity);
        }

        if (PendingTags.TryGetValue(world, out var pending))
        {
            for (var i = pending.Count - 1; i >= 0; i--)
            {
                var (tag, entity) = pending[i];
                if (tag != typeof(T))
                {
                    continue;
                }

                if (!manager.Exists(entity))
                {
                    buffer.DestroyEntity(entity);
                }

                pending.RemoveAt(i);
            }
        }
    }

    private World? TagWorld<T>()
    {
        var world = EcsWorld;
        if (world == null || world.IsDisposed)
        {
            Log.Error($"No simulation world for the game-state tag {typeof(T).Name} of '{GetType().Name}'");
            return null;
        }

        return world;
    }
}
