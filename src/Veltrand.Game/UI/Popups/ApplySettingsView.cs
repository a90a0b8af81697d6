using Veltrand.Core;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Popups;

/// <summary>Shown while a new graphics preset is applied: it closes itself once more than its frame limit has passed.</summary>
public sealed class ApplySettingsView : BehaviourView
{
    [SerializeField]
    private int _frameLimit = 30;

    [SerializeField]
    private ClosableView? _thisView = null;

    private int _frameCount;
    private bool _closing;
    private ClientSettings? _clientSettings;

    [Inject]
    public void Inject(ClientSettings clientSettings) => _clientSettings = clientSettings;

    /// <summary>Stores the preset, which applies it, and starts counting frames afresh.</summary>
    public void ChangeQuality(int index)
    {
        _frameCount = 0;
        if (_clientSettings != null)
        {
            _clientSettings.Quality = index;
        }
    }

    protected override void Update()
    {
        if (_closing)
        {
            return;
        }

        _frameCount++;
        if (_frameCount > _frameLimit)
        {
            _closing = true;
            _thisView?.Close();
        }
    }
}
