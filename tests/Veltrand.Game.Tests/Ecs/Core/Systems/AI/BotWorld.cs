using System.Collections.Immutable;
using System.Numerics;
using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Entities;
using Veltrand.Game.Tests.Ecs.Core.Systems.RaceSession;
using Veltrand.GamePlay.States;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.AI;

/// <summary>
/// The race rules' world with what the bot drivers read: the bot settings singleton (the authoring defaults
/// unless a test changes them), bot profiles and the rubber set-ups as blobs in the data index, and bots made by
/// hand as the car set-up leaves them. Nothing moves a car but the test.
/// </summary>
internal sealed class BotWorld : IDisposable
{
    private readonly List<DataBlobEntry> _blobs = [];
    private uint _nextId = 1;

    public BotWorld(uint seed = 1)
    {
        Rules = new RaceRulesWorld(seed);
        var settings = new BotSettingsEcs
        {
            BotMinLookAheadDistance = 5f,
            Steer45Radius = 25f,
            MinRoadCurvatureToProcess = 0.002f,
            StartChangeLaneCD = new CoolDownRange(new FloatMinMax(4f, 8f), new FloatMinMax(2f, 2f)),
            BaseDeccelPerBrake = 30f,
            RoadSafeSide = 2f,
            OptimalTurnRadius = 15f,
            OptimalTurnEdgeDistanceDelta = 2f,
        };
        if (Manager.HasSingleton<BotSettingsEcs>())
        {
            Manager.SetSingleton(settings);
        }
        else
        {
            Manager.CreateSingleton(settings);
        }
    }

    public RaceRulesWorld Rules { get; }

    public EntityManager Manager => Rules.Manager;

    public ref BotSettingsEcs Settings => ref Manager.GetSingletonRef<BotSettingsEcs>();

    /// <summary>A profile with the authoring defaults but for the values given; indexed at once.</summary>
    public BlobRef<BotProfileBlob> Profile(float lookAheadTime = 1f, float reachDistance = 10f, float reachedBrake = 1f, float maxAccel = 1f, float pressSpeed = 6f, float turningTime = 0.5f, float corneringAccel = 9.81f) =>
        Blob(new BotProfileBlob
        {
            LookAheadTime = lookAheadTime,
            ReachDistance = reachDistance,
            ReachedBrake = reachedBrake,
            PedalsPressSpeed = new FloatMinMax(pressSpeed, pressSpeed),
            MaxAccel = maxAccel,
            TurningSteeringWheelTime = turningTime,
            DeccelerationBrakePower = 1f,
            MaxCorneringAccel = corneringAccel,
            ChangeLaneCD = new CoolDownRange(new FloatMinMax(0.2f, 1f), new FloatMinMax(4f, 4f)),
        });

    /// <summary>The rubber set-ups of the settings; indexed at once.</summary>
    public void Rubber(BotSettingsBlob.AiRubber ahead, BotSettingsBlob.AiRubber behind) =>
        Settings.Blob = Blob(new BotSettingsBlob { AheadRubber = ahead, BehindRubber = behind });

    /// <summary>A set-up with a straight curve from 1 at the near distance to 0 at the far one.</summary>
    public static BotSettingsBlob.AiRubber Falling(float farK, float near = 50f, float far = 1000f) => new()
    {
        FarK = farK,
        NearDistance = near,
        FarDistance = far,
        MaxSpeedCurve = new BlobApproximatedCurve(ImmutableArray.Create(1f, 0.5f, 0f), 0f, 1f),
    };

    /// <summary>A bot as the set-up leaves it: its profile, a disabled move target, the racing-line offset, its steering lock.</summary>
    public Entity Bot(Vector3 position, BlobRef<BotProfileBlob> profile, Vector3 velocity = default, Quaternion? rotation = null, bool stalker = false)
    {
        var bot = Rules.Car(position, rotation, velocity, bot: true);
        Manager.SetComponent(bot, new CarBotEcs { BotData = profile });
        Manager.AddComponent(bot, default(AiMoveTargetEcs));
        Manager.SetComponentEnabled<AiMoveTargetEcs>(bot, false);
        Manager.AddComponent(bot, new OptimalLaneShiftEcs());
        Manager.AddComponent(bot, new MaxSpeedMultEcs { Value = 1f });
        Manager.AddComponent(bot, new SteeringEcs());
        Manager.AddComponent(bot, new MaxSteeringAngleEcs { Value = 0.6f });
        Manager.AddComponent(bot, new MaxSteeringFactorEcs { Value = 1f });
        if (stalker)
        {
            Manager.AddComponent<StalkerTagEcs>(bot);
        }

        return bot;
    }

    /// <summary>A racing line straight along the road, <paramref name="offset"/> metres right of the centre line of the fixture's straight road.</summary>
    public void StraightLine(float offset, float length = 300f)
    {
        var segments = new OptimalRoadBlob.Segment[]
        {
            new() { EnterPoint = new Vector3(offset, 0f, 0f), ExitPoint = new Vector3(offset, 0f, 0f) },
            new() { EnterPoint = new Vector3(offset, 0f, length), ExitPoint = new Vector3(offset, 0f, length) },
        };
        var road = Manager.GetSingletonEntity<RoadEcs>();
        Manager.AddComponent(road, new OptimalRoadEcs { RoadBlob = new BlobHandle<OptimalRoadBlob>(new OptimalRoadBlob([], segments)) });
    }

    public void Race() => Rules.Tag<RaceState.RaceGameStateTagEcs>(true);

    public void Step(int count = 1) => Rules.Step(count);

    public AiMoveTargetEcs Target(Entity bot) => Manager.GetComponent<AiMoveTargetEcs>(bot);

    public bool HasTarget(Entity bot) => Manager.IsComponentEnabled<AiMoveTargetEcs>(bot);

    public void Dispose() => Rules.Dispose();

    private BlobRef<T> Blob<T>(T blob)
        where T : class, IBlobData
    {
        var id = new Id128(_nextId++, 0x626f7473, 0, 0);
        var name = typeof(T).Name + " " + id;
        _blobs.Add(new DataBlobEntry(id, DataBaseEcs.TypeHashOf(typeof(T)), blob, name, typeof(T).Name));
        new DataBlobSet(["test"], _blobs).AddDataBase(Manager, Manager.GetSingletonEntity<DataBaseEcs>());
        return new BlobRef<T>(id, name);
    }
}
