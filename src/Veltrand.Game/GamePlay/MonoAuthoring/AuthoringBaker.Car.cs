/*
 * Turns the authoring components of a car template into the ECS components that the simulation
 * reads. BakeCar makes one pass per authoring type, and each pass adds to the entity that carries
 * the authoring. The passes are independent except for the two camera ones, where the order
 * decides whose prefab is used.
 */
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay.EcsComponents;

namespace Veltrand.GamePlay.MonoAuthoring;

public static partial class AuthoringBaker
{
    private static void BakeCar(EntityManager manager)
    {
        Each<CarAuthoring>(manager, (e, _) => Add(manager, e, new CarEcs()));
        Each<RaceCameraSettingsAuthoring>(manager, (e, a) => manager.AddComponent(e, new CameraSettingsEcs
        {
            RaceCamera3Prefab = a.RaceCamera3Prefab,
            FollowOffset = a.Follow,
            LookAtOffset = a.LookAt,
        }));
        // Must run after the RaceCameraSettingsAuthoring pass, which adds CameraSettingsEcs
        // without checking for one. An entity with only the car prefab gets default settings here.
        Each<CarPrefabAuthoring>(manager, (e, a) =>
        {
            if (!manager.HasComponent<CameraSettingsEcs>(e))
            {
                manager.AddComponent(e, new CameraSettingsEcs());
            }

            var camera = manager.GetComponent<CameraSettingsEcs>(e);
            // The camera settings' own prefab wins; the car prefab's raceCamera3 is used only
            // where that name is empty.
            if (camera.RaceCamera3Prefab.Length == 0)
            {
                camera.RaceCamera3Prefab = a.raceCamera3;
            }
        });
        Each<CameraFocusAuthoring>(manager, (e, _) => AddTag<CameraFocusEcs>(manager, e));
        Each<CarControllerAuthoring>(manager, (e, a) =>
        {
            // A template drives forward until the player's controller says otherwise.
            Add(manager, e, new CarPedalsEcs { Dir = 1 });
            Add(manager, e, new CarSmoothedInputEcs());
            Add(manager, e, new CarReverseDirCooldownEcs());
            if (a._inputFocus)
            {
                AddTag<InputFocusTagEcs>(manager, e);
            }
        });
        Each<EngineAuthoring>(manager, (e, _) => Add(manager, e, new EngineEcs()));
        Each<SteeringAuthoring>(manager, (e, _) => Add(manager, e, new SteeringEcs()));
        Each<StartImpulseAuthoring>(manager, (e, a) =>
        {
            Add(manager, e, new LocalLinearImpulseEcs { Value = a._localSpeed });
            // Enabled explicitly, so the start impulse is pending from the moment the entity is
            // baked.
            manager.SetComponentEnabled<LocalLinearImpulseEcs>(e, true);
        });
        Each<PhysContactMarkerTagAuthoring>(manager, (e, _) => AddTag<PhysContactMarkerTagEcs>(manager, e));
        Each<TestBodyAuthoring>(manager, (e, a) =>
        {
            // Each flag adds its own tag, in any combination, while the flying check below is
            // added whatever the flags say.
            if (a._softBody)
            {
                AddTag<SoftBodyTagEcs>(manager, e);
            }

            if (a._antiJump)
            {
                AddTag<AntiJumpTagEcs>(manager, e);
            }

            if (a._antiTurnOver)
            {
                AddTag<AntiTurnOverTagEcs>(manager, e);
            }

            if (a._antiTurning)
            {
                AddTag<AntiTurningTagEcs>(manager, e);
            }

            Add(manager, e, new CheckFlyingEcs { MinHeight = a._flyingMinHeight });
        });
        Each<TestPhysicsTagAuthoring>(manager, (e, _) => Add(manager, e, new TestPhysicsTagEcs()));
    }
}
