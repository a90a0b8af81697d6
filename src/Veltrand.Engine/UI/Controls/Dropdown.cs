using System.Numerics;
using Veltrand.Engine.Input;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Events;
using Veltrand.Engine.UI.Text;

namespace Veltrand.Engine.UI.Controls;

/// <summary>
/// A control showing the chosen one of its <see cref="Options"/> in <see cref="CaptionText"/>. A click or Submit
/// opens the option list below it (above it when the screen ends first), drawn over everything of its canvas; a
/// click or Submit on an option chooses it, a click beside the list, Escape or a pad's east button closes it; while
/// it is open, Back is its own and navigation stays in it. The
/// list is built when it opens, one item per option: from <see cref="ItemTemplate"/> (its first text shows the
/// option) or, without one, a plain row in the caption's font. <see cref="Value"/> may be −1: nothing chosen.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>The sorting order of an open list, above the views.</summary>
    public const int ListSortingOrder = 30000;

    private readonly List<Button> _items = [];
    private int _value = -1;
    private SceneObject? _list;

    [SerializeField]
    public TextElement? CaptionText { get; set; }

    [SerializeField]
    public List<string> Options { get; set; } = [];

    /// <summary>One item of the list; made once per option. Null: a plain row.</summary>
    [SerializeField]
    public SceneTemplate? ItemTemplate { get; set; }

    /// <summary>The height of one item in canvas units; 0: the dropdown's own height.</summary>
    [SerializeField]
    public float ItemHeight { get; set; }

    [SerializeField]
    public Color ListColor { get; set; } = new(0.12f, 0.13f, 0.16f, 0.96f);

    [SerializeField]
    public Color ItemTextColor { get; set; } = Color.White;

    [SerializeField]
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public bool IsExpanded => _list != null;

    /// <summary>The items of the open list, in option order.</summary>
    public IReadOnlyList<Button> Items => _items;

    public UiEventOf<int> OnValueChanged { get; } = new();

    /// <summary>Chooses without notifying listeners.</summary>
    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void ClearOptions()
    {
        Options.Clear();
        _value = Clamp(_value);
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options);
        _value = Clamp(_value);
        RefreshShownValue();
    }

    /// <summary>Writes the chosen option into the caption (nothing for −1).</summary>
    public void RefreshShownValue()
    {
        if (CaptionText != null)
        {
            CaptionText.Text = _value >= 0 && _value < Options.Count ? Options[_value] : string.Empty;
        }
    }

    public void OnPointerClick(PointerEventData eventData) => Toggle();

    public void OnSubmit() => Toggle();

    /// <summary>Opens the option list and selects the chosen item.</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled || !IsInteractable() || Options.Count == 0 || GetComponent<RectTransform>() is not { } own)
        {
            return;
        }

        var canvas = SceneObject.GetComponentInParent<Canvas>();
        if (canvas == null)
        {
            return;
        }

        var scale = canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        _list = BuildList(canvas, own, scale);
        var chosen = _value >= 0 && _value < _items.Count ? _items[_value] : _items[0];
        chosen.Select();
    }

    /// <summary>Closes the option list, leaving the selection on the dropdown.</summary>
    public void Hide()
    {
        if (_list == null)
        {
            return;
        }

        _list.Destroy();
        _list = null;
        _items.Clear();
        if (IsActiveAndEnabled)
        {
            Select();
        }
    }

    protected override void Awake()
    {
        _value = Clamp(_value);
        RefreshShownValue();
    }

    protected override void Update()
    {
        if (_list == null)
        {
            return;
        }

        if (SceneObject.Manager.Ui.Events is { } events)
        {
            events.CaptureBack();
            events.CaptureNavigation(_list);
        }

        if (SceneObject.Manager.Ui.System?.Input is { } input
            && (input.WasPressed(Key.Escape) || input.GetGamepadButton(GamepadButton.East) > 0.5f))
        {
            Hide();
        }
    }

    protected override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    private void Toggle()
    {
        if (IsExpanded)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    private void Choose(int index)
    {
        Hide();
        Set(index, notify: true);
    }

    private void Set(int value, bool notify)
    {
        value = Clamp(value);
        if (value == _value)
        {
            return;
        }

        _value = value;
        RefreshShownValue();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    // Before any option is known (a file may give the value first) only −1 is a bound.
    private int Clamp(int value) => Options.Count > 0 ? Math.Clamp(value, -1, Options.Count - 1) : Math.Max(-1, value);

    // The list lives under the dropdown's canvas on a canvas of its own, so it draws and takes hits over its
    // neighbours; a full-size shield behind it closes it on a click beside it.
    private SceneObject BuildList(Canvas canvas, RectTransform own, float scale)
    {
        var root = canvas.SceneObject.CreateChild(SceneObject.Name + " List");
        var rootRect = root.AddComponent<RectTransform>();
        rootRect.Stretch();
        root.AddComponent<Canvas>().OverrideSorting = true;
        root.GetComponent<Canvas>()!.SortingOrder = ListSortingOrder;
        root.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        root.AddComponent<DropdownShield>().Owner = this;

        var bounds = own.ScreenBounds();
        var origin = canvas.GetComponent<RectTransform>()!.ScreenBounds();
        var itemHeight = ItemHeight > 0f ? ItemHeight : bounds.Height / scale;
        var height = itemHeight * Options.Count;
        var below = bounds.Y - (height * scale) >= origin.Y;

        var list = root.CreateChild("Options");
        var listRect = list.AddComponent<RectTransform>();
        listRect.AnchorMin = Vector2.Zero;
        listRect.AnchorMax = Vector2.Zero;
        listRect.Pivot = below ? new Vector2(0f, 1f) : Vector2.Zero;
        listRect.SizeDelta = new Vector2(bounds.Width / scale, height);
        listRect.AnchoredPosition = new Vector2(bounds.X - origin.X, (below ? bounds.Y : bounds.YMax) - origin.Y) / scale;
        list.AddComponent<Image>().Color = ListColor;

        for (var i = 0; i < Options.Count; i++)
        {
            var item = ItemTemplate != null ? SceneObject.Manager.Instantiate(ItemTemplate, list) : PlainItem(list, itemHeight);
            item.Name = "Item " + i;
            if (item.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchorMin = new Vector2(0f, 1f);
                rect.AnchorMax = Vector2.One;
                rect.Pivot = new Vector2(0.5f, 1f);
                rect.SizeDelta = new Vector2(0f, itemHeight);
                rect.AnchoredPosition = new Vector2(0f, -i * itemHeight);
            }

            if (item.GetComponentInChildren<TextElement>() is { } label)
            {
                label.Text = Options[i];
            }

            var button = item.GetComponent<Button>() ?? item.AddComponent<Button>();
            var index = i;
            button.OnClick.AddListener(() => Choose(index));
            _items.Add(button);
        }

        return root;
    }

    private SceneObject PlainItem(SceneObject list, float height)
    {
        var item = list.CreateChild("Item");
        item.AddComponent<RectTransform>();
        // The row is clear until the pointer or the selection is on it.
        var clear = new Color(1f, 1f, 1f, 0f);
        item.AddComponent<Image>();
        var button = item.AddComponent<Button>();
        button.NormalColor = clear;
        button.HighlightedColor = new Color(1f, 1f, 1f, 0.15f);
        button.SelectedColor = new Color(1f, 1f, 1f, 0.22f);
        button.PressedColor = new Color(1f, 1f, 1f, 0.3f);
        var label = item.CreateChild("Label");
        var labelRect = label.AddComponent<RectTransform>();
        labelRect.Stretch();
        labelRect.SizeDelta = new Vector2(-height * 0.5f, 0f);
        var text = label.AddComponent<TextElement>();
        text.Font = CaptionText?.Font ?? string.Empty;
        text.FontSize = CaptionText?.FontSize ?? height * 0.5f;
        text.Color = ItemTextColor;
        text.Wrap = false;
        text.RichText = false;
        text.VerticalAlignment = TextVerticalAlignment.Middle;
        return item;
    }
}
