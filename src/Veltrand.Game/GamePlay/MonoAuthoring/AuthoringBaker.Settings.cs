/*
 * Copies the designers' settings assets into the components that the simulation reads, and bakes
 * them as singletons. Each ToEcs overload translates one asset: most fields are copied as they
 * are, a few are converted, and nested data becomes blob references. BakeSettings calls the
 * overloads and puts the results on the entities that carry the matching authoring components.
 * Plain numbers are copied at that moment, so a later change to an asset reaches them only through
 * another ToEcs call.
 */
using Veltrand.Core;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.EcsComponents;

namespace Veltrand.GamePlay.MonoAuthoring;

public static partial class AuthoringBaker
{
    /// <summary>The simulation twin of the game settings asset.</summary>
    public static GameSettingsEcs ToEcs(GameSettings s) => new()
    {
        Gravity = s.Gravity,
        FixedDeltaTime = s.FixedFps > 0 ? 1f / s.FixedFps : 0f,
        BlobsSceneGuid = s.BlobSceneGuid,
        GroundLayerMask = s.GroundLayer,
        ChassisLayerMask = s.ChassisLayer,
        TurnOverImpulse = s.TurnOverImpulse,
        RoadSplineClamp = new FloatMinMax(s.RoadSplineClamp.X, s.RoadSplineClamp.Y),
        FinishBrake = s.FinishBrake,
        AntiJamCooldown = s.AntiJamCooldown,
        CarImpactImpulseThreshold = s.CarImpactImpulseThreshold,
        RemoveBotsAfterFinish = s.RemoveBotsAfterFinish,
        NitroActivationThreshold = s.NitroActivationThreshold,
        WrongWayTicks = s.WrongWayTicks,
        WrongWayThreshold = s.WrongWayThreshold,
        CarStopThreshold = s.CarStopThreshold,
        CarMinimalSpeed = s.CarMinimalSpeed,
    };

    /// <summary>The simulation twin of the car settings asset; the two marker templates stay unset (nothing reads them).</summary>
    public static CarSettingsEcs ToEcs(CarSettings s) => new()
    {
        NoneWheelTorqueType = s.NoneWheelTorqueType.ToBlobRef<WheelTorqueTypeBlob, WheelTorqueTypeData>(),
        OuterWheelSteeringMult = s.OuterWheelSteeringMult,
        SlowSpeed = s.SlowSpeed,
        SlowRotation = s.SlowRotation,
        ArcadeSuspensionLerp = s.ArcadeSuspensionLerp,
        SpoilersInWorldSpace = s.SpoilersInWorldSpace,
        ReverseDirCd = s.ReverseDirCd,
        SpawnPointLandingHeight = s.SpawnPointLandingHeight,
        EngineIdleRPM = s.EngineIdleRPM,
        EngineRpmSmoothness = s.EngineRpmSmoothness,
        IdleMinSpeed = s.IdleMinSpeed,
        IdleMaxSpeed = s.IdleMaxSpeed,
        BrakeDuration = s.BrakeDuration,
    };

    /// <summary>
    /// Copies field by field with no conversion, so the asset and the component must use the same
    /// units. A setting added to both types stays at its default in the simulation until it is also
    /// copied here.
    /// </summary>
    public static DriftSettingsEcs ToEcs(DriftSettings s) => new()
    {
        MaxDriftAngle = s.MaxDriftAngle,
        MinSteering = s.MinSteering,
        MaxAngularAccel = s.MaxAngularAccel,
        DriftingPower = s.DriftingPower,
        MaxSideDamping = s.MaxSideDamping,
        ForwardPartOfSideDamping = s.ForwardPartOfSideDamping,
        AngularSpeedDamping = s.AngularSpeedDamping,
        AccelPower = s.AccelPower,
        TractionDamping = s.TractionDamping,
    };

    /// <summary>The simulation twin of the bot settings asset; the rubber bands are in the blob baked from the same asset.</summary>
    public static BotSettingsEcs ToEcs(BotSettings s) => new()
    {
        BotMinLookAheadDistance = s.BotMinLookAheadDistance,
        Steer45Radius = s.Steer45Radius,
        MinRoadCurvatureToProcess = s.MinRoadCurvatureToProcess,
        StartChangeLaneCD = s.StartChangeLaneCD,
        BaseDeccelPerBrake = s.BaseDeccelPerBrake,
        RoadSafeSide = s.RoadSafeSide,
        OptimalTurnRadius = s.OptimalTurnRadius,
        OptimalTurnEdgeDistanceDelta = s.OptimalTurnEdgeDistanceDelta,
        Blob = s.ToBlobRef<BotSettingsBlob>(),
    };

    /// <summary>
    /// The two wheel prefabs are entities, which the settings asset does not supply, so the caller
    /// passes them in from the CarBuilderAuthoring. The asset's BrakeForceCoefficient feeds
    /// BrakeTorqueCoefficient unchanged.
    /// </summary>
    public static CarBuilderSettingsEcs ToEcs(CarBuilderSettings s, Entity wheelUnitPrefab, Entity steeringWheelUnitPrefab) => new()
    {
        WheelUnitPrefab = wheelUnitPrefab,
        SteeringWheelUnitPrefab = steeringWheelUnitPrefab,
        BrakeTorqueCoefficient = s.BrakeForceCoefficient,
        SuspensionMinFactor = s.SuspensionMinFactor,
        BaseCarBodyMass = s.BaseCarBodyMass,
    };

    /// <summary>The tilt range is authored in degrees and read as an angle in radians, so it is converted here.</summary>
    public static CarControlSettingsEcs ToEcs(CarControlSettings s) => new()
    {
        JoystickParameters = s.JoystickParameters.ToBlobRef<CarControlBlob, CarControlData>(),
        ButtonsParameters = s.ButtonsParameters.ToBlobRef<CarControlBlob, CarControlData>(),
        GyroMinMax = new FloatMinMax(float.DegreesToRadians(s.GyroMinMax.X), float.DegreesToRadians(s.GyroMinMax.Y)),
    };

    /// <summary>
    /// The values come from the settings argument; the authoring components mark which entity
    /// receives them. Without a matching authoring in the scene, its singletons are not created.
    /// </summary>
    private static void BakeSettings(EntityManager manager, SimulationSettings settings)
    {
        Each<SimulationSettingsAuthoring>(manager, (e, _) =>
        {
            // The static type of each settings member picks the ToEcs overload. A FixedFps of 50
            // gives the game settings a FixedDeltaTime of 0.02, and 0 gives 0 instead of a
            // division by zero.
            AddSingleton(manager, e, ToEcs(settings.Game));
            AddSingleton(manager, e, ToEcs(settings.Car));
            AddSingleton(manager, e, ToEcs(settings.Drift));
            AddSingleton(manager, e, ToEcs(settings.Bot));
            // The debug and gyro settings have no asset behind them here and start from their
            // default values.
            AddSingleton(manager, e, new CarDebugSettingsEcs());
            AddSingleton(manager, e, new GyroSettingsEcs());
        });
        // The one pass that reads its authoring: the wheel prefabs come from it, the numbers from
        // the asset.
        Each<CarBuilderAuthoring>(manager, (e, a) =>
            AddSingleton(manager, e, ToEcs(settings.CarBuilder, a.WheelUnitPrefab, a.SteeringWheelUnitPrefab)));
        // Has its own authoring, so control settings can sit on another entity than the rest. A
        // tilt range of -30 to 30 degrees is stored as about -0.52 to 0.52 radians.
        Each<CarControlSettingsAuthoring>(manager, (e, _) => AddSingleton(manager, e, ToEcs(settings.CarControl)));
    }
}
