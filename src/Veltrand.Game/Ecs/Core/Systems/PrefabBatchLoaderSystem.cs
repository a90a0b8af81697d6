using System.Globalization;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Scenes;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Loads batches of entity templates. A new batch gets one operation entity per template still to load,
/// each asking the framework for its template; as templates arrive they fill every waiting item of the same
/// reference, and when every item is in the batch's listener is notified and the batch is marked finished.
/// The operations sit in the batch's linked group, so destroying the batch lets its templates go.
/// Per frame in the simulation phase, never paused; structural changes through a private command buffer
/// played back at the end of the update.
/// </summary>
public sealed class PrefabBatchLoaderSystem : SystemBase
{
    private EntityQuery _newBatches = null!;
    private EntityQuery _loadedOperations = null!;

    protected override void OnCreate()
    {
        _newBatches = Query()
            .WithAll<PrefabBatchLoadRequestEcs, PrefabBatchItemLoadRequestEcs>()
            .WithNone<LoadingPrefabEcs, PrefabBatchLoadFinishedEcs>()
            .Build();
        _loadedOperations = Query().WithAll<LoadingPrefabEcs, TemplateLoadRequest, TemplateLoadResult>().Build();
    }

    protected override void OnUpdate()
    {
        // Once the cars are built a race has nothing to load: no buffer to rent and play back every frame.
        if (_newBatches.IsEmpty && _loadedOperations.IsEmpty)
        {
            return;
        }

        var buffer = World.RentCommandBuffer();
        try
        {
            StartNewBatches(buffer);
            FillLoadedItems(buffer);
            buffer.Playback();
        }
        finally
        {
            buffer.Dispose();
        }
    }

    private void StartNewBatches(EntityCommandBuffer buffer)
    {
        var manager = EntityManager;
        foreach (var batch in _newBatches)
        {
            var request = manager.GetComponent<PrefabBatchLoadRequestEcs>(batch);
            buffer.AddComponent(batch, new LoadingPrefabEcs { BatchRequest = batch, Callback = request.Callback });
            if (!manager.HasBuffer<LinkedEntityGroup>(batch))
            {
                buffer.AppendToBuffer(batch, new LinkedEntityGroup(batch));
            }

            var operations = 0;
            foreach (ref readonly var item in manager.GetBuffer<PrefabBatchItemLoadRequestEcs>(batch).AsSpan())
            {
                if (!item.Prefab.IsNull)
                {
                    continue;
                }

                var operation = buffer.CreateEntity();
                Log.Info(string.Format(CultureInfo.InvariantCulture, "[pbl] created op: op={0}, ref={1}", operation, item.PrefabReference.ToString("x32", CultureInfo.InvariantCulture)));
                buffer.AddComponent(operation, new TemplateLoadRequest { ContentId = item.PrefabReference });
                buffer.AddComponent(operation, new LoadingPrefabEcs { BatchRequest = batch, Callback = request.Callback });
                buffer.AppendToBuffer(batch, new LinkedEntityGroup(operation));
                operations++;
            }

            // Nothing left to load would leave the batch waiting for ever: it is finished at once.
            if (operations == 0)
            {
                Finish(buffer, batch, request.Name, request.Callback);
            }
        }
    }

    private void FillLoadedItems(EntityCommandBuffer buffer)
    {
        var manager = EntityManager;
        foreach (var operation in _loadedOperations)
        {
            var loading = manager.GetComponent<LoadingPrefabEcs>(operation);
            var batch = loading.BatchRequest;
            if (!manager.Exists(batch) || !manager.HasBuffer<PrefabBatchItemLoadRequestEcs>(batch))
            {
                buffer.DestroyEntity(operation);
                continue;
            }

            var items = manager.GetBuffer<PrefabBatchItemLoadRequestEcs>(batch).AsSpan();
            if (CountDone(items) == items.Length)
            {
                // Another load of the same reference filled its items: it waits for nothing any more, and would
                // otherwise be looked at again in every frame of the race.
                buffer.RemoveComponent<LoadingPrefabEcs>(operation);
                continue;
            }

            var requested = manager.GetComponent<TemplateLoadRequest>(operation).ContentId;
            var template = manager.GetComponent<TemplateLoadResult>(operation).Template;
            foreach (ref var item in items)
            {
                if (item.Finished || item.PrefabReference != requested)
                {
                    continue;
                }

                item.Prefab = template;
                item.PrefabHolder = operation;
                item.Finished = true;
                Log.Info(string.Format(CultureInfo.InvariantCulture, "[pbl] prefab loaded: '{0}', prefab={1}, op={2}", item.Name, template, operation));
            }

            if (CountDone(items) == items.Length)
            {
                var request = manager.GetComponent<PrefabBatchLoadRequestEcs>(batch);
                Finish(buffer, batch, request.Name, request.Callback);
            }

            buffer.RemoveComponent<LoadingPrefabEcs>(operation);
        }
    }

    private static int CountDone(Span<PrefabBatchItemLoadRequestEcs> items)
    {
        var done = 0;
        foreach (ref readonly var item in items)
        {
            if (item.Finished || !item.Prefab.IsNull)
            {
                done++;
            }
        }

        return done;
    }

    private static void Finish(EntityCommandBuffer buffer, Entity batch, string name, Callback callback)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[pbl] prefab batch loaded: '{0}'", name));
        callback.Notify(buffer);
        buffer.AddComponent<PrefabBatchLoadFinishedEcs>(batch);
    }
}
