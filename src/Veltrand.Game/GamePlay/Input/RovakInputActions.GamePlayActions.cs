/*
 * Gives typed access to the GamePlay map of one RovakInputActions: its actions, its enabled state
 * and the handler objects subscribed to it. The actions, the map and the list of added instances
 * all live in the wrapper, so copies of this struct made from the same wrapper share their state.
 * AddCallbacks and RemoveCallbacks mirror each other action by action, and SetCallbacks is built
 * from both. Subscribing does not call Enable, so a caller handles the two separately.
 */
using Veltrand.Engine.Input;

namespace Veltrand.GamePlay.Input;

public sealed partial class RovakInputActions
{
    /// <summary>A light view of the GamePlay map: it holds only the wrapper.</summary>
    public readonly struct GamePlayActions(RovakInputActions wrapper)
    {
        /// <summary>
        /// Read from the wrapper on each access, like the other action properties, so the view
        /// caches nothing that could go stale.
        /// </summary>
        public InputAction Steering_Buttons => wrapper._gamePlaySteering_Buttons;

        public InputAction Steering_Stick => wrapper._gamePlaySteering_Stick;

        public InputAction Steering_Gyro => wrapper._gamePlaySteering_Gyro;

        public InputAction Accel => wrapper._gamePlayAccel;

        public InputAction HandBrake => wrapper._gamePlayHandBrake;

        public InputAction LockDiff => wrapper._gamePlayLockDiff;

        public InputAction FullDrive => wrapper._gamePlayFullDrive;

        public InputAction AutoGear => wrapper._gamePlayAutoGear;

        public InputAction ReverseGear => wrapper._gamePlayReverseGear;

        public InputAction Gear0 => wrapper._gamePlayGear0;

        public InputAction Gear1 => wrapper._gamePlayGear1;

        public InputAction Gear2 => wrapper._gamePlayGear2;

        public InputAction Gear3 => wrapper._gamePlayGear3;

        public InputAction Gear4 => wrapper._gamePlayGear4;

        public InputAction Gear5 => wrapper._gamePlayGear5;

        public InputAction ToggleDebugInfo => wrapper._gamePlayToggleDebugInfo;

        public InputAction ToggleCamera => wrapper._gamePlayToggleCamera;

        public InputAction LockAccel => wrapper._gamePlayLockAccel;

        public InputAction Nitro => wrapper._gamePlayNitro;

        public InputAction RespawnPlayer => wrapper._gamePlayRespawnPlayer;

        public InputAction BrakeEvent => wrapper._gamePlayBrakeEvent;

        public bool Enabled => Get().Enabled;

        /// <summary>
        /// Lets a view be passed wherever an InputActionMap is expected, with no explicit call to
        /// Get.
        /// </summary>
        public static implicit operator InputActionMap(GamePlayActions view) => view.Get();

        public InputActionMap Get() => wrapper._gamePlayMap;

        /// <summary>
        /// Acts on the whole map, so every action in it is affected; EnableInputActions is the
        /// route for switching a single action.
        /// </summary>
        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        /// <summary>Subscribes every handler of <paramref name="instance"/> to its action's three phases; a null or already added instance is ignored.</summary>
        public void AddCallbacks(IGamePlayActions? instance)
        {
            // Without the check for a repeated instance, adding a handler object twice would
            // subscribe it twice, and one press would reach each of its methods two times.
            if (instance == null || wrapper._gamePlayCallbacks.Contains(instance))
            {
                return;
            }

            // Recorded in the wrapper rather than in the struct, so that RemoveCallbacks and
            // SetCallbacks find the instance even when called on another copy of the view.
            wrapper._gamePlayCallbacks.Add(instance);
            // Each action is paired by hand with its method. A new action needs a line here and a
            // matching one in RemoveCallbacks; with only this one, a removed instance would go on
            // receiving that action.
            Subscribe(Steering_Buttons, instance.OnSteering_Buttons);
            Subscribe(Steering_Stick, instance.OnSteering_Stick);
            Subscribe(Steering_Gyro, instance.OnSteering_Gyro);
            Subscribe(Accel, instance.OnAccel);
            Subscribe(HandBrake, instance.OnHandBrake);
            Subscribe(LockDiff, instance.OnLockDiff);
            Subscribe(FullDrive, instance.OnFullDrive);
            Subscribe(AutoGear, instance.OnAutoGear);
            Subscribe(ReverseGear, instance.OnReverseGear);
            Subscribe(Gear0, instance.OnGear0);
            Subscribe(Gear1, instance.OnGear1);
            Subscribe(Gear2, instance.OnGear2);
            Subscribe(Gear3, instance.OnGear3);
            Subscribe(Gear4, instance.OnGear4);
            Subscribe(Gear5, instance.OnGear5);
            Subscribe(ToggleDebugInfo, instance.OnToggleDebugInfo);
            Subscribe(ToggleCamera, instance.OnToggleCamera);
            Subscribe(LockAccel, instance.OnLockAccel);
            Subscribe(Nitro, instance.OnNitro);
            Subscribe(RespawnPlayer, instance.OnRespawnPlayer);
            Subscribe(BrakeEvent, instance.OnBrakeEvent);
        }

        /// <summary>Unsubscribes an added instance; any other is ignored.</summary>
        public void RemoveCallbacks(IGamePlayActions instance)
        {
            // Remove both tests for the instance and forgets it, so a second call for the same
            // instance returns here, and the instance can be added again later.
            if (!wrapper._gamePlayCallbacks.Remove(instance))
            {
                return;
            }

            // Delegates made from the same object and method compare equal, so naming the method
            // again is enough to identify the subscription and no delegate has to be kept.
            Unsubscribe(Steering_Buttons, instance.OnSteering_Buttons);
            Unsubscribe(Steering_Stick, instance.OnSteering_Stick);
            Unsubscribe(Steering_Gyro, instance.OnSteering_Gyro);
            Unsubscribe(Accel, instance.OnAccel);
            Unsubscribe(HandBrake, instance.OnHandBrake);
            Unsubscribe(LockDiff, instance.OnLockDiff);
            Unsubscribe(FullDrive, instance.OnFullDrive);
            Unsubscribe(AutoGear, instance.OnAutoGear);
            Unsubscribe(ReverseGear, instance.OnReverseGear);
            Unsubscribe(Gear0, instance.OnGear0);
            Unsubscribe(Gear1, instance.OnGear1);
            Unsubscribe(Gear2, instance.OnGear2);
            Unsubscribe(Gear3, instance.OnGear3);
            Unsubscribe(Gear4, instance.OnGear4);
            Unsubscribe(Gear5, instance.OnGear5);
            Unsubscribe(ToggleDebugInfo, instance.OnToggleDebugInfo);
            Unsubscribe(ToggleCamera, instance.OnToggleCamera);
            Unsubscribe(LockAccel, instance.OnLockAccel);
            Unsubscribe(Nitro, instance.OnNitro);
            Unsubscribe(RespawnPlayer, instance.OnRespawnPlayer);
            Unsubscribe(BrakeEvent, instance.OnBrakeEvent);
        }

        /// <summary>Removes every added instance, then adds <paramref name="instance"/>.</summary>
        public void SetCallbacks(IGamePlayActions? instance)
        {
            // Iterates over a copy because RemoveCallbacks takes entries out of the collection
            // during the loop.
            foreach (var added in wrapper._gamePlayCallbacks.ToArray())
            {
                RemoveCallbacks(added);
            }

            // With A and B added, SetCallbacks(C) leaves only C, and SetCallbacks(A) removes both
            // and subscribes A afresh. Passing null leaves no instance subscribed, because
            // AddCallbacks ignores it.
            AddCallbacks(instance);
        }
    }
}
