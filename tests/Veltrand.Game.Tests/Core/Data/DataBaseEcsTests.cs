/*
 * Tests DataBaseEcs.FindDataBlob, which looks up a blob by id in an index stored on an entity. The
 * index is a pair of parallel buffers, one with ids and one with the matching blob entries. The
 * Index helper builds both in ascending id order and returns the blobs, so tests can check that
 * the very same object comes back. Failed lookups return a reference that is not created instead
 * of throwing.
 */
using Veltrand.Core.Data;
using Veltrand.Ecs.Blobs;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Game.Tests.Ecs;

namespace Veltrand.Game.Tests.Core.Data;

public sealed class DataBaseEcsTests : IDisposable
{
    /// <summary>
    /// The ids leave gaps between them, so that a lookup can miss below, between and above the
    /// stored ones.
    /// </summary>
    private static readonly Id128 Low = new(0, 0, 0, 1);
    private static readonly Id128 Mid = new(0, 0, 0, 5);
    private static readonly Id128 High = new(0, 0, 0, 9);
    private readonly World _world = World.Create("Blob index", Array.Empty<Type>());

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The misses cover below the first id (0), both gaps (3 and 7) and above the last (10).
    /// </summary>
    public static TheoryData<Id128, bool> Lookups => new()
    {
        { Low, true },
        { Mid, true },
        { High, true },
        { new Id128(0, 0, 0, 0), false },
        { new Id128(0, 0, 0, 3), false },
        { new Id128(0, 0, 0, 7), false },
        { new Id128(0, 0, 0, 10), false },
        { new Id128(1, 0, 0, 5), false }, // differs from Mid only in the first word
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Finds_stored_ids_and_rejects_every_other(Id128 id, bool found)
    {
        var (index, blobs) = Index(Low, Mid, High);
        var result = DataBaseEcs.FindDataBlob<EngineBlob>(_world.EntityManager, index, id);
        Assert.Equal(found, result.IsCreated);
        if (found)
        {
            Assert.Same(blobs[id], result.Value);
        }
    }

    [Fact]
    public void A_one_entry_index_finds_its_id_only()
    {
        var (index, _) = Index(Mid);
        Assert.True(DataBaseEcs.FindDataBlob<EngineBlob>(_world.EntityManager, index, Mid).IsCreated);
        Assert.False(DataBaseEcs.FindDataBlob<EngineBlob>(_world.EntityManager, index, Low).IsCreated);
        Assert.False(DataBaseEcs.FindDataBlob<EngineBlob>(_world.EntityManager, index, High).IsCreated);
    }

    [Fact]
    public void Ids_sort_by_the_fourth_word_first()
    {
        // Listed in the expected order. (9, 0, 0, 1) comes first because its fourth word is
        // smallest, despite the 9; among those ending in 2 the third word decides next, then the
        // first word puts 0 before 5.
        Id128[] ids = [new(9, 0, 0, 1), new(0, 0, 0, 2), new(5, 0, 0, 2), new(0, 0, 1, 2), new(0, 0, 0, 3)];
        // Reversing the ids first means that the right order can only come from the sort.
        var shuffled = ids.Reverse().Select(i => new DataBlobItemHashEcs(i)).ToArray();
        Array.Sort(shuffled);
        Assert.Equal(ids, shuffled.Select(s => s.Hash));

        // Index sorts by Id128 itself, while the check above sorted DataBlobItemHashEcs values, so
        // finding each id here also ties the two orders together.
        var (index, blobs) = Index(ids);
        foreach (var id in ids)
        {
            Assert.Same(blobs[id], DataBaseEcs.FindDataBlob<EngineBlob>(_world.EntityManager, index, id).Value);
        }
    }

    [Fact]
    public void An_empty_index_or_an_entity_without_one_finds_nothing()
    {
        var (empty, _) = Index();
        Assert.False(DataBaseEcs.FindDataBlob<EngineBlob>(_world.EntityManager, empty, Mid).IsCreated);
        Assert.False(DataBaseEcs.FindDataBlob<EngineBlob>(_world.EntityManager, Entity.Null, Mid).IsCreated);
    }

    [Fact]
    public void A_blob_of_another_type_is_not_found_and_the_mismatch_is_logged()
    {
        var (index, _) = Index(Mid);
        var log = new CapturingLogSink();
        using (Log.BeginScope(log))
        {
            // The id exists but its entry carries the type hash of EngineBlob, so asking for
            // TireBlob must fail without handing out the wrong object.
            Assert.False(DataBaseEcs.FindDataBlob<TireBlob>(_world.EntityManager, index, Mid).IsCreated);
        }

        // The log is shared with tests running alongside: only lines naming this id count.
        var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(Mid.ToString(), StringComparison.Ordinal));
        Assert.Contains(nameof(TireBlob), line.Message);
    }

    [Fact]
    public void Buffers_of_unequal_length_find_nothing_past_the_shorter_one()
    {
        var manager = _world.EntityManager;
        var (index, _) = Index(Low, Mid);
        // The id buffer now has three items and the entry buffer two, so High has an id at index 2
        // but no entry there.
        manager.GetBuffer<DataBlobItemHashEcs>(index).Add(High);
        using (Log.BeginScope(new CapturingLogSink()))
        {
            Assert.False(DataBaseEcs.FindDataBlob<EngineBlob>(manager, index, High).IsCreated);
        }
    }

    /// <summary>
    /// Creates an index entity for the ids, in whatever order they are passed, with a new blob for
    /// each. Item i of one buffer must describe item i of the other, so both are filled in the same
    /// pass.
    /// </summary>
    private (Entity Index, Dictionary<Id128, EngineBlob> Blobs) Index(params Id128[] ids)
    {
        var manager = _world.EntityManager;
        var entity = manager.CreateEntity();
        manager.AddComponent<DataBaseEcs>(entity);
        var hashes = manager.AddBuffer<DataBlobItemHashEcs>(entity);
        var entries = manager.AddBuffer<DataBlobRefItemEcs>(entity);
        var blobs = new Dictionary<Id128, EngineBlob>();
        // Sorting here keeps the ids ascending in the buffers even when a caller passes them
        // unsorted.
        foreach (var id in ids.OrderBy(i => i))
        {
            var blob = new EngineBlob();
            blobs[id] = blob;
            hashes.Add(id);
            entries.Add(new DataBlobRefItemEcs
            {
                Guid = id,
                TypeHash = DataBaseEcs.TypeHashOf(typeof(EngineBlob)),
                BlobHandle = new BlobHandle<object>(blob),
                Name = "engine " + id,
                DataTypeName = "EngineData",
            });
        }

        return (entity, blobs);
    }
}
