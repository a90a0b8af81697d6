namespace Veltrand.UI.UIBase;

/// <summary>One action of the interface's input map (Click, Back): its performed notification.</summary>
public sealed class UiAction(string name)
{
    public string Name { get; } = name;

    public bool IsPressed { get; private set; }

    /// <summary>Raised in the update in which the action is performed.</summary>
    public event Action<UiAction>? Performed;

    internal void Set(bool pressed, bool performed)
    {
        IsPressed = pressed;
        if (performed)
        {
            Performed?.Invoke(this);
        }
    }
}
