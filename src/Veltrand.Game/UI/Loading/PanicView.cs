using Veltrand.Core;
using Veltrand.CoreGamePlay;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Controls;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Loading;

/// <summary>The panic state's screen: the panic text, and one button that restarts the application.</summary>
public sealed class PanicView : BehaviourView
{
    [SerializeField]
    private TextElement? _panicText = null;

    [SerializeField]
    private Button? _restartButton = null;

    private PanicService? _panic;

    [Inject]
    public void Inject(PanicService panic) => _panic = panic;

    public void Restart() => _panic?.Restart();

    protected override void Awake() => _restartButton?.OnClick.AddListener(Restart);

    // Already localized by whoever panicked.
    protected override void Start()
    {
        if (_panicText != null && _panic != null)
        {
            _panicText.Text = _panic.PanicText;
        }
    }
}
