using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;

namespace Veltrand.GamePlay.Input;

/// <summary>Turns an action's callbacks into event lists: performed and canceled, and a pressed flag and its opposite.</summary>
public sealed class ButtonInputActionHandler : Component
{
    [SerializeField]
    public SceneEvent? Preformed { get; set; }

    [SerializeField]
    public SceneEvent? Canceled { get; set; }

    [SerializeField]
    public SceneBoolEvent? ButtonEvent { get; set; }

    [SerializeField]
    public SceneBoolEvent? ReverseButtonEvent { get; set; }

    /// <summary>Bound to an action's callbacks; a callback that only starts the action raises nothing.</summary>
    public void OnAction(InputActionContext context)
    {
        if (context.Performed)
        {
            Preformed?.Invoke();
            ButtonEvent?.Invoke(true);
            ReverseButtonEvent?.Invoke(false);
        }
        else if (context.Canceled)
        {
            Canceled?.Invoke();
            ButtonEvent?.Invoke(false);
            ReverseButtonEvent?.Invoke(true);
        }
    }
}
