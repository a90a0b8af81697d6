/*
 * Tests how a prefab batch is loaded, with the test itself playing the framework that delivers
 * templates. Request queues a batch through a command buffer, and a Step lets the system create
 * one load operation per unfilled item. Loaded then attaches a template to an operation, and the
 * next Step copies it into the batch's items and, once all are filled, tags the listener.
 * Operations must be read after the first Step, because the operations don't exist before it.
 */
using Veltrand.Core.Data;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Scenes;

namespace Veltrand.Game.Tests.Ecs.Core.Systems;

public sealed class PrefabBatchLoaderSystemTests : IDisposable
{
    private static readonly UInt128 Chassis = 0xc4a551;
    private static readonly UInt128 Rim = 0x4141;

    /// <summary>
    /// The world's name is the "[pbl]" prefix of the log lines that the tests compare, so renaming
    /// it breaks them.
    /// </summary>
    private readonly World _world = World.Create("pbl", [typeof(PrefabBatchLoaderSystem)]);
    private readonly CapturingLogSink _log = new();
    private readonly IDisposable _sink;

    /// <summary>
    /// Log lines go to the capturing sink until Dispose ends the scope, which keeps one test's
    /// lines out of the next.
    /// </summary>
    public PrefabBatchLoaderSystemTests() => _sink = Log.BeginScope(_log);

    private EntityManager Manager => _world.EntityManager;

    public void Dispose()
    {
        _sink.Dispose();
        _world.Dispose();
    }

    [Fact]
    public void A_batch_notifies_its_listener_once_every_template_is_in_and_one_load_fills_every_item_of_its_reference()
    {
        var listener = Manager.CreateEntity();
        var batch = Request(listener, "car batch of this test", Item("chassis", Chassis), Item("rim 0", Rim), Item("rim 1", Rim));
        Step();

        var operations = Operations(batch);
        Assert.Equal(3, operations.Length); // one per item, even for the same reference
        // The batch is the first entry of its own linked group. Operations relies on this when it
        // skips one entry.
        Assert.Equal(batch, Manager.GetBuffer<LinkedEntityGroup>(batch)[0].Value);

        // Only the first rim load completes here. It must fill items 1 and 2, which share its
        // reference, while the missing chassis still holds back the listener.
        var rimTemplate = Loaded(operations[1]);
        Step();
        var items = Manager.GetBuffer<PrefabBatchItemLoadRequestEcs>(batch);
        Assert.Equal(rimTemplate, items[1].Prefab);
        Assert.Equal(rimTemplate, items[2].Prefab);
        Assert.Equal(operations[1], items[2].PrefabHolder);
        Assert.False(Manager.HasComponent<BatchReadyTagEcs>(listener));
        Assert.False(Manager.HasComponent<LoadingPrefabEcs>(operations[1]));

        Loaded(operations[2]); // the second rim load finds its items done and changes nothing
        var chassisTemplate = Loaded(operations[0]);
        Step();

        Assert.True(Manager.HasComponent<BatchReadyTagEcs>(listener));
        Assert.True(Manager.HasComponent<PrefabBatchLoadFinishedEcs>(batch));
        // The holder is still the first rim operation, although the second has loaded since: a
        // filled item is not overwritten.
        Assert.Equal(operations[1], Manager.GetBuffer<PrefabBatchItemLoadRequestEcs>(batch)[2].PrefabHolder);
        // Looks the chassis up by its key; another overload takes the prefab reference.
        Assert.Equal(chassisTemplate, Manager.GetBuffer<PrefabBatchItemLoadRequestEcs>(batch).ResolvePrefab(Key("chassis"), "chassis"));
        Assert.Contains(_log.Lines, l => l.Message == "[pbl] prefab batch loaded: 'car batch of this test'");
        Assert.Single(_log.Lines, l => l.Message == "[pbl] loading prefab batch 'car batch of this test'");
    }

    [Fact]
    public void Two_loads_of_one_reference_in_the_same_update_notify_once()
    {
        var listener = Manager.CreateEntity();
        var batch = Request(listener, "two rims", Item("rim 0", Rim), Item("rim 1", Rim));
        Step();
        var operations = Operations(batch);
        // Both results are in place before the update, so the system meets the second when the
        // first has already completed the batch in the same pass.
        Loaded(operations[0]);
        Loaded(operations[1]);
        Step();

        Assert.True(Manager.HasComponent<BatchReadyTagEcs>(listener));
        Assert.Equal(operations[0], Manager.GetBuffer<PrefabBatchItemLoadRequestEcs>(batch)[1].PrefabHolder);
        Assert.Single(_log.Lines, l => l.Message == "[pbl] prefab batch loaded: 'two rims'");
    }

    [Fact]
    public void A_load_that_arrives_after_another_filled_its_whole_batch_stops_waiting_and_notifies_nothing_more()
    {
        var listener = Manager.CreateEntity();
        var batch = Request(listener, "late rim", Item("rim 0", Rim), Item("rim 1", Rim));
        Step();
        var operations = Operations(batch);
        var template = Loaded(operations[0]);
        Step();
        // The batch was finished by the previous step, so this result has no item left to fill.
        // Its operation must lose the loading component but stay alive, as the batch still owns
        // it.
        Loaded(operations[1]);
        Step();

        Assert.False(Manager.HasComponent<LoadingPrefabEcs>(operations[1]));
        Assert.True(Manager.Exists(operations[1]));
        Assert.Equal(template, Manager.GetBuffer<PrefabBatchItemLoadRequestEcs>(batch)[1].Prefab);
        Assert.Single(_log.Lines, l => l.Message == "[pbl] prefab batch loaded: 'late rim'");
    }

    [Fact]
    public void Destroying_a_batch_takes_its_operations_and_a_late_load_of_a_lost_batch_destroys_itself()
    {
        // A null listener is accepted here, as this test never completes the batch.
        var batch = Request(Entity.Null, "lost", Item("chassis", Chassis));
        Step();
        var operation = Operations(batch)[0];
        // The operation goes with the batch because it is in the batch's linked group.
        Manager.DestroyEntity(batch);
        Assert.False(Manager.Exists(operation));

        // A real operation would have died with its batch, so the late load is built by hand, with
        // a request that points at the destroyed entity.
        var orphan = Manager.CreateEntity();
        Manager.AddComponent(orphan, new LoadingPrefabEcs { BatchRequest = batch });
        Manager.AddComponent(orphan, new TemplateLoadRequest { ContentId = Chassis });
        Manager.AddComponent(orphan, new TemplateLoadResult { Template = Manager.CreateEntity() });
        Step();

        Assert.False(Manager.Exists(orphan));
    }

    [Fact]
    public void A_batch_with_nothing_left_to_load_finishes_at_once()
    {
        var listener = Manager.CreateEntity();
        var already = Item("rim 0", Rim);
        // An item whose prefab is already set needs no operation, so the batch is complete on its
        // first update.
        already.Prefab = Manager.CreateEntity();
        var batch = Request(listener, "ready", already);
        Step();

        Assert.Empty(Operations(batch));
        Assert.True(Manager.HasComponent<BatchReadyTagEcs>(listener));
        Assert.True(Manager.HasComponent<PrefabBatchLoadFinishedEcs>(batch));
    }

    [Fact]
    public void Resolving_by_reference_or_key_finds_the_first_match_and_an_unknown_or_zero_key_logs_and_gives_null()
    {
        var batch = Manager.CreateEntity();
        var items = Manager.AddBuffer<PrefabBatchItemLoadRequestEcs>(batch);
        var first = Manager.CreateEntity();
        var unkeyed = Item("no key", Chassis);
        // An item that itself has the zero key comes first, to show that a zero key is refused and
        // not matched against it.
        unkeyed.Key = Id128.Zero;
        items.Add(unkeyed);
        items.Add(Item("rim 0", Rim) with { Prefab = first });
        items.Add(Item("rim 1", Rim));

        // Items 1 and 2 both have this reference but only the first has a prefab, so the result
        // shows which one was taken.
        Assert.Equal(first, items.ResolvePrefab(Rim, "rim"));
        Assert.Equal(Entity.Null, items.ResolvePrefab(Id128.Zero, "nobody"));
        Assert.Equal(Entity.Null, items.ResolvePrefab(Key("roof"), "roof"));
        Assert.Equal(Entity.Null, items.ResolvePrefab((UInt128)0x700f, "roof template"));

        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message == "[pbl] Prefab reference is not resolved 'nobody: " + Id128.Zero + "'");
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message == "[pbl] Prefab reference is not resolved 'roof template: 0000000000000000000000000000700f'");
    }

    private Entity Request(Entity listener, string name, params PrefabBatchItemLoadRequestEcs[] prefabs)
    {
        // The entity returned by the buffer is valid in the world after playback, so it can be
        // handed to the test directly.
        var buffer = _world.RentCommandBuffer();
        var batch = buffer.CreateEntity();
        buffer.RequestLoadPrefabs<BatchReadyTagEcs>(batch, listener, prefabs, name);
        buffer.Playback();
        buffer.Dispose();
        return batch;
    }

    /// <summary>
    /// Skips the batch itself. The entities are copied into an array, so the result stays usable
    /// after later changes to the world.
    /// </summary>
    private Entity[] Operations(Entity batch) =>
        [.. Manager.GetBuffer<LinkedEntityGroup>(batch).AsSpan().ToArray().Skip(1).Select(l => l.Value)];

    /// <summary>Plays the framework: the operation's template is in the world.</summary>
    private Entity Loaded(Entity operation)
    {
        var template = Manager.CreateEntity();
        Manager.AddComponent(operation, new TemplateLoadResult { Template = template });
        return template;
    }

    private void Step() => _world.Update(1d / 60);

    private static PrefabBatchItemLoadRequestEcs Item(string name, UInt128 reference) =>
        new() { Key = Key(name), Name = name, PrefabReference = reference };

    /// <summary>
    /// String hashes differ between processes, so a key is stable only within one run and must not
    /// be written out as a literal. The low bit is forced on.
    /// </summary>
    private static Id128 Key(string name) => new((uint)name.GetHashCode(StringComparison.Ordinal) | 1, 0, 0, 1);

    /// <summary>
    /// Passed as the type argument of the request; its presence on the listener is the
    /// notification.
    /// </summary>
    private struct BatchReadyTagEcs : IComponentData
    {
    }
}
