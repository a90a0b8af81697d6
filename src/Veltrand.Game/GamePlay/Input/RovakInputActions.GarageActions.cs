using Veltrand.Engine.Input;

namespace Veltrand.GamePlay.Input;

public sealed partial class RovakInputActions
{
    /// <summary>A light view of the Garage map: it holds only the wrapper.</summary>
    public readonly struct GarageActions(RovakInputActions wrapper)
    {
        public InputAction GoRide => wrapper._garageGoRide;

        public bool Enabled => Get().Enabled;

        public static implicit operator InputActionMap(GarageActions view) => view.Get();

        public InputActionMap Get() => wrapper._garageMap;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        /// <summary>Subscribes every handler of <paramref name="instance"/> to its action's three phases; a null or already added instance is ignored.</summary>
        public void AddCallbacks(IGarageActions? instance)
        {
            if (instance == null || wrapper._garageCallbacks.Contains(instance))
            {
                return;
            }

            wrapper._garageCallbacks.Add(instance);
            Subscribe(GoRide, instance.OnGoRide);
        }

        /// <summary>Unsubscribes an added instance; any other is ignored.</summary>
        public void RemoveCallbacks(IGarageActions instance)
        {
            if (!wrapper._garageCallbacks.Remove(instance))
            {
                return;
            }

            Unsubscribe(GoRide, instance.OnGoRide);
        }

        /// <summary>Removes every added instance, then adds <paramref name="instance"/>.</summary>
        public void SetCallbacks(IGarageActions? instance)
        {
            foreach (var added in wrapper._garageCallbacks.ToArray())
            {
                RemoveCallbacks(added);
            }

            AddCallbacks(instance);
        }
    }
}
