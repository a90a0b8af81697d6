/*
 * Keeps a selected index, the dropdown and a separate label in step. Index changes come from
 * SetIndex, which stays silent, or from a pick, which also runs SelectAction; both paths end in
 * UpdateLabel, as does replacing the options.
 */
using Veltrand.Core.l10n;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Controls;

namespace Veltrand.UI.Settings;

/// <summary>A dropdown with a label of its own that shows the selected option as a localizable text.</summary>
public sealed class SelectorControl : Component
{
    [SerializeField]
    private Dropdown? _dropdown = null;

    [SerializeField]
    private TextElement? _optionText = null;

    [SerializeField]
    private int _index = 0;

    [SerializeField]
    private int _minIndex = 0;

    /// <summary>Run with the index the player picked.</summary>
    public Action<int>? SelectAction { get; set; }

    public int Index => _index;

    public int MinIndex => _minIndex;

    public void SetOptions(IEnumerable<string> options)
    {
        if (_dropdown == null)
        {
            return;
        }

        _dropdown.ClearOptions();
        _dropdown.AddOptions(options);
        // The index is kept when options change, so one set earlier gets its text now if it fits
        // the new list.
        UpdateLabel();
    }

    /// <summary>Selects <paramref name="index"/> without reporting it.</summary>
    public void SetIndex(int index)
    {
        _index = index;
        _dropdown?.SetValueWithoutNotify(index);
        UpdateLabel();
    }

    protected override void Awake() => _dropdown?.OnValueChanged.AddListener(OnSelected);

    private void OnSelected(int index)
    {
        _index = index;
        UpdateLabel();
        // Runs last, so the callback already sees the new Index and label.
        SelectAction?.Invoke(index);
    }

    private void UpdateLabel()
    {
        // With three options only 0 to 2 are written; any other index leaves the previous text
        // standing.
        if (_optionText != null && _dropdown != null && _index >= 0 && _index < _dropdown.Options.Count)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_optionText, _dropdown.Options[_index]);
        }
    }
}
