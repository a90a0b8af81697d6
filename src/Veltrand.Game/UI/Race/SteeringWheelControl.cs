using System.Numerics;
using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Events;

namespace Veltrand.UI.Race;

/// <summary>
/// A floating horizontal stick: the base appears where the finger goes down, the knob follows the finger across
/// the base and the axis control reads its offset (−1 to 1); while idle only the tap area shows.
/// </summary>
public sealed class SteeringWheelControl : OnScreenControl, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    [SerializeField]
    private RectTransform? _knob = null;

    [SerializeField]
    private SceneObject? _tapArea = null;

    [SerializeField]
    private RectTransform? _ctrl = null;

    public SteeringWheelControl() => TracksPointer = false;

    /// <summary>The value written last.</summary>
    public float Value { get; private set; }

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        OnPointerDown(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        OnDrag(eventData.Position);
    }

    public void OnPointerUp(PointerEventData eventData) => OnPointerUp();

    protected override void Start() => ShowBase(false);

    protected override void PointerDown(Vector2 screenPosition)
    {
        if (_ctrl != null && GetComponent<RectTransform>() is { } own && own.ScreenPointToLocal(screenPosition, out var local))
        {
            _ctrl.AnchoredPosition = local - own.Rect.Center;
        }

        ShowBase(true);
    }

    protected override void Drag(Vector2 screenPosition)
    {
        if (_ctrl == null || !_ctrl.ScreenPointToLocal(screenPosition, out var local))
        {
            return;
        }

        var half = _ctrl.Rect.Width / 2f;
        if (half <= 0f)
        {
            return;
        }

        var x = Math.Clamp(local.X - _ctrl.Rect.Center.X, -half, half);
        if (_knob != null)
        {
            _knob.AnchoredPosition = new Vector2(x, _knob.AnchoredPosition.Y);
        }

        Value = x / half;
        SendValueToControl(Value);
    }

    protected override void PointerUp()
    {
        if (_knob != null)
        {
            _knob.AnchoredPosition = Vector2.Zero;
        }

        if (_ctrl != null)
        {
            _ctrl.AnchoredPosition = Vector2.Zero;
        }

        Value = 0f;
        SendValueToControl(0f);
        ShowBase(false);
    }

    private void ShowBase(bool touched)
    {
        _ctrl?.SceneObject.SetActive(touched);
        _tapArea?.SetActive(!touched);
    }
}
