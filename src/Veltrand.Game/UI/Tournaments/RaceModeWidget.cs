using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Controls;

namespace Veltrand.UI.Tournaments;

/// <summary>One choice of the mode popup: a button that reports its mode, lit by a frame while it is the chosen one.</summary>
public sealed class RaceModeWidget : Component
{
    [SerializeField]
    private ModeSelectionView.RaceMode _raceMode = ModeSelectionView.RaceMode.Free;

    [SerializeField]
    private SceneObject? _activeFrame = null;

    [SerializeField]
    private SceneObject? _inactiveFrame = null;

    [SerializeField]
    private Button? _button = null;

    /// <summary>Raised with the widget's mode on each press.</summary>
    public event Action<ModeSelectionView.RaceMode>? OnClick;

    public ModeSelectionView.RaceMode Mode => _raceMode;

    /// <summary>The widget's button: its own object's when none is set.</summary>
    public Button? Button => _button;

    public void SetActive(bool state)
    {
        _activeFrame?.SetActive(state);
        _inactiveFrame?.SetActive(!state);
    }

    protected override void Awake()
    {
        _button ??= GetComponent<Button>();
        _button?.OnClick.AddListener(() => OnClick?.Invoke(_raceMode));
    }
}
