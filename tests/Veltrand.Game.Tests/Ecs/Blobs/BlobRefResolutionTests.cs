/*
 * Checks how a blob reference finds its blob through the slots that a running world fills. Each
 * test bakes the shared test data into a set, puts that set into a world as a data base entity,
 * and updates the world once so that its systems publish WorldUnmanagedAccess and DataBaseAccess.
 * References then resolve by Guid through those slots, without being handed a world. Until that
 * update, or once the world is disposed, a resolution gives nothing. Log lines are captured, since
 * a miss must report itself.
 */
using Veltrand.Core.Data;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.Ecs.Blobs;

public sealed class BlobRefResolutionTests : IDisposable
{
    private readonly CapturingLogSink _log = new();
    private readonly IDisposable _sink;
    private readonly BlobTestData _data = new();
    private readonly DataBlobSet _set;

    public BlobRefResolutionTests()
    {
        // Opened before baking, so whatever the test logs from here on lands in _log. Dispose
        // closes the scope again.
        _sink = Log.BeginScope(_log);
        _set = _data.Bake();
    }

    public void Dispose() => _sink.Dispose();

    [Fact]
    public void A_null_reference_resolves_to_nothing_and_logs_nothing()
    {
        using var world = RunningWorld(withDataBase: true);
        var none = BlobRef<CarBlob>.Null;

        Assert.True(none.IsNull);
        Assert.False(none);
        Assert.False(none.ResolveBlob().IsCreated);
        Assert.False(((BlobHandle<CarBlob>)none).IsCreated);
        // A null reference is a legitimate "none". It must not be reported like an id that failed
        // to resolve, which would log this prefix with the zero id.
        Assert.DoesNotContain(_log.Lines, l => l.Message.StartsWith("blob not found: " + Id128.Zero, StringComparison.Ordinal));
    }

    [Fact]
    public void Two_references_with_one_id_and_different_names_resolve_to_the_same_blob()
    {
        using var world = RunningWorld(withDataBase: true);
        var a = new BlobRef<CarBlob>(_data.Car.Guid, "the car");
        var b = new BlobRef<CarBlob>(_data.Car.Guid, "another name");

        // Same rather than Equal: resolution must hand out the very instance held by the set. The
        // three routes, Value, ResolveBlob and the handle conversion, lead to the same blob.
        Assert.Same(_set.Find<CarBlob>(_data.Car.Guid), a.Value);
        Assert.Same(a.Value, b.ResolveBlob().Value);
        Assert.Equal(1200f, ((BlobHandle<CarBlob>)b).Value.Mass);
    }

    /// <summary>
    /// The ids are given as functions because the test data, and with it the engine's id, exists
    /// only once a test instance has been constructed.
    /// </summary>
    public static TheoryData<string, Func<BlobTestData, Id128>> Misses => new()
    {
        { "an id not in the index", _ => new Id128(3, 1, 4, 1) },
        { "the id of a blob of another type", d => d.Engine.Guid },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void A_miss_logs_one_error_per_resolution_and_gives_nothing(string what, Func<BlobTestData, Id128> id)
    {
        using var world = RunningWorld(withDataBase: true);
        var reference = new BlobRef<CarBlob>(id(_data), "wanted car");
        var line = "blob not found: " + reference.Guid + ", wanted car";

        // ResolveBlob and the conversion return a handle that is not created, while Value throws
        // with the logged text as its message. Each of the three logs the line once, hence the
        // count of 3 below.
        Assert.False(reference.ResolveBlob().IsCreated);
        Assert.False(((BlobHandle<CarBlob>)reference).IsCreated);
        var error = Assert.Throws<InvalidOperationException>(() => reference.Value);

        Assert.Equal(line, error.Message);
        Assert.True(3 == _log.Lines.Count(l => l.Level == LogLevel.Error && l.Message == line), what);
    }

    [Fact]
    public void Disposing_the_world_empties_the_slots_until_the_next_world_runs_its_car_initialisation()
    {
        var reference = new BlobRef<TireBlob>(_data.Tire.Guid, "tire");
        // Held without using, because the test disposes this world halfway through.
        var first = RunningWorld(withDataBase: true);
        Assert.NotNull(reference.Value);

        first.Dispose();
        Assert.Null(WorldUnmanagedAccess.World);
        Assert.True(DataBaseAccess.Entity.IsNull);
        Assert.False(reference.ResolveBlob().IsCreated);

        // The data base entity already exists here, but the slots are filled by systems, which run
        // only in Update.
        using var second = World.Create("second", SlotSystems());
        _set.CreateDataBaseEntity(second.EntityManager);
        Assert.False(reference.ResolveBlob().IsCreated); // not updated yet: still nothing, never the dead world

        // The tag has to be present before the update, as a paused world leaves the slots
        // unfilled.
        second.EntityManager.CreateSingleton<RaceUnpausedTagEcs>();
        second.Update(1d / 60);
        Assert.Same(_set.Find<TireBlob>(_data.Tire.Guid), reference.Value);
    }

    [Fact]
    public void Resolving_a_reference_every_step_allocates_nothing()
    {
        using var world = RunningWorld(withDataBase: true);
        var material = new BlobRef<TireMaterialBlob>(_data.Material.Guid, "street");
        var sum = 0d;

        // Covers both Value and the handle conversion. Adding to sum gives the measured work a
        // result, which the last assertion uses to show that real blobs were read.
        var bytes = Allocations.SteadyState(() => sum += material.Value.ForwardPacejka.Evaluate(5d) + ((BlobHandle<TireMaterialBlob>)material).Value.PeakSlipAngle);

        Assert.Equal(0, bytes);
        Assert.True(sum > 0);
    }

    [Fact]
    public void A_world_run_on_another_thread_leaves_this_threads_slots_alone()
    {
        using var world = RunningWorld(withDataBase: true);

        World? other = null;
        var thread = new Thread(() =>
        {
            // This world is created, updated and disposed entirely on the other thread, without a
            // data base. If it shared this thread's slots, the checks after Join would find them
            // cleared.
            using var elsewhere = RunningWorld(withDataBase: false);
            other = WorldUnmanagedAccess.World;
        });
        thread.Start();
        thread.Join();

        Assert.NotSame(world, other);
        Assert.Same(world, WorldUnmanagedAccess.World);
        Assert.NotNull(new BlobRef<TireBlob>(_data.Tire.Guid, "tire").Value);
    }

    /// <summary>
    /// Zero and two data base entities are treated alike: with two there is no single one to
    /// choose, so the slot stays null.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Without_exactly_one_data_base_nothing_resolves(int dataBases)
    {
        using var world = RunningWorld(withDataBase: false, extraDataBases: dataBases);

        Assert.True(DataBaseAccess.Entity.IsNull);
        Assert.False(new BlobRef<CarBlob>(_data.Car.Guid, "car").ResolveBlob().IsCreated);
    }

    [Fact]
    public void The_slots_stay_empty_while_the_race_is_paused_before_the_first_car_initialisation()
    {
        using var world = World.Create("paused", SlotSystems());
        // The data base is in place, so the absent RaceUnpausedTagEcs is what keeps the world from
        // being published.
        _set.CreateDataBaseEntity(world.EntityManager);
        world.Update(1d / 60);

        Assert.NotSame(world, WorldUnmanagedAccess.World);
    }

    /// <summary>
    /// Creates a world that is unpaused, optionally given data bases, and updated once so that its
    /// slots are filled. The tag and the entities must exist before that update. The caller owns
    /// the returned world and has to dispose it, or its slots outlive the test.
    /// </summary>
    private World RunningWorld(bool withDataBase, int extraDataBases = 0)
    {
        var world = World.Create("blobs", SlotSystems());
        world.EntityManager.CreateSingleton<RaceUnpausedTagEcs>();
        if (withDataBase)
        {
            _set.CreateDataBaseEntity(world.EntityManager);
        }

        for (var i = 0; i < extraDataBases; i++)
        {
            _set.CreateDataBaseEntity(world.EntityManager);
        }

        world.Update(1d / 60);
        Assert.Same(world, WorldUnmanagedAccess.World);
        return world;
    }

    /// <summary>
    /// Only the systems that fill the two slots, so no other game system affects a result.
    /// </summary>
    private static Type[] SlotSystems() => [typeof(SetWorldUnmanagedSystem), typeof(DataBaseAccessSystem)];
}
