using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Controls;

namespace Veltrand.UI.UIBase;

/// <summary>Lets a view close itself: the self-close action (set by the view manager) then the designer's action.</summary>
public class ClosableView : Component, IBackButtonHandler
{
    private Action? _selfCloseAction;

    /// <summary>The designer-wired close event; may have no listeners.</summary>
    public UiEvent OnCloseAction { get; } = new();

    /// <summary>A button whose click closes the view (wired when the view awakes); may be none.</summary>
    [SerializeField]
    public Button? CloseButton { get; set; }

    public void SetSelfCloseAction(Action? action) => _selfCloseAction = action;

    public void Close()
    {
        try
        {
            _selfCloseAction?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception($"[ui] Closing '{SceneObject.Path}' failed: {e.Message}", e);
        }

        InvokeOnCloseAction();
    }

    public void InvokeOnCloseAction() => OnCloseAction.Invoke();

    public virtual void OnBackButtonClicked() => Close();

    protected override void Awake() => CloseButton?.OnClick.AddListener(Close);
}
