using System.Numerics;
using Veltrand.Engine.Input;
using Veltrand.GamePlay.Input;

namespace Veltrand.UI.UIBase;

public sealed partial class UIViewManager
{
    private RovakInputActions? _actions;
    private Vector2 _lastNavigate;

    /// <summary>The UI map's Click action (the mouse's left button, a pen tip, a touch).</summary>
    public InputAction ClickAction => Actions.UI.Click;

    /// <summary>The UI map's Back action (Escape, a pad's east button); Back routing hangs on its performed phase.</summary>
    public InputAction BackAction => Actions.UI.Back;

    /// <summary>
    /// Where Navigate moves: the last opened view of the highest-sorting kind while a popup (or a view above the
    /// popups) is open; otherwise the whole interface, so the screen and the panels it brings along are reached alike.
    /// </summary>
    public Engine.Scenes.SceneObject? TopView
    {
        get
        {
            UIViewManagerAgent? top = null;
            var popups = UIViewConfig.SortingOrderOf(UIViewType.Popup);
            foreach (var w in _widgets)
            {
                if (w.SceneObject.ActiveInHierarchy && !w.SceneObject.IsDestroying && w.Config.SortingOrder >= popups
                    && (top == null || w.Config.SortingOrder >= top.Config.SortingOrder))
                {
                    top = w;
                }
            }

            return top?.SceneObject ?? SceneObject;
        }
    }

    // Our own instance of the input actions over the devices of this scene manager: its UI map drives the interface.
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
                ui.Submit.Performed += OnSubmit;
                ui.Back.Performed += _ => _steeredByKeys = true;
                ui.Click.Performed += _ => _steeredByKeys = false;
            }

            return _actions;
        }
    }

    protected override void OnEnable() => Actions.UI.Enable();

    protected override void OnDisable() => _actions?.UI.Disable();

    protected override void OnDestroy() => _actions?.Dispose();

    // The actions advance once a frame, after the event system has handled the pointers of the frame.
    protected override void Update()
    {
        if (SceneObject.Manager.Ui.Events is { } events)
        {
            events.NavigationRoot = TopView;
            KeepSelection(events);
        }

        Actions.Update();
    }

    // One step per push: a held direction does not repeat, a new direction (or a release and a push) does.
    private void OnNavigate(InputActionContext context)
    {
        // Keys typed into a text field move nothing.
        var value = context.Canceled || KeyboardCaptured ? Vector2.Zero : context.ReadValue<Vector2>();
        var direction = Dominant(value);
        if (direction != Vector2.Zero && direction != _lastNavigate)
        {
            _steeredByKeys = true;
            SceneObject.Manager.Ui.Events?.Navigate(direction);
        }

        _lastNavigate = direction;
    }

    private bool KeyboardCaptured => SceneObject.Manager.Ui.Events is { IsKeyboardCaptured: true };

    private void OnSubmit(InputActionContext context)
    {
        if (!KeyboardCaptured && SceneObject.Manager.Ui.Events is { } events)
        {
            _steeredByKeys = true;
            if (!SelectIfCovered(events))
            {
                events.Submit();
            }
        }
    }

    /// <summary>The axis a stick or key push leans to most, as a unit step; nothing inside the dead zone.</summary>
    internal static Vector2 Dominant(Vector2 value)
    {
        const float deadZone = 0.5f;
        if (MathF.Abs(value.X) < deadZone && MathF.Abs(value.Y) < deadZone)
        {
            return Vector2.Zero;
        }

        return MathF.Abs(value.X) > MathF.Abs(value.Y) ? new Vector2(MathF.Sign(value.X), 0f) : new Vector2(0f, MathF.Sign(value.Y));
    }
}
