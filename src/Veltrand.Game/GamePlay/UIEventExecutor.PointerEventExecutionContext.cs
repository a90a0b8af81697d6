/*
 * Lets one queue hold pointer events for different handler types: Enqueue wraps each call in a
 * generic context, and Update runs it through the non-generic base.
 */
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Events;
using Veltrand.GamePlay.Input;

namespace Veltrand.GamePlay;

public sealed partial class UIEventExecutor
{
    /// <summary>One queued pointer event: whom it goes to, its data, and the call that reaches the handler.</summary>
    public abstract class PointerEventExecutionContext(SceneObject target, PointerEventData eventData)
    {
        public SceneObject Target { get; } = target;

        public PointerEventData EventData { get; } = eventData;

        internal abstract void Execute(IUiEventSystem events);
    }

    /// <summary>
    /// Keeps T, which the queue's element type cannot express, until the event is sent.
    /// </summary>
    private sealed class Context<T>(SceneObject target, PointerEventData eventData, Action<T, PointerEventData> functor)
        : PointerEventExecutionContext(target, eventData)
        where T : class
    {
        public Action<T, PointerEventData> Functor { get; } = functor;

        /// <summary>
        /// T is inferred from Functor, so the handler type chosen at Enqueue selects the handlers
        /// here.
        /// </summary>
        internal override void Execute(IUiEventSystem events) => events.Execute(Target, EventData, Functor);
    }
}
