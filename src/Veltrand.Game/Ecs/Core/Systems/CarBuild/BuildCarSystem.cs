using System.Globalization;
using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay;

namespace Veltrand.Ecs.Core.Systems.CarBuild;

/// <summary>
/// Turns spawn commands into cars in two steps. A new command asks the template batch loader for every
/// template its car needs (chassis, roof, a rim and a tire per wheel socket); a command whose batch has loaded
/// is built within one update, in the first fixed step after the load: the car body, its roof and its wheel
/// units with rims and tires, each with its one-shot set-up values, all linked to the body so that destroying
/// the car destroys them; then the command goes. A car whose data or templates cannot be had is not built: one
/// error names it and the command goes. Structural changes through a private buffer played back at the end of
/// the update, so the set-up groups right after see the new entities. Main thread, inside the fixed step.
/// </summary>
[UpdateInGroup(typeof(BuildCarSystemGroup))]
[UpdateBefore(typeof(SetupCarInstanceSystemGroup))]
[UpdateBefore(typeof(SetupWheelUnitInstanceSystemGroup))]
public sealed partial class BuildCarSystem : SystemBase
{
    /// <summary>Build steps (10 s) a command waits for its templates before its car is reported as still unloaded.</summary>
    public const int TemplateTimeoutSteps = 600;

    private const string ChassisName = "chassis";
    private const string RoofName = "roof";

    private static readonly Id128 ChassisKey = Id128.HashOf(ChassisName);
    private static readonly Id128 RoofKey = Id128.HashOf(RoofName);
    private static readonly string[] RimNames = Names("rim {0}");
    private static readonly string[] TireNames = Names("tire {0}");
    private static readonly Id128[] RimKeys = Keys(RimNames);
    private static readonly Id128[] TireKeys = Keys(TireNames);

    private readonly List<PrefabBatchItemLoadRequestEcs> _items = new(2 + (2 * CarConstants.MaxWheelsCount));
    private readonly WheelParts[] _parts = new WheelParts[CarConstants.MaxWheelsCount];
    private readonly Entity[] _rimTemplates = new Entity[CarConstants.MaxWheelsCount];
    private readonly Entity[] _tireTemplates = new Entity[CarConstants.MaxWheelsCount];
    private EntityQuery _newCommands = null!;
    private EntityQuery _waitingCommands = null!;
    private EntityQuery _preparedCommands = null!;
    private ComponentLookup<SpawnCarCommandEcs> _commands;
    private ComponentLookup<PrefabsBatchRefEcs> _batches;
    private ComponentLookup<CarPrefabsWaitEcs> _waits;
    private Entity _chassisTemplate;
    private Entity _roofTemplate;

    protected override void OnCreate()
    {
        _newCommands = Query().WithAll<SpawnCarCommandEcs>().WithNone<PrefabsBatchRefEcs>().Build();
        _waitingCommands = Query().WithAll<SpawnCarCommandEcs, PrefabsBatchRefEcs, CarPrefabsWaitEcs>().WithNone<CarPrefabsPreparedTagEcs>().Build();
        _preparedCommands = Query().WithAll<CarPrefabsPreparedTagEcs, SpawnCarCommandEcs, PrefabsBatchRefEcs, RovakDesc>().Build();
        _commands = GetComponentLookup<SpawnCarCommandEcs>();
        _batches = GetComponentLookup<PrefabsBatchRefEcs>();
        _waits = GetComponentLookup<CarPrefabsWaitEcs>();
        RequireForUpdate<CarBuilderSettingsEcs>();
        RequireForUpdate<CarSettingsEcs>();
        RequireForUpdate<DataBaseEcs>();
        RequireForUpdate(Query().WithAll<SpawnCarCommandEcs>().Build());
    }

    protected override void OnUpdate()
    {
        using var buffer = World.RentCommandBuffer();
        RequestTemplates(buffer);
        CountWaits();
        BuildPrepared(buffer);
        buffer.Playback();
    }

    private void RequestTemplates(EntityCommandBuffer buffer)
    {
        foreach (var command in _newCommands)
        {
            ref readonly var desc = ref _commands[command].CarDesc;
            if (!GatherPrefabList(desc, _items, out var problem))
            {
                Refuse(buffer, command, Entity.Null, desc, problem);
                continue;
            }

            var batch = buffer.CreateEntity();
            buffer.AddComponent(command, new PrefabsBatchRefEcs { PrefabBatch = batch });
            buffer.AddComponent(command, new CarPrefabsWaitEcs());
            buffer.RequestLoadPrefabs<CarPrefabsPreparedTagEcs>(batch, command, _items, "spawn car '" + desc.CarId.Name + "'");
            _items.Clear();
        }
    }

    // A batch that never loads would leave its car unbuilt without a word: it is reported once, by name.
    private void CountWaits()
    {
        foreach (var command in _waitingCommands)
        {
            ref var wait = ref _waits[command];
            if (++wait.Steps != TemplateTimeoutSteps)
            {
                continue;
            }

            var batch = _batches[command].PrefabBatch;
            var missing = new List<string>();
            if (EntityManager.HasBuffer<PrefabBatchItemLoadRequestEcs>(batch))
            {
                foreach (ref readonly var item in EntityManager.GetBuffer<PrefabBatchItemLoadRequestEcs>(batch).AsSpan())
                {
                    if (!item.Finished && item.Prefab.IsNull)
                    {
                        missing.Add(item.Name);
                    }
                }
            }

            Log.Error(string.Format(
                CultureInfo.InvariantCulture,
                "[pbl] car '{0}' still not built after {1} s: templates not loaded: {2}",
                Describe(_commands[command].CarDesc),
                TemplateTimeoutSteps / 60,
                missing.Count == 0 ? "(the batch is gone)" : string.Join(", ", missing)));
        }
    }

    private void BuildPrepared(EntityCommandBuffer buffer)
    {
        var builder = EntityManager.GetSingleton<CarBuilderSettingsEcs>();
        var noneTorque = EntityManager.GetSingleton<CarSettingsEcs>().NoneWheelTorqueType;
        foreach (var command in _preparedCommands)
        {
            var spawn = _commands[command];
            var batch = _batches[command].PrefabBatch;
            if (!ResolveTemplates(spawn.CarDesc, batch, builder, out var car, out var problem))
            {
                Refuse(buffer, command, batch, spawn.CarDesc, problem);
                continue;
            }

            var carEntity = CreateCar(buffer, spawn, car, EntityManager.GetComponent<RovakDesc>(command), builder, noneTorque);
            if (spawn.CameraFocus)
            {
                buffer.AddComponent<CameraFocusEcs>(carEntity);
            }

            // The batch keeps the car's templates loaded; it goes with the car.
            buffer.AppendToBuffer(carEntity, new LinkedEntityGroup(batch));
            buffer.DestroyEntity(command);
        }
    }

    /// <summary>
    /// Appends to <paramref name="list"/> the templates of the car of <paramref name="desc"/>: "chassis", "roof" when
    /// the car has one, then "rim i" and "tire i" for each wheel socket i. False, with the reason, when the car's
    /// data cannot be had.
    /// </summary>
    private bool GatherPrefabList(in CarDesc desc, List<PrefabBatchItemLoadRequestEcs> list, out string problem)
    {
        if (!TryChooseAll(desc, report: true, out var car, out var count, out problem))
        {
            return false;
        }

        if (car.ChassisPrefab == UInt128.Zero)
        {
            problem = "its car blob names no chassis template";
            return false;
        }

        list.Add(Item(ChassisName, ChassisKey, car.ChassisPrefab));
        if (car.Roof != UInt128.Zero)
        {
            list.Add(Item(RoofName, RoofKey, car.Roof));
        }

        for (var i = 0; i < count; i++)
        {
            list.Add(Item(RimNames[i], RimKeys[i], _parts[i].Rim.Prefab));
            list.Add(Item(TireNames[i], TireKeys[i], _parts[i].Tire.Prefab));
        }

        return true;
    }

    /// <summary>
    /// Finds every template the car needs in its loaded batch and among the builder's wheel units, and chooses
    /// its wheels' parts again (the same choice as at the request). False, with the reason, when one is missing.
    /// </summary>
    private bool ResolveTemplates(in CarDesc desc, Entity batch, in CarBuilderSettingsEcs builder, out CarBlob car, out string problem)
    {
        if (!TryChooseAll(desc, report: false, out car, out var count, out problem))
        {
            return false;
        }

        if (!EntityManager.HasBuffer<PrefabBatchItemLoadRequestEcs>(batch))
        {
            problem = "its template batch is gone";
            return false;
        }

        var items = EntityManager.GetBuffer<PrefabBatchItemLoadRequestEcs>(batch);
        _chassisTemplate = items.ResolvePrefab(ChassisKey, ChassisName);
        if (!EntityManager.Exists(_chassisTemplate))
        {
            problem = "no template for 'chassis'";
            return false;
        }

        _roofTemplate = Entity.Null;
        if (car.Roof != UInt128.Zero)
        {
            _roofTemplate = items.ResolvePrefab(RoofKey, RoofName);
            if (!EntityManager.Exists(_roofTemplate))
            {
                problem = "no template for 'roof'";
                return false;
            }
        }

        for (var i = 0; i < count; i++)
        {
            _rimTemplates[i] = items.ResolvePrefab(RimKeys[i], RimNames[i]);
            _tireTemplates[i] = items.ResolvePrefab(TireKeys[i], TireNames[i]);
            if (!EntityManager.Exists(_rimTemplates[i]) || !EntityManager.Exists(_tireTemplates[i]))
            {
                problem = "no template for '" + (EntityManager.Exists(_rimTemplates[i]) ? TireNames[i] : RimNames[i]) + "'";
                return false;
            }

            var unit = _parts[i].Axle.SteeringAngle > 0 ? builder.SteeringWheelUnitPrefab : builder.WheelUnitPrefab;
            if (!EntityManager.Exists(unit))
            {
                problem = _parts[i].Axle.SteeringAngle > 0 ? "the builder settings have no steering wheel-unit template" : "the builder settings have no wheel-unit template";
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The car blob and the parts of each of its sockets, at most <see cref="CarConstants.MaxWheelsCount"/>; a car
    /// with more is named once, when <paramref name="report"/> (at the request).
    /// </summary>
    private bool TryChooseAll(in CarDesc desc, bool report, out CarBlob car, out int count, out string problem)
    {
        car = null!;
        count = 0;
        var handle = desc.CarId.ResolveBlob();
        if (!handle.IsCreated)
        {
            problem = "no car blob";
            return false;
        }

        car = handle.Value;
        count = car.Wheels.Length;
        if (count > CarConstants.MaxWheelsCount)
        {
            if (report)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "[pbl] car '{0}' has {1} wheel sockets; only the first {2} are built", Describe(desc), count, CarConstants.MaxWheelsCount));
            }

            count = CarConstants.MaxWheelsCount;
        }

        for (var i = 0; i < count; i++)
        {
            if (!WheelPartChoice.TryChoose(car, desc, car.Wheels[i], out _parts[i], out problem))
            {
                problem = string.Format(CultureInfo.InvariantCulture, "wheel socket {0}: {1}", i, problem);
                return false;
            }
        }

        problem = string.Empty;
        return true;
    }

    private static void Refuse(EntityCommandBuffer buffer, Entity command, Entity batch, in CarDesc desc, string problem)
    {
        Log.Error(string.Format(CultureInfo.InvariantCulture, "[pbl] car '{0}' not built: {1}", Describe(desc), problem));
        buffer.DestroyEntity(command);
        if (!batch.IsNull)
        {
            buffer.DestroyEntity(batch);
        }
    }

    private static string Describe(in CarDesc desc) => desc.CarId.IsNull ? "(no car)" : desc.CarId.ToString();

    private static PrefabBatchItemLoadRequestEcs Item(string name, Id128 key, UInt128 template) =>
        new() { Key = key, Name = name, PrefabReference = template };

    private static string[] Names(string format) =>
        [.. Enumerable.Range(0, CarConstants.MaxWheelsCount).Select(i => string.Format(CultureInfo.InvariantCulture, format, i))];

    private static Id128[] Keys(string[] names) => [.. names.Select(Id128.HashOf)];
}
