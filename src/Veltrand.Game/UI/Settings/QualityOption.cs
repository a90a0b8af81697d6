using System.Numerics;
using Veltrand.Core.l10n;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;

namespace Veltrand.UI.Settings;

/// <summary>
/// One graphics preset's button: its label in a frame sized to the label's length, painted in the selected colour
/// while it is the preset in force.
/// </summary>
public sealed class QualityOption : Component
{
    [SerializeField]
    private int _quality = 0;

    [SerializeField]
    private TextElement? _text = null;

    /// <summary>The label shown, as a key or a text of the tables.</summary>
    [SerializeField]
    private string _label = string.Empty;

    [SerializeField]
    private float _letterWidth = 20f;

    [SerializeField]
    private Graphic? _textFrame = null;

    [SerializeField]
    private Color _defaultColor = Color.White;

    [SerializeField]
    private Color _selectedColor = Color.White;

    [SerializeField]
    private Button? _button = null;

    private bool _isActive;
    private int _sizedLength = -1;
    private float _sizedHeight = -1f;

    /// <summary>Run with the preset index on a press while it is not the marked one.</summary>
    public Action<int>? ClickAction { get; set; }

    public int Quality => _quality;

    public bool IsActive => _isActive;

    public void SetActive(bool state)
    {
        _isActive = state;
        var color = state ? _selectedColor : _defaultColor;
        if (_text != null)
        {
            _text.Color = color;
        }

        if (_textFrame != null)
        {
            _textFrame.Color = color;
        }
    }

    /// <summary>Writes the label (bound to its key) and fits the frame to it.</summary>
    public void SetText(string text)
    {
        if (_text == null)
        {
            return;
        }

        LocalizationUtils.SetLocalizedKeyOrOrigText(_text, text);
        FitFrame();
    }

    public void OnClick()
    {
        if (!_isActive)
        {
            ClickAction?.Invoke(_quality);
        }
    }

    protected override void Awake() => _button?.OnClick.AddListener(OnClick);

    protected override void Start()
    {
        if (_label.Length > 0)
        {
            SetText(_label);
        }
    }

    // Another language changes the label's length (and the first layout its height): the frame follows.
    protected override void Update()
    {
        if (_text != null && (_text.Text.Length != _sizedLength || LabelHeight() != _sizedHeight))
        {
            FitFrame();
        }
    }

    private void FitFrame()
    {
        if (_text == null || _textFrame?.RectTransform is not { } frame)
        {
            return;
        }

        _sizedLength = _text.Text.Length;
        _sizedHeight = LabelHeight();
        frame.SizeDelta = new Vector2((_letterWidth * _sizedLength) + 20f, _sizedHeight + 8f);
    }

    private float LabelHeight() => _text?.SceneObject.GetComponent<RectTransform>()?.Rect.Height ?? 0f;
}
