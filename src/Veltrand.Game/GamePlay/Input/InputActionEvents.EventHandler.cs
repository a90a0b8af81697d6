using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;

namespace Veltrand.GamePlay.Input;

public sealed partial class InputActionEvents
{
    /// <summary>One action and the event lists its performed and canceled phases raise.</summary>
    public sealed class EventHandler
    {
        [SerializeField]
        public InputActionReference? Action;

        [SerializeField]
        public SceneEvent? Performed;

        [SerializeField]
        public SceneEvent? Canceled;

        /// <summary>The callback on the action's performed phase while the component is enabled.</summary>
        public Action<InputActionContext>? PerformedHandler { get; internal set; }

        public Action<InputActionContext>? CanceledHandler { get; internal set; }

        /// <summary>The action the callbacks hang on, while they do.</summary>
        internal InputAction? Attached { get; set; }
    }
}
