/*
 * Connects input actions to event lists set in scene data. OnEnable resolves each entry's action,
 * builds two callbacks and stores them with the action in the entry; OnDisable uses that stored
 * state to detach exactly what was attached.
 */
using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;

namespace Veltrand.GamePlay.Input;

/// <summary>
/// Raises event lists when actions perform or cancel: while enabled, each handler's callbacks hang on its action
/// (the actions themselves are not enabled here).
/// </summary>
public sealed partial class InputActionEvents : Component
{
    [SerializeField]
    private EventHandler[] _handlers = [];

    public IReadOnlyList<EventHandler> Handlers => _handlers;

    protected override void OnEnable()
    {
        foreach (var handler in _handlers)
        {
            var action = handler.Action?.Resolve(this);
            if (action == null)
            {
                // An unresolved action skips only its own entry; Attached stays null, so OnDisable
                // passes over it too.
                continue;
            }

            var performed = handler.Performed;
            var canceled = handler.Canceled;
            // The delegate is stored because an identical lambda written in OnDisable would be a
            // different delegate and would remove nothing.
            handler.PerformedHandler = _ => performed?.Invoke();
            handler.CanceledHandler = _ => canceled?.Invoke();
            handler.Attached = action;
            action.Performed += handler.PerformedHandler;
            action.Canceled += handler.CanceledHandler;
        }
    }

    protected override void OnDisable()
    {
        foreach (var handler in _handlers)
        {
            if (handler.Attached is not { } action)
            {
                continue;
            }

            if (handler.PerformedHandler != null)
            {
                action.Performed -= handler.PerformedHandler;
            }

            if (handler.CanceledHandler != null)
            {
                action.Canceled -= handler.CanceledHandler;
            }

            // Clearing this makes a repeated disable harmless.
            handler.Attached = null;
        }
    }
}
