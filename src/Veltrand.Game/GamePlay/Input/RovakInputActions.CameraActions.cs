using Veltrand.Engine.Input;

namespace Veltrand.GamePlay.Input;

public sealed partial class RovakInputActions
{
    /// <summary>A light view of the Camera map: it holds only the wrapper.</summary>
    public readonly struct CameraActions(RovakInputActions wrapper)
    {
        public InputAction Look => wrapper._cameraLook;

        public InputAction CursorToggle => wrapper._cameraCursorToggle;

        public InputAction CancelCursorLock => wrapper._cameraCancelCursorLock;

        public InputAction Zoom => wrapper._cameraZoom;

        public bool Enabled => Get().Enabled;

        public static implicit operator InputActionMap(CameraActions view) => view.Get();

        public InputActionMap Get() => wrapper._cameraMap;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        /// <summary>Subscribes every handler of <paramref name="instance"/> to its action's three phases; a null or already added instance is ignored.</summary>
        public void AddCallbacks(ICameraActions? instance)
        {
            if (instance == null || wrapper._cameraCallbacks.Contains(instance))
            {
                return;
            }

            wrapper._cameraCallbacks.Add(instance);
            Subscribe(Look, instance.OnLook);
            Subscribe(CursorToggle, instance.OnCursorToggle);
            Subscribe(CancelCursorLock, instance.OnCancelCursorLock);
            Subscribe(Zoom, instance.OnZoom);
        }

        /// <summary>Unsubscribes an added instance; any other is ignored.</summary>
        public void RemoveCallbacks(ICameraActions instance)
        {
            if (!wrapper._cameraCallbacks.Remove(instance))
            {
                return;
            }

            Unsubscribe(Look, instance.OnLook);
            Unsubscribe(CursorToggle, instance.OnCursorToggle);
            Unsubscribe(CancelCursorLock, instance.OnCancelCursorLock);
            Unsubscribe(Zoom, instance.OnZoom);
        }

        /// <summary>Removes every added instance, then adds <paramref name="instance"/>.</summary>
        public void SetCallbacks(ICameraActions? instance)
        {
            foreach (var added in wrapper._cameraCallbacks.ToArray())
            {
                RemoveCallbacks(added);
            }

            AddCallbacks(instance);
        }
    }
}
