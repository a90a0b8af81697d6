using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;

namespace Veltrand.UI.Race;

/// <summary>
/// The speed meter: the speed in whole km/h, a fill and a needle that follow the engine's rpm against its
/// maximum. A maximum that is not above 0 keeps the default, so nothing divides by it.
/// </summary>
public sealed class SpeedMeter : Component
{
    public const float DefaultMaxRpm = 3500f;

    [SerializeField]
    private Graphic? _back = null;

    [SerializeField]
    private Image? _fill = null;

    [SerializeField]
    private TextElement? _speedText = null;

    [SerializeField]
    private TextElement? _unitText = null;

    [SerializeField]
    private RectTransform? _needle = null;

    /// <summary>Degrees the needle turns at the maximum rpm (negative: clockwise).</summary>
    [SerializeField]
    private float _maxArrowRotation = -240f;

    [SerializeField]
    private float _maxRpm = DefaultMaxRpm;

    public float MaxRpm => _maxRpm;

    /// <summary>The background; the meter never changes it.</summary>
    public Graphic? Back => _back;

    public void SetMaxRpm(float rpm)
    {
        _maxRpm = rpm > 0f && float.IsFinite(rpm) ? rpm : DefaultMaxRpm;
        if (_unitText != null)
        {
            _unitText.Alignment = TextAlignment.Left;
        }
    }

    public void UpdateSpeed(float speed, float rpm)
    {
        HudText.SetInteger(_speedText, float.IsFinite(speed) ? (int)speed : 0);
        var factor = float.IsFinite(rpm) ? rpm / _maxRpm : 0f;
        if (_fill != null)
        {
            _fill.FillAmount = (factor * 0.7f) + 0.1f;
        }

        SetArrow(factor);
    }

    /// <summary>Turns the needle to <paramref name="factor"/> of its full turn, about the axis facing the viewer.</summary>
    public void SetArrow(float factor)
    {
        if (_needle != null && float.IsFinite(factor))
        {
            _needle.Rotation = _maxArrowRotation * factor;
        }
    }
}
