using Veltrand.Core;
using Veltrand.Engine.Scenes;

namespace Veltrand.UI.UIBase;

/// <summary>The open-view record, on the root of every view the manager opens; its root's disabling is the view's closing.</summary>
public sealed class UIViewManagerAgent : Component
{
    private bool _closed;

    public UIViewConfig Config { get; private set; } = null!;

    public BehaviourView? ViewBeh { get; private set; }

    public IDisposable? PauseToken { get; set; }

    public UIViewManager Owner { get; private set; } = null!;

    public Action<UIViewManagerAgent>? CloseAction { get; set; }

    /// <summary>The tutorial targets registered when the view opened, unregistered when it closes.</summary>
    internal List<Identifiable> Targets { get; } = [];

    internal void Attach(UIViewManager owner, UIViewConfig config)
    {
        Owner = owner;
        Config = config;
        ViewBeh = GetComponent<BehaviourView>();
        GetComponent<ClosableView>()?.SetSelfCloseAction(() => Owner.Hide(Config));
    }

    protected override void OnDisable()
    {
        if (_closed || Owner == null)
        {
            return;
        }

        _closed = true;
        Owner.HandleWidgetDisabled(this);
    }
}
