using Veltrand.Ecs.Core.Systems.CarBuild;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// The frame every race system runs in, in one table: each system and group of the game with its group, band
/// and order constraints (SimulationFrame.md beside this file tells it as text). A system is placed by its own
/// attributes (<c>UpdateInGroup</c>, <c>UpdateAfter</c>, <c>UpdateBefore</c>, <c>OrderFirst</c>/<c>OrderLast</c>);
/// a test checks that every system of the game appears here and that its attributes and the world's order
/// agree with its row. Rows of systems that are not written yet wait for them.
/// </summary>
public static class SimulationFrame
{
    private const string Init = "InitializationSystemGroup";
    private const string Scenes = "SceneSystemGroup";
    private const string Simulation = "SimulationSystemGroup";
    private const string Fixed = "FixedStepSimulationSystemGroup";
    private const string Physics = "PhysicsSystemGroup";
    private const string VariableRate = "VariableRateSimulationSystemGroup";
    private const string Transforms = "TransformSystemGroup";
    private const string Late = "LateSimulationSystemGroup";
    private const string PreCarInit = nameof(PreCarInitializationSystemGroup);
    private const string CarInit = nameof(CarInitializationSystemGroup);
    private const string BuildCar = nameof(BuildCarSystemGroup);
    private const string SetupCar = nameof(SetupCarInstanceSystemGroup);
    private const string SetupWheel = nameof(SetupWheelUnitInstanceSystemGroup);
    private const string CarInput = nameof(CarInputSystemGroup);
    private const string PreCarController = nameof(PreCarControllerSystemGroup);
    private const string CarController = nameof(CarControllerSystemGroup);
    private const string WheelContact = nameof(WheelContactDetectionSystemGroup);
    private const string Mechanics = nameof(CarMechanicsSystemGroup);
    private const string CarPhysics = nameof(CarPhysicsSystemGroup);
    private const string TireFriction = nameof(TireFrictionSystemGroup);
    private const string Presentation = nameof(CarPresentationSystemGroup);

    /// <summary>The groups of the game; every one but the pre-initialization group stops during the race pause.</summary>
    public static IReadOnlyList<string> Groups { get; } =
    [
        PreCarInit, CarInit, nameof(DataSyncSystemGroup), BuildCar, SetupCar, SetupWheel, CarInput, PreCarController,
        CarController, WheelContact, Mechanics, CarPhysics, TireFriction, Presentation, nameof(DebugDisplaySystemGroup),
    ];

    /// <summary>The one group that is never paused.</summary>
    public static string UnpausedGroup => PreCarInit;

    public static IReadOnlyList<FrameSlot> Slots { get; } =
    [
        // Initialization phase.
        new("WaitAllSubScenesLoadedSystem", Init, Before: [Scenes]),
        new(nameof(BakeAuthoringSystem), Init, After: [Scenes], Before: [PreCarInit]),
        new(PreCarInit, Init, After: [Scenes]),
        new(nameof(InjectedServicesAccessSystem), PreCarInit, Before: [nameof(RacePauseSystem)]),
        new(nameof(RacePauseSystem), PreCarInit),
        new(CarInit, Init, After: [PreCarInit]),
        new("DataBaseAccessSystem", CarInit, FrameBand.First),
        new(nameof(RaceTimeSystem), CarInit, FrameBand.First),
        new("SetWorldUnmanagedSystem", CarInit, FrameBand.First),
        new("ConstructRoadSystem", CarInit),
        new("AddPositionOnSplineSystem", CarInit, After: ["ConstructRoadSystem"]),
        new("InitStartPointSystem", CarInit, After: ["ConstructRoadSystem"]),
        new("InitFinishPointSystem", CarInit, After: ["ConstructRoadSystem"]),
        new("TrackLengthSystem", CarInit, After: ["InitStartPointSystem", "InitFinishPointSystem"]),
        new("SetCheckpointsSystem", CarInit, After: ["InitFinishPointSystem", "TrackLengthSystem"]),
        new("LoadTrackSubScenesSystem", CarInit),
        new("LoadTrackEnvironmentSubScenesSystem", CarInit),
        new("RemoveEditorGizmosSystem", CarInit),
        new(nameof(InjectServicesSystem), CarInit),
        new(nameof(InitRandomSystem), CarInit),
        new(nameof(DataSyncSystemGroup), Init),

        // Fixed step.
        new("HandleRespawnSystem", Fixed, Before: [BuildCar]),
        new(BuildCar, Fixed, Before: [Physics]),
        new("PreparePlayerSpawnSystem", BuildCar, FrameBand.First),
        new("RespawnPlayerCarSystem", BuildCar, FrameBand.First),
        new("PrepareCarBotSpawnPointsSystem", BuildCar, Before: [nameof(BuildCarSystem)]),
        new("ActivateCarSpawnPointSystem", BuildCar, After: ["PrepareCarBotSpawnPointsSystem", "PreparePlayerSpawnSystem"], Before: [nameof(BuildCarSystem)]),
        new("LandCarSpawnPointSystem", BuildCar, After: ["ActivateCarSpawnPointSystem"], Before: [nameof(BuildCarSystem)]),
        new(nameof(BuildCarSystem), BuildCar, Before: [SetupCar, SetupWheel]),
        new(SetupCar, BuildCar),
        new(nameof(SetupCarInstanceSystem), SetupCar, FrameBand.First),
        new(nameof(SetupCarBotSystem), SetupCar),
        new(nameof(SetupCarNitroSystem), SetupCar),
        new(nameof(SetupSpoilerSystem), SetupCar),
        new("NOS_VFX_System", SetupCar),
        new("SetupCarColorsSystem", SetupCar),
        new("SetupCarLightsSystem", SetupCar),
        new("SetupCarRainSystem", SetupCar),
        new(SetupWheel, BuildCar, After: [SetupCar]),
        new(nameof(SetupWheelUnitInstanceSystem), SetupWheel, FrameBand.First),
        new(nameof(SetupArcadeWheelUnitInstanceSystem), SetupWheel, After: [nameof(SetupWheelUnitInstanceSystem)]),
        new("MinimapInitializeSystem", BuildCar),
        new("CarTokenSystem", BuildCar, FrameBand.Last),
        new(nameof(RemoveCarSetupInstanceSystem), BuildCar, FrameBand.Last),
        new(nameof(RemoveWheelSetupInstanceSystem), BuildCar, FrameBand.Last),
        new(nameof(WaitAllCarsCreatedSystem), BuildCar, FrameBand.Last, After: [nameof(RemoveCarSetupInstanceSystem)]),
        new(CarInput, Fixed, After: [BuildCar]),
        new("EnableGyroSystem", CarInput, FrameBand.First),
        new("UpdateInputSystem", CarInput, FrameBand.First),
        new("CarInputSystem", CarInput),
        new(PreCarController, Fixed, After: [CarInput]),
        new("BindCarToRoadSystem", PreCarController),
        new("CheckCarCrossedFinishLineSystem", PreCarController, Before: ["AiCheckCarReachedRoadEndSystem"]),
        new("AiCheckCarReachedRoadEndSystem", PreCarController, After: ["BindCarToRoadSystem"]),
        new("AiRubberSystem", PreCarController, After: ["BindCarToRoadSystem"]),
        new("RemoveBotsAtRoadEndSystem", PreCarController, After: ["AiCheckCarReachedRoadEndSystem"]),
        new("SortObjectsOnRoadSystem", PreCarController, After: ["RemoveBotsAtRoadEndSystem"]),
        new("AiCarBotUpdateMoveTargetSystem", PreCarController, After: ["SortObjectsOnRoadSystem"]),
        new("AiStalkerUpdateMoveTargetSystem", PreCarController, After: ["SortObjectsOnRoadSystem"]),
        new("AiCarBotOptimalPathSystem", PreCarController, After: ["AiCarBotUpdateMoveTargetSystem"]),
        new("CheckCarStopSystem", PreCarController),
        new("CheckWrongWaySystem", PreCarController),
        new("CheckPlayerCarCrossedTutorialStepTriggerSystem", PreCarController),
        new("StartTutorialSystem", PreCarController),
        new("TeleportSystem", PreCarController),
        new("CarDynamicStatsSystem", PreCarController),
        new("ReactiveSteeringSystem", PreCarController),
        new(CarController, Fixed, After: [PreCarController, CarInput]),
        new("SetCarVelocitySystem", CarController, Before: ["BackCarToTrackSystem"]),
        new("BackCarToTrackSystem", CarController),
        new("CarControllerSystem", CarController),
        new("CarIdleControllerSystem", CarController),
        new("CarFinishBrakeSystem", CarController),
        new("StopCarsOnStartSystem", CarController),
        new("AiCarBotMoveToTargetSystem", CarController),
        new("ScriptedCarDriverSystem", CarController, Optional: true),
        new(WheelContact, Fixed, After: [CarController], Before: [Physics]),
        new("RoadSplineContactSystem", WheelContact),
        new(Mechanics, Fixed, After: [WheelContact], Before: [Physics]),
        new("ArcadeEngineIdleSystem", Mechanics),
        new("ArcadeEngineSystem", Mechanics),
        new("BrakeControlSystem", Mechanics),
        new("CarSteeringSystem", Mechanics),
        new("UpdateWorldRotationSteeringAngleSystem", Mechanics, After: ["CarSteeringSystem"]),
        new("CopyWorldRotationFromTransformSystem", Mechanics),
        new("DriftCountingSystem", Mechanics),
        new("ChargeNitroByDriftSystem", Mechanics, After: ["DriftCountingSystem"]),
        new("NitroActivateSystem", Mechanics),
        new("NitroSystem", Mechanics, After: ["NitroActivateSystem"]),
        new("NitroHandlingSystem", Mechanics, After: ["NitroSystem"]),
        new("CarGroundPointSystem", Mechanics),
        new("AntiJamSystem", Mechanics),
        new("LimitMaxSpeedSystem", Mechanics),
        new("MoveCarRoofSystem", Mechanics, After: ["CarGroundPointSystem"], Optional: true),
        new("StartDriftingSystem", Mechanics, Optional: true),
        new("StopDriftingSystem", Mechanics, After: ["StartDriftingSystem"], Optional: true),
        new("DriftingSystem", Mechanics, After: ["StopDriftingSystem"], Optional: true),
        new("ScriptedDriverSystem", Fixed, After: [Mechanics], Before: [Physics], Optional: true),

        // The physics group: build the step's physics world, the car physics, step, export.
        new(CarPhysics, Physics, After: ["BuildPhysicsWorldSystem"], Before: ["StepPhysicsWorldSystem"]),
        new("RayCastGroundSystem", CarPhysics, FrameBand.First),
        new("UpdateWheelWorldLinearVelocitySystem", CarPhysics, FrameBand.First),
        new("DriftAssistSystem", CarPhysics, FrameBand.First),
        new("SelectContactSystem", CarPhysics),
        new("CheckOnGroundSystem", CarPhysics, After: ["SelectContactSystem"]),
        new("CarUpVectorSystem", CarPhysics, After: ["SelectContactSystem"]),
        new("SpringDeltaSystem", CarPhysics, After: ["SelectContactSystem"]),
        new("UpdateWheelContactWorldLinearVelocitySystem", CarPhysics, After: ["SelectContactSystem"]),
        new("CheckFlyingSystem", CarPhysics, After: ["SelectContactSystem"], Optional: true),
        new("AxleWheelsSpringDeltaSystem", CarPhysics, After: ["SpringDeltaSystem"]),
        new("SimpleAbsorberSystem", CarPhysics, After: ["AxleWheelsSpringDeltaSystem"]),
        new("WheelSlipAngleSystem", CarPhysics, After: ["UpdateWheelContactWorldLinearVelocitySystem"], Before: [TireFriction]),
        new(TireFriction, CarPhysics, After: ["WheelSlipAngleSystem"]),
        new("BrushCombinedTireSlipSystem", TireFriction),
        new("SimpleCombinedTireSlipSystem", TireFriction),
        new("DriftSideFrictionSystem", TireFriction, FrameBand.Last, Optional: true),
        new("DynamicForwardFrictionForceSystem", CarPhysics, After: [TireFriction, "SimpleAbsorberSystem"]),
        new("DynamicSideForceSystem", CarPhysics, After: [TireFriction, "SimpleAbsorberSystem"]),
        new("ResultWheelTorqueSystem", CarPhysics, After: ["DynamicForwardFrictionForceSystem"]),
        new("ApplyWheelForwardForcesSystem", CarPhysics, After: ["ResultWheelTorqueSystem", "SelectContactSystem"]),
        new("WheelSlipRatioSystem", CarPhysics, After: ["ResultWheelTorqueSystem", "ApplyWheelForwardForcesSystem"]),
        new("ApplySideFrictionForceSystem", CarPhysics, After: ["DynamicSideForceSystem"]),
        new("ImpulseSystem", CarPhysics),
        new("SoftImpactSystem", CarPhysics),
        new("SpoilerSystem", CarPhysics),
        new("AntiFlySystem", CarPhysics, Optional: true),
        new("AntiFlyWheelSystem2", CarPhysics, Optional: true),
        new("AntiTurningSystem", CarPhysics, Optional: true),
        new("AntiTurnOverSystem", CarPhysics, After: ["CarUpVectorSystem"], Optional: true),
        new("FixContactNormalsSystem", Physics, After: ["BuildPhysicsWorldSystem"], Optional: true),
        new("UpdateWheelsWorldTransformsSystem", Physics, After: ["ExportPhysicsWorldSystem"]),

        // After the physics group, and last in the fixed step: outside the pausable groups, so those that
        // change body velocities require the unpaused tag themselves.
        new("CarImpactSystem", Fixed, After: [Physics]),
        new("TractionControlAssistSystem", Fixed, WritesBodyVelocity: true),
        new("AntiFlyWheelSystem", Fixed, FrameBand.Last, WritesBodyVelocity: true),
        new("LimitAngularVelocitySystem", Fixed, FrameBand.Last, WritesBodyVelocity: true),
        new("ResetTorquesAndForcesSystem", Fixed, FrameBand.Last),
        new("TestControllerSystem", Fixed, Optional: true),
        new("TestImpulseSystem", Fixed, Optional: true),
        new("TestBeforePhysicsSystem", Fixed, Before: [Physics], Optional: true),
        new("TestAfterPhysicsSystem", Fixed, After: [Physics], Optional: true),

        // Once per frame in the simulation phase.
        new(Presentation, Simulation, After: [Fixed], Before: [Transforms]),
        new("CarStateBroadcastSystem", Presentation),
        new("CarImpactBroadcastSystem", Presentation),
        new("MinimapBroadcastStateSystem", Presentation),
        new("UpdateDisplayWheelLocalPositionWithContactSystem", Presentation),
        new("UpdateVisualWheelTransformSystem", Presentation, After: ["UpdateDisplayWheelLocalPositionWithContactSystem"]),
        new("CarImpactClearSystem", Presentation, FrameBand.Last),
        new("PatchBlobRefsSystem", Simulation, FrameBand.First, Optional: true),
        new("LoadDataBlobsSystem", Simulation),
        new("PrefabBatchLoaderSystem", Simulation),
        new("ConstructOptimalRoadSystem", Simulation),
        new("OptimalRoadBlobSystem", Simulation, After: ["ConstructOptimalRoadSystem"]),
        new("DestroyCarSystem", Simulation),
        new("DeleteAllCarsOnDestroySystem", Simulation),
        new("CarStopLightsSystem", Simulation),
        new("CarSpeedMonitorSystem", Simulation),
        new("DestroyTimerSystem", VariableRate),
        new("UpdateCameraTargetSystem", Late),
        new(nameof(DebugDisplaySystemGroup), Late),
    ];
}
