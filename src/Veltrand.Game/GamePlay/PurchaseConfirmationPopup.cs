using System.Numerics;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Input;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Store;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay.Input;
using Veltrand.UI.UIBase;

namespace Veltrand.GamePlay;

/// <summary>
/// The desktop store's own purchase dialogue ("Test purchase", the product id and price, Buy and Cancel): the
/// platform's, not a view, so the view manager and analytics never see it. Its canvas sorts above every view and the
/// blackout overlay; while it is open it holds the keyboard, Back and the selection, so Navigate, Submit and Back reach
/// only its buttons (Back cancels). Each question is answered once: a second press in the same frame does nothing.
/// Main thread only.
/// </summary>
public sealed class PurchaseConfirmationPopup : Component, IPurchaseConfirmation
{
    [SerializeField]
    private TextElement? _productText = null;

    [SerializeField]
    private TextElement? _priceText = null;

    [SerializeField]
    private Button? _buyButton = null;

    [SerializeField]
    private Button? _cancelButton = null;

    private TaskCompletionSource<PurchaseAnswer>? _pending;
    private SceneObject? _previousSelection;
    private RovakInputActions? _actions;
    private Vector2 _lastNavigate;
    private bool _wired;

    public bool IsOpen => _pending != null;

    /// <summary>The product asked about now, if any.</summary>
    public string? ProductId { get; private set; }

    public Task<PurchaseAnswer> AskAsync(Product product)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (_pending != null)
        {
            Log.Warning("[store] a purchase is being confirmed already: '" + product.Definition.Id + "' is cancelled");
            return Task.FromResult(PurchaseAnswer.Cancel);
        }

        Wire();
        _pending = new TaskCompletionSource<PurchaseAnswer>(TaskCreationOptions.RunContinuationsAsynchronously);
        ProductId = product.Definition.Id;
        Write(_productText, product.Definition.Id);
        Write(_priceText, product.Metadata.LocalizedPriceString);
        var events = Events;
        _previousSelection = events?.Selected;
        SceneObject.SetActive(true);
        HoldInput();
        events?.SetSelected(_buyButton?.SceneObject);
        _lastNavigate = Vector2.Zero;
        Actions.UI.Enable();
        return _pending.Task;
    }

    public void Buy() => Answer(PurchaseAnswer.Buy);

    public void Cancel() => Answer(PurchaseAnswer.Cancel);

    protected override void Update()
    {
        if (_pending == null)
        {
            return;
        }

        HoldInput();
        Actions.Update();
    }

    protected override void OnDestroy()
    {
        _actions?.Dispose();
        _pending?.TrySetResult(PurchaseAnswer.Cancel);
    }

    private EventSystem? Events => SceneObject.Manager.Ui.Events;

    private RovakInputActions Actions
    {
        get
        {
            if (_actions == null)
            {
                _actions = new RovakInputActions(SceneObject.Manager.InputDevices);
                var ui = _actions.UI;
                ui.Navigate.Performed += OnNavigate;
                ui.Navigate.Canceled += OnNavigate;
                ui.Submit.Performed += _ => Events?.Submit();
                ui.Back.Performed += _ => Cancel();
            }

            return _actions;
        }
    }

    private static void Write(TextElement? text, string value)
    {
        if (text != null)
        {
            text.Text = value;
        }
    }

    private void Wire()
    {
        if (_wired)
        {
            return;
        }

        _wired = true;
        _buyButton?.OnClick.AddListener(Buy);
        _cancelButton?.OnClick.AddListener(Cancel);
    }

    // Claimed every frame while open: the view manager and the Back controller leave the keys and the pad to it.
    private void HoldInput()
    {
        if (Events is { } events)
        {
            events.CaptureKeyboard();
            events.CaptureBack();
            events.CaptureNavigation(SceneObject);
        }
    }

    private void Answer(PurchaseAnswer answer)
    {
        if (_pending is not { } pending)
        {
            return;
        }

        _pending = null;
        ProductId = null;
        _actions?.UI.Disable();
        SceneObject.SetActive(false);
        if (Events is { } events)
        {
            events.SetSelected(_previousSelection is { IsDestroyed: false, IsDestroying: false } previous ? previous : null);
        }

        _previousSelection = null;
        Log.Info("[store] purchase dialogue: " + answer);
        pending.TrySetResult(answer);
    }

    private void OnNavigate(InputActionContext context)
    {
        var direction = context.Canceled ? Vector2.Zero : UIViewManager.Dominant(context.ReadValue<Vector2>());
        if (direction != Vector2.Zero && direction != _lastNavigate)
        {
            Events?.Navigate(direction);
        }

        _lastNavigate = direction;
    }
}
