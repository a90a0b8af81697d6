using System.Numerics;
using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Events;

namespace Veltrand.UI.Race;

/// <summary>
/// The nitro button: a press, or a pressed finger sliding onto it, writes a pulse of 1 to its control for four
/// updates, whatever the finger does after; the gas pedal takes the press too. A disabled button takes nothing.
/// </summary>
public sealed class NitroButton : OnScreenControl, IPointerDownHandler, IPointerEnterHandler
{
    /// <summary>Updates after the press that the pulse outlasts.</summary>
    public const int PulseTicks = 3;

    [SerializeField]
    private bool isHandleInput = true;

    [SerializeField]
    private OnScreenControl? _gas = null;

    private bool _isPressed;
    private int _ticks;

    public NitroButton() => TracksPointer = false;

    /// <summary>Whether the pulse runs now.</summary>
    public bool IsPressed => _isPressed;

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        Press(eventData.Position);
    }

    // The desktop's mouse hovers without pressing: only a pressed pointer slides onto the button.
    public void OnPointerEnter(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.IsPressed)
        {
            Press(eventData.Position);
        }
    }

    protected override void Update()
    {
        if (!_isPressed)
        {
            return;
        }

        _ticks++;
        if (_ticks > PulseTicks)
        {
            _isPressed = false;
            SendDefaultValueToControl();
        }
    }

    protected override void OnDisable()
    {
        _isPressed = false;
        base.OnDisable();
    }

    protected override void PointerDown(Vector2 screenPosition)
    {
    }

    protected override void PointerUp()
    {
    }

    private void Press(Vector2 position)
    {
        if (!isHandleInput || !IsActiveAndEnabled)
        {
            return;
        }

        _gas?.OnPointerDown(position);
        _isPressed = true;
        _ticks = 0;
        SendValueToControl(1f);
    }
}
