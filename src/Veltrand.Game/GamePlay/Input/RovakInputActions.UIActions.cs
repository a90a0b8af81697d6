/*
 * Exposes the UI map's actions under typed names and connects IUIActions objects to them. The view
 * is a struct with no state of its own: the map, the actions and the list of added instances live
 * in the wrapper, so separate views of one wrapper see the same subscriptions. AddCallbacks and
 * RemoveCallbacks must list the same actions, and SetCallbacks is built from those two. Adding
 * callbacks does not enable the map; that takes a call to Enable.
 */
using Veltrand.Engine.Input;

namespace Veltrand.GamePlay.Input;

public sealed partial class RovakInputActions
{
    /// <summary>A light view of the UI map: it holds only the wrapper.</summary>
    public readonly struct UIActions(RovakInputActions wrapper)
    {
        public InputAction Navigate => wrapper._uINavigate;

        public InputAction Submit => wrapper._uISubmit;

        public InputAction Cancel => wrapper._uICancel;

        public InputAction Point => wrapper._uIPoint;

        public InputAction Click => wrapper._uIClick;

        public InputAction ScrollWheel => wrapper._uIScrollWheel;

        public InputAction MiddleClick => wrapper._uIMiddleClick;

        public InputAction RightClick => wrapper._uIRightClick;

        public InputAction TrackedDevicePosition => wrapper._uITrackedDevicePosition;

        public InputAction TrackedDeviceOrientation => wrapper._uITrackedDeviceOrientation;

        public InputAction Back => wrapper._uIBack;

        public bool Enabled => Get().Enabled;

        public static implicit operator InputActionMap(UIActions view) => view.Get();

        /// <summary>
        /// Reads through the wrapper like the other members, so a default view, which has no
        /// wrapper, throws a NullReferenceException here.
        /// </summary>
        public InputActionMap Get() => wrapper._uIMap;

        public void Enable() => Get().Enable();

        /// <summary>
        /// Leaves the subscriptions and the callback list as they are, so a later Enable needs no
        /// new AddCallbacks.
        /// </summary>
        public void Disable() => Get().Disable();

        /// <summary>Subscribes every handler of <paramref name="instance"/> to its action's three phases; a null or already added instance is ignored.</summary>
        public void AddCallbacks(IUIActions? instance)
        {
            // A second subscription would run each handler twice per phase, and one
            // RemoveCallbacks would take away only one of the two.
            if (instance == null || wrapper._uICallbacks.Contains(instance))
            {
                return;
            }

            wrapper._uICallbacks.Add(instance);
            // Eleven actions with three events each give 33 subscriptions per instance. An action
            // added here needs its counterpart in RemoveCallbacks, or its handler outlives the
            // removal.
            Subscribe(Navigate, instance.OnNavigate);
            Subscribe(Submit, instance.OnSubmit);
            Subscribe(Cancel, instance.OnCancel);
            Subscribe(Point, instance.OnPoint);
            Subscribe(Click, instance.OnClick);
            Subscribe(ScrollWheel, instance.OnScrollWheel);
            Subscribe(MiddleClick, instance.OnMiddleClick);
            Subscribe(RightClick, instance.OnRightClick);
            Subscribe(TrackedDevicePosition, instance.OnTrackedDevicePosition);
            Subscribe(TrackedDeviceOrientation, instance.OnTrackedDeviceOrientation);
            Subscribe(Back, instance.OnBack);
        }

        /// <summary>Unsubscribes an added instance; any other is ignored.</summary>
        public void RemoveCallbacks(IUIActions instance)
        {
            // The list's Remove both tests for and drops the instance, so a second call for it
            // stops here.
            if (!wrapper._uICallbacks.Remove(instance))
            {
                return;
            }

            // These method groups create new delegates, but delegates compare by target and
            // method, so they match the ones AddCallbacks subscribed.
            Unsubscribe(Navigate, instance.OnNavigate);
            Unsubscribe(Submit, instance.OnSubmit);
            Unsubscribe(Cancel, instance.OnCancel);
            Unsubscribe(Point, instance.OnPoint);
            Unsubscribe(Click, instance.OnClick);
            Unsubscribe(ScrollWheel, instance.OnScrollWheel);
            Unsubscribe(MiddleClick, instance.OnMiddleClick);
            Unsubscribe(RightClick, instance.OnRightClick);
            Unsubscribe(TrackedDevicePosition, instance.OnTrackedDevicePosition);
            Unsubscribe(TrackedDeviceOrientation, instance.OnTrackedDeviceOrientation);
            Unsubscribe(Back, instance.OnBack);
        }

        /// <summary>Removes every added instance, then adds <paramref name="instance"/>.</summary>
        public void SetCallbacks(IUIActions? instance)
        {
            // RemoveCallbacks changes the list, and a List throws when it is changed during its
            // own enumeration, so the loop walks a copy.
            foreach (var added in wrapper._uICallbacks.ToArray())
            {
                RemoveCallbacks(added);
            }

            // With null nothing is added, so the call just clears the list.
            AddCallbacks(instance);
        }
    }
}
