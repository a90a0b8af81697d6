using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;

namespace Veltrand.UI.UIBase;

/// <summary>
/// Turns Back into exactly one view's Back operation: the kinds of <see cref="OrderedTypes"/> are visited from the
/// last (the top) down, and of each kind only its last opened view is asked; the first that has an
/// <see cref="IBackButtonHandler"/> on its root takes it. Views opened before the injection are not tracked; once
/// disabled the controller stays inert.
/// </summary>
public sealed class BackButtonController : Component
{
    private readonly List<(UIViewType Type, List<UIViewConfig> Configs)> _typesToOrderFromTop = [];

    [SerializeField]
    public UIViewType[] OrderedTypes { get; set; } = [UIViewType.HUD, UIViewType.Screen, UIViewType.Panel, UIViewType.Popup];

    private UIViewManager? _manager;
    private Subscriptions _subscriptions;
    private bool _armed;

    /// <summary>
    /// The manager comes from the interface root this controller sits on (the manager lives on the same template, so
    /// the container cannot hand it over while the template is being built).
    /// </summary>
    [Inject]
    public void Inject(IGameEventListener listener)
    {
        _subscriptions += listener.Subscribe<UIViewActivatedGameEvent>(OnActivated);
        _subscriptions += listener.Subscribe<UIViewDeactivatedGameEvent>(OnDeactivated);
    }

    /// <summary>Back: the top view of the highest kind that handles it.</summary>
    public void CloseTopView(InputActionContext context)
    {
        // A text field being edited or an open option list takes Back for itself.
        if (_manager == null || !context.Performed || SceneObject.Manager.Ui.Events is { IsBackCaptured: true })
        {
            return;
        }

        foreach (var (_, configs) in _typesToOrderFromTop)
        {
            if (configs.Count == 0)
            {
                continue;
            }

            if (_manager.GetView(configs[^1]) is { } view && view.GetComponent<IBackButtonHandler>() is { } handler)
            {
                handler.OnBackButtonClicked();
                return;
            }
        }
    }

    protected override void Awake() => _manager = SceneObject.GetComponentInParent<UIViewManager>();

    protected override void Start()
    {
        for (var i = OrderedTypes.Length - 1; i >= 0; i--)
        {
            _typesToOrderFromTop.Add((OrderedTypes[i], []));
        }

        if (_manager != null)
        {
            _manager.BackAction.Performed += CloseTopView;
            _armed = true;
        }
    }

    protected override void OnDisable()
    {
        if (_armed && _manager != null)
        {
            _manager.BackAction.Performed -= CloseTopView;
        }

        _armed = false;
        _subscriptions.Dispose();
        _subscriptions = default;
        _typesToOrderFromTop.Clear();
    }

    private List<UIViewConfig>? ListOf(UIViewType type)
    {
        foreach (var (t, configs) in _typesToOrderFromTop)
        {
            if (t == type)
            {
                return configs;
            }
        }

        return null;
    }

    private void OnActivated(UIViewActivatedGameEvent e)
    {
        if (e.Config is { } config && ListOf(config.UIViewType) is { } list && !list.Contains(config))
        {
            list.Add(config);
        }
    }

    private void OnDeactivated(UIViewDeactivatedGameEvent e)
    {
        if (e.Config is { } config)
        {
            ListOf(config.UIViewType)?.Remove(config);
        }
    }
}
