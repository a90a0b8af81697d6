/*
 * Describes the race's update order as plain data: names of systems and groups, each tied to a
 * parent group, a band and its neighbours. Nothing is scheduled here, so editing a row alone moves
 * no system; the attribute on the system has to change with it. The string constants serve both as
 * parents and as order targets, and the group list and the slot table are built from them, so a
 * new pausable group needs an entry in both. Names come from nameof, so deleting a type breaks the
 * build instead of leaving a stale row.
 */
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Systems.AI;
using Veltrand.Ecs.Core.Systems.CarBuild;
using Veltrand.Ecs.Core.Systems.CarMechanics;
using Veltrand.Ecs.Core.Systems.Debugging;
using Veltrand.Ecs.Core.Systems.Physics;
using Veltrand.Ecs.Presentation.Systems;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Scenes;
using Veltrand.Engine.Physics;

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
    /// <summary>
    /// The first eight names, down to the late simulation group, have no row of their own and are
    /// not in Groups; they serve only as parents or as fixed points to order against. Under this
    /// one the pre-initialization group comes first, then car initialization; the data sync group
    /// has no order constraint against either.
    /// </summary>
    private const string Init = nameof(InitializationSystemGroup);
    /// <summary>
    /// Only a point to order against, no row has it as parent: the sub-scene wait goes before it,
    /// while authoring bake and pre-initialization go after it.
    /// </summary>
    private const string Scenes = nameof(SceneSystemGroup);
    /// <summary>
    /// Parent of the presentation group and of systems that sit in no pausable group, such as car
    /// destruction and blob loading; those do not stop merely because the groups do.
    /// </summary>
    private const string Simulation = nameof(SimulationSystemGroup);
    /// <summary>
    /// Carries the main chain of a step: build, input, pre-controller, controller, wheel contact,
    /// mechanics, physics. Each link is an After or Before on a neighbour, so taking one group out
    /// can leave the groups on either side of it unordered.
    /// </summary>
    private const string Fixed = nameof(FixedStepSimulationSystemGroup);
    /// <summary>
    /// Both a parent and a fixed point. Rows naming it in Before prepare the step, those naming it
    /// in After see its outcome, and rows inside it order themselves against the build, step and
    /// export systems.
    /// </summary>
    private const string Physics = nameof(PhysicsSystemGroup);
    /// <summary>
    /// Parent of a single row, the destroy timer.
    /// </summary>
    private const string VariableRate = nameof(VariableRateSimulationSystemGroup);
    /// <summary>
    /// Only a point to order against: presentation must finish before it, so that visual wheel
    /// poses written there are in place when this group runs.
    /// </summary>
    private const string Transforms = nameof(TransformSystemGroup);
    /// <summary>
    /// Holds the camera target and the debug display group, with no order between the two.
    /// </summary>
    private const string Late = nameof(LateSimulationSystemGroup);
    /// <summary>
    /// From here on each constant names a group that has its own row and an entry in Groups. The
    /// pause system sits in this one, which is why it must keep running: inside a paused group it
    /// could not see the pause end. Service access goes before it.
    /// </summary>
    private const string PreCarInit = nameof(PreCarInitializationSystemGroup);
    /// <summary>
    /// The order follows the road data: the road is constructed first, then the start and finish
    /// points, then the track length, which needs both points, and then the checkpoints. The first
    /// band runs ahead of all that.
    /// </summary>
    private const string CarInit = nameof(CarInitializationSystemGroup);
    /// <summary>
    /// Spawn points are prepared, activated and landed before the build system runs; body set-up
    /// and then wheel set-up follow. The last band removes the set-up instances, and only after the
    /// car one is removed does the wait for all cars run. Respawn handling comes before the whole
    /// group, from the fixed step.
    /// </summary>
    private const string BuildCar = nameof(BuildCarSystemGroup);
    /// <summary>
    /// Its own row has no constraint; its place after the build system comes from the Before list
    /// in that system's row. Inside, the instance set-up has the first band and the other systems
    /// are unordered among themselves.
    /// </summary>
    private const string SetupCar = nameof(SetupCarInstanceSystemGroup);
    /// <summary>
    /// Ordered from two sides: the build system names it in Before, and its own After names the
    /// body set-up group, matching the UpdateAfter attribute on the class. The arcade set-up
    /// follows the general wheel set-up.
    /// </summary>
    private const string SetupWheel = nameof(SetupWheelUnitInstanceSystemGroup);
    /// <summary>
    /// Gyro and input update share the first band, so both precede the car input system, but
    /// neither is ordered against the other.
    /// </summary>
    private const string CarInput = nameof(CarInputSystemGroup);
    /// <summary>
    /// The longest chain here runs: bind to road, check for road end, remove bots, sort, update bot
    /// targets, optimal path. Sorting after removal and before the target updates lets the target
    /// systems find this step's list. Teleport has no order against that chain, so it may fall
    /// before or after the binding.
    /// </summary>
    private const string PreCarController = nameof(PreCarControllerSystemGroup);
    /// <summary>
    /// Most systems here are unordered, so one may see what another wrote this step or the last.
    /// The start hold, for example, reads pedals without any constraint against the car controller.
    /// </summary>
    private const string CarController = nameof(CarControllerSystemGroup);
    /// <summary>
    /// Has one system, the road spline contact, placed so that contacts come after the controllers
    /// and before the mechanics.
    /// </summary>
    private const string WheelContact = nameof(WheelContactDetectionSystemGroup);
    /// <summary>
    /// Several short independent chains: steering then wheel rotation angle, drift counting then
    /// nitro charge, and nitro activation, nitro, nitro handling. No order holds between one chain
    /// and another.
    /// </summary>
    private const string Mechanics = nameof(CarMechanicsSystemGroup);
    /// <summary>
    /// Sits between building the physics world and stepping it, so forces applied here count in the
    /// same step. Contact selection comes early, since springs, contact velocities and the ground
    /// check follow it; absorber and tire results then feed the force systems.
    /// </summary>
    private const string CarPhysics = nameof(CarPhysicsSystemGroup);
    /// <summary>
    /// Needs the slip angle first, and the forward and side force systems wait for it. The slip
    /// ratio is placed later still, behind the wheel torque, so it is updated only after the tire
    /// models have run.
    /// </summary>
    private const string TireFriction = nameof(TireFrictionSystemGroup);
    /// <summary>
    /// Runs after the fixed step and before transforms. Impacts are cleared in the last band, so
    /// the broadcast in the same group comes before the clearing.
    /// </summary>
    private const string Presentation = nameof(CarPresentationSystemGroup);

    /// <summary>The groups of the game; every one but the pre-initialization group stops during the race pause.</summary>
    public static IReadOnlyList<string> Groups { get; } =
    [
        PreCarInit, CarInit, nameof(DataSyncSystemGroup), BuildCar, SetupCar, SetupWheel, CarInput, PreCarController,
        CarController, WheelContact, Mechanics, CarPhysics, TireFriction, Presentation, nameof(DebugDisplaySystemGroup),
    ];

    /// <summary>The one group that is never paused.</summary>
    public static string UnpausedGroup => PreCarInit;

    /// <summary>
    /// The list position of a row means nothing for order; only band, After and Before do. The blob
    /// patch system, for instance, is listed after the presentation rows yet has the first band of
    /// its group. A constraint may stand on either side: the build system names both set-up groups
    /// in Before, and the car set-up row stays bare. Optional marks rows such as the test
    /// controller, whose class disables automatic creation. Where two rows of one group have the
    /// same band and no constraint, directly or through others, code must not rely on which runs
    /// first.
    /// </summary>
    public static IReadOnlyList<FrameSlot> Slots { get; } =
    [
        // Initialization phase.
        new(nameof(WaitAllSubScenesLoadedSystem), Init, Before: [Scenes]),
        new(nameof(BakeAuthoringSystem), Init, After: [Scenes], Before: [PreCarInit]),
        new(PreCarInit, Init, After: [Scenes]),
        new(nameof(InjectedServicesAccessSystem), PreCarInit, Before: [nameof(RacePauseSystem)]),
        new(nameof(RacePauseSystem), PreCarInit),
        new(CarInit, Init, After: [PreCarInit]),
        new(nameof(DataBaseAccessSystem), CarInit, FrameBand.First),
        new(nameof(RaceTimeSystem), CarInit, FrameBand.First),
        new(nameof(SetWorldUnmanagedSystem), CarInit, FrameBand.First),
        new(nameof(ConstructRoadSystem), CarInit),
        new(nameof(AddPositionOnSplineSystem), CarInit, After: [nameof(ConstructRoadSystem)]),
        new(nameof(InitStartPointSystem), CarInit, After: [nameof(ConstructRoadSystem)]),
        new(nameof(InitFinishPointSystem), CarInit, After: [nameof(ConstructRoadSystem)]),
        new(nameof(TrackLengthSystem), CarInit, After: [nameof(InitStartPointSystem), nameof(InitFinishPointSystem)]),
        new(nameof(SetCheckpointsSystem), CarInit, After: [nameof(InitFinishPointSystem), nameof(TrackLengthSystem)]),
        new(nameof(LoadTrackSubScenesSystem), CarInit),
        new(nameof(LoadTrackEnvironmentSubScenesSystem), CarInit),
        new(nameof(RemoveEditorGizmosSystem), CarInit),
        new(nameof(InjectServicesSystem), CarInit),
        new(nameof(InitRandomSystem), CarInit),
        new(nameof(DataSyncSystemGroup), Init),

        // Fixed step.
        new(nameof(HandleRespawnSystem), Fixed, Before: [BuildCar]),
        new(BuildCar, Fixed, Before: [Physics]),
        new(nameof(PreparePlayerSpawnSystem), BuildCar, FrameBand.First),
        new(nameof(RespawnPlayerCarSystem), BuildCar, FrameBand.First),
        new(nameof(PrepareCarBotSpawnPointsSystem), BuildCar, Before: [nameof(BuildCarSystem)]),
        new(nameof(ActivateCarSpawnPointSystem), BuildCar, After: [nameof(PrepareCarBotSpawnPointsSystem), nameof(PreparePlayerSpawnSystem)], Before: [nameof(BuildCarSystem)]),
        new(nameof(LandCarSpawnPointSystem), BuildCar, After: [nameof(ActivateCarSpawnPointSystem)], Before: [nameof(BuildCarSystem)]),
        new(nameof(BuildCarSystem), BuildCar, Before: [SetupCar, SetupWheel]),
        new(SetupCar, BuildCar),
        new(nameof(SetupCarInstanceSystem), SetupCar, FrameBand.First),
        new(nameof(SetupCarBotSystem), SetupCar),
        new(nameof(SetupCarNitroSystem), SetupCar),
        new(nameof(SetupSpoilerSystem), SetupCar),
        new(nameof(NOS_VFX_System), SetupCar),
        new(nameof(SetupCarColorsSystem), SetupCar),
        new(nameof(SetupCarLightsSystem), SetupCar),
        new(nameof(SetupCarRainSystem), SetupCar),
        new(SetupWheel, BuildCar, After: [SetupCar]),
        new(nameof(SetupWheelUnitInstanceSystem), SetupWheel, FrameBand.First),
        new(nameof(SetupArcadeWheelUnitInstanceSystem), SetupWheel, After: [nameof(SetupWheelUnitInstanceSystem)]),
        new(nameof(MinimapInitializeSystem), BuildCar),
        new(nameof(CarTokenSystem), BuildCar, FrameBand.Last),
        new(nameof(RemoveCarSetupInstanceSystem), BuildCar, FrameBand.Last),
        new(nameof(RemoveWheelSetupInstanceSystem), BuildCar, FrameBand.Last),
        new(nameof(WaitAllCarsCreatedSystem), BuildCar, FrameBand.Last, After: [nameof(RemoveCarSetupInstanceSystem)]),
        new(CarInput, Fixed, After: [BuildCar]),
        new(nameof(EnableGyroSystem), CarInput, FrameBand.First),
        new(nameof(UpdateInputSystem), CarInput, FrameBand.First),
        new(nameof(CarInputSystem), CarInput),
        new(PreCarController, Fixed, After: [CarInput]),
        new(nameof(BindCarToRoadSystem), PreCarController),
        new(nameof(CheckCarCrossedFinishLineSystem), PreCarController, Before: [nameof(AiCheckCarReachedRoadEndSystem)]),
        new(nameof(AiCheckCarReachedRoadEndSystem), PreCarController, After: [nameof(BindCarToRoadSystem)]),
        new(nameof(AiRubberSystem), PreCarController, After: [nameof(BindCarToRoadSystem)]),
        new(nameof(RemoveBotsAtRoadEndSystem), PreCarController, After: [nameof(AiCheckCarReachedRoadEndSystem)]),
        new(nameof(SortObjectsOnRoadSystem), PreCarController, After: [nameof(RemoveBotsAtRoadEndSystem)]),
        new(nameof(AiCarBotUpdateMoveTargetSystem), PreCarController, After: [nameof(SortObjectsOnRoadSystem)]),
        new(nameof(AiStalkerUpdateMoveTargetSystem), PreCarController, After: [nameof(SortObjectsOnRoadSystem)]),
        new(nameof(AiCarBotOptimalPathSystem), PreCarController, After: [nameof(AiCarBotUpdateMoveTargetSystem)]),
        new(nameof(CheckCarStopSystem), PreCarController),
        new(nameof(CheckWrongWaySystem), PreCarController),
        new(nameof(CheckPlayerCarCrossedTutorialStepTriggerSystem), PreCarController),
        new(nameof(StartTutorialSystem), PreCarController),
        new(nameof(TeleportSystem), PreCarController),
        new(nameof(CarDynamicStatsSystem), PreCarController),
        new(nameof(ReactiveSteeringSystem), PreCarController),
        new(CarController, Fixed, After: [PreCarController, CarInput]),
        new(nameof(SetCarVelocitySystem), CarController, Before: [nameof(BackCarToTrackSystem)]),
        new(nameof(BackCarToTrackSystem), CarController),
        new(nameof(CarControllerSystem), CarController),
        new(nameof(CarIdleControllerSystem), CarController),
        new(nameof(CarFinishBrakeSystem), CarController),
        new(nameof(StopCarsOnStartSystem), CarController),
        new(nameof(AiCarBotMoveToTargetSystem), CarController),
        new(nameof(ScriptedCarDriverSystem), CarController, Optional: true),
        new(nameof(ScriptedTimelineSystem), CarController, Before: [nameof(ScriptedCarDriverSystem)], Optional: true),
        new(WheelContact, Fixed, After: [CarController], Before: [Physics]),
        new(nameof(RoadSplineContactSystem), WheelContact),
        new(Mechanics, Fixed, After: [WheelContact], Before: [Physics]),
        new(nameof(ArcadeEngineIdleSystem), Mechanics),
        new(nameof(ArcadeEngineSystem), Mechanics),
        new(nameof(BrakeControlSystem), Mechanics),
        new(nameof(CarSteeringSystem), Mechanics),
        new(nameof(UpdateWorldRotationSteeringAngleSystem), Mechanics, After: [nameof(CarSteeringSystem)]),
        new(nameof(CopyWorldRotationFromTransformSystem), Mechanics),
        new(nameof(DriftCountingSystem), Mechanics),
        new(nameof(ChargeNitroByDriftSystem), Mechanics, After: [nameof(DriftCountingSystem)]),
        new(nameof(NitroActivateSystem), Mechanics),
        new(nameof(NitroSystem), Mechanics, After: [nameof(NitroActivateSystem)]),
        new(nameof(NitroHandlingSystem), Mechanics, After: [nameof(NitroSystem)]),
        new(nameof(CarGroundPointSystem), Mechanics),
        new(nameof(AntiJamSystem), Mechanics),
        new(nameof(LimitMaxSpeedSystem), Mechanics),
        new(nameof(MoveCarRoofSystem), Mechanics, After: [nameof(CarGroundPointSystem)], Optional: true),
        new(nameof(StartDriftingSystem), Mechanics, Optional: true),
        new(nameof(StopDriftingSystem), Mechanics, After: [nameof(StartDriftingSystem)], Optional: true),
        new(nameof(DriftingSystem), Mechanics, After: [nameof(StopDriftingSystem)], Optional: true),
        new(nameof(ScriptedDriverSystem), Fixed, After: [Mechanics], Before: [Physics], Optional: true),

        // The physics group: build the step's physics world, the car physics, step, export.
        new(CarPhysics, Physics, After: [nameof(BuildPhysicsWorldSystem)], Before: [nameof(StepPhysicsWorldSystem)]),
        new(nameof(RayCastGroundSystem), CarPhysics, FrameBand.First),
        new(nameof(UpdateWheelWorldLinearVelocitySystem), CarPhysics, FrameBand.First),
        new(nameof(DriftAssistSystem), CarPhysics, FrameBand.First),
        new(nameof(SelectContactSystem), CarPhysics),
        new(nameof(CheckOnGroundSystem), CarPhysics, After: [nameof(SelectContactSystem)]),
        new(nameof(CarUpVectorSystem), CarPhysics, After: [nameof(SelectContactSystem)]),
        new(nameof(SpringDeltaSystem), CarPhysics, After: [nameof(SelectContactSystem)]),
        new(nameof(UpdateWheelContactWorldLinearVelocitySystem), CarPhysics, After: [nameof(SelectContactSystem)]),
        new(nameof(CheckFlyingSystem), CarPhysics, After: [nameof(SelectContactSystem)], Optional: true),
        new(nameof(AxleWheelsSpringDeltaSystem), CarPhysics, After: [nameof(SpringDeltaSystem)]),
        new(nameof(SimpleAbsorberSystem), CarPhysics, After: [nameof(AxleWheelsSpringDeltaSystem)]),
        new(nameof(WheelSlipAngleSystem), CarPhysics, After: [nameof(UpdateWheelContactWorldLinearVelocitySystem)], Before: [TireFriction]),
        new(TireFriction, CarPhysics, After: [nameof(WheelSlipAngleSystem)]),
        new(nameof(BrushCombinedTireSlipSystem), TireFriction),
        new(nameof(SimpleCombinedTireSlipSystem), TireFriction),
        new(nameof(DriftSideFrictionSystem), TireFriction, FrameBand.Last, Optional: true),
        new(nameof(DynamicForwardFrictionForceSystem), CarPhysics, After: [TireFriction, nameof(SimpleAbsorberSystem)]),
        new(nameof(DynamicSideForceSystem), CarPhysics, After: [TireFriction, nameof(SimpleAbsorberSystem)]),
        new(nameof(ResultWheelTorqueSystem), CarPhysics, After: [nameof(DynamicForwardFrictionForceSystem)]),
        new(nameof(ApplyWheelForwardForcesSystem), CarPhysics, After: [nameof(ResultWheelTorqueSystem), nameof(SelectContactSystem)]),
        new(nameof(WheelSlipRatioSystem), CarPhysics, After: [nameof(ResultWheelTorqueSystem), nameof(ApplyWheelForwardForcesSystem)]),
        new(nameof(ApplySideFrictionForceSystem), CarPhysics, After: [nameof(DynamicSideForceSystem)]),
        new(nameof(ImpulseSystem), CarPhysics),
        new(nameof(SoftImpactSystem), CarPhysics),
        new(nameof(SpoilerSystem), CarPhysics),
        new(nameof(AntiFlySystem), CarPhysics, Optional: true),
        new(nameof(AntiFlyWheelSystem2), CarPhysics, Optional: true),
        new(nameof(AntiTurningSystem), CarPhysics, Optional: true),
        new(nameof(AntiTurnOverSystem), CarPhysics, After: [nameof(CarUpVectorSystem)], Optional: true),
        new(nameof(FixContactNormalsSystem), Physics, After: [nameof(BuildPhysicsWorldSystem)], Optional: true),
        new(nameof(UpdateWheelsWorldTransformsSystem), Physics, After: [nameof(ExportPhysicsWorldSystem)]),

        // After the physics group, and last in the fixed step: outside the pausable groups, so those that
        // change body velocities require the unpaused tag themselves.
        new(nameof(CarImpactSystem), Fixed, After: [Physics]),
        new(nameof(TractionControlAssistSystem), Fixed, After: [Physics], WritesBodyVelocity: true),
        new(nameof(AntiFlyWheelSystem), Fixed, FrameBand.Last, WritesBodyVelocity: true),
        new(nameof(LimitAngularVelocitySystem), Fixed, FrameBand.Last, WritesBodyVelocity: true),
        new(nameof(ResetTorquesAndForcesSystem), Fixed, FrameBand.Last),
        new(nameof(TestControllerSystem), Fixed, Optional: true),
        new(nameof(TestImpulseSystem), Fixed, Optional: true),
        new(nameof(TestBeforePhysicsSystem), Fixed, Before: [Physics], Optional: true),
        new(nameof(TestAfterPhysicsSystem), Fixed, After: [Physics], Optional: true),

        // Once per frame in the simulation phase.
        new(Presentation, Simulation, After: [Fixed], Before: [Transforms]),
        new(nameof(CarStateBroadcastSystem), Presentation),
        new(nameof(CarImpactBroadcastSystem), Presentation),
        new(nameof(MinimapBroadcastStateSystem), Presentation),
        new(nameof(UpdateDisplayWheelLocalPositionWithContactSystem), Presentation),
        new(nameof(UpdateVisualWheelTransformSystem), Presentation, After: [nameof(UpdateDisplayWheelLocalPositionWithContactSystem)]),
        new(nameof(CarImpactClearSystem), Presentation, FrameBand.Last),
        new(nameof(PatchBlobRefsSystem), Simulation, FrameBand.First, Optional: true),
        new(nameof(LoadDataBlobsSystem), Simulation),
        new(nameof(PrefabBatchLoaderSystem), Simulation),
        new(nameof(ConstructOptimalRoadSystem), Simulation),
        new(nameof(OptimalRoadBlobSystem), Simulation, After: [nameof(ConstructOptimalRoadSystem)]),
        new(nameof(DestroyCarSystem), Simulation),
        new(nameof(DeleteAllCarsOnDestroySystem), Simulation),
        new(nameof(CarStopLightsSystem), Simulation),
        new(nameof(CarSpeedMonitorSystem), Simulation),
        new(nameof(DestroyTimerSystem), VariableRate),
        new(nameof(UpdateCameraTargetSystem), Late),
        new(nameof(DebugDisplaySystemGroup), Late),
    ];
}
