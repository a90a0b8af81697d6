using System.Numerics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;

namespace Veltrand.UI.Race;

/// <summary>
/// A floating horizontal stick: the base appears where the finger goes down, the knob follows the finger across
/// the base and the axis control reads its offset (−1 to 1); while idle only the tap area shows.
/// </summary>
public sealed class SteeringWheelControl : OnScreenDragControl
{
    [SerializeField]
    private RectTransform? _knob = null;

    [SerializeField]
    private SceneObject? _tapArea = null;

    [SerializeField]
    private RectTransform? _ctrl = null;

    /// <summary>The value written last.</summary>
    public float Value { get; private set; }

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
        if (!TryHorizontalOffset(_ctrl, screenPosition, out var x, out var half))
        {
            return;
        }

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
