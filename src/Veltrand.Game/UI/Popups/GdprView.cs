using Veltrand.Core;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Popups;

/// <summary>
/// The data-consent popup: the consent text slanted in its scroll view, the privacy and licence links, accept
/// (stores the consent, closes, then runs <see cref="OnAccept"/>) and close (quits the game).
/// </summary>
public sealed class GdprView : BehaviourView
{
    [SerializeField]
    private ClosableView? _thisView = null;

    [SerializeField]
    private SkewedText? _gdprText = null;

    [SerializeField]
    private float _skewX = 0f;

    [SerializeField]
    private float _viewX = 0f;

    [SerializeField]
    private float _viewY = 1f;

    [SerializeField]
    private Button? _acceptButton = null;

    [SerializeField]
    private Button? _privacyButton = null;

    [SerializeField]
    private Button? _licenseButton = null;

    [SerializeField]
    private Button? _closeButton = null;

    private ClientSettings? _clientSettings;

    /// <summary>Run after the consent is stored and the popup closed.</summary>
    public Action? OnAccept { get; set; }

    [Inject]
    public void Inject(ClientSettings clientSettings) => _clientSettings = clientSettings;

    /// <summary>The consent text, slanted by this popup's values and scrolled to its top.</summary>
    public void SetGdprText(string text)
    {
        if (_gdprText == null)
        {
            return;
        }

        _gdprText.SetSkewedText(text, _viewX, _viewY, _skewX);
        if (_gdprText.SceneObject.GetComponentInParent<ScrollRect>() is { } scroll)
        {
            scroll.NormalizedPosition = new System.Numerics.Vector2(0f, 1f);
        }
    }

    public void Accept()
    {
        if (_clientSettings != null)
        {
            _clientSettings.GdprAccepted = true;
        }

        _thisView?.Close();
        OnAccept?.Invoke();
    }

    public void OpenPrivacyPolicy() => OpenIfSet(LegalLinks.Instance?.PrivacyPolicyLink);

    public void OpenLicenseAgreement() => OpenIfSet(LegalLinks.Instance?.LicenseAgreementLink);

    /// <summary>Without consent the game cannot go on.</summary>
    public void CloseAndQuit() => SceneObject.Manager.Lifecycle.RequestQuit();

    protected override void Awake()
    {
        _acceptButton?.OnClick.AddListener(Accept);
        _privacyButton?.OnClick.AddListener(OpenPrivacyPolicy);
        _licenseButton?.OnClick.AddListener(OpenLicenseAgreement);
        _closeButton?.OnClick.AddListener(CloseAndQuit);
    }

    private void OpenIfSet(string? address)
    {
        if (!string.IsNullOrEmpty(address))
        {
            SceneObject.Manager.UrlOpener.Open(address);
        }
    }
}
