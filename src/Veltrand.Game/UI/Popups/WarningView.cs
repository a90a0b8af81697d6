using Veltrand.Core.l10n;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Controls;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Popups;

/// <summary>The general warning box: a message, a title, and OK and close buttons shown only when it may be closed.</summary>
public sealed class WarningView : BehaviourView
{
    [SerializeField]
    private ClosableView? _thisView = null;

    [SerializeField]
    private TextElement? _title = null;

    [SerializeField]
    private TextElement? _warningText = null;

    [SerializeField]
    private TextElement? _buttonText = null;

    [SerializeField]
    private Button? _okButton = null;

    [SerializeField]
    private Button? _closeButton = null;

    /// <summary>
    /// The message as a localizable text (a format when <paramref name="messageArg"/> is given); the title and button text as given, else the localized defaults, both set
    /// as "{0}cd" with that string so they pass through localization unchanged.
    /// </summary>
    public void SetWarningInfo(string message, string? title, bool canClose, string? buttonText, object? messageArg = null)
    {
        var strings = UiStrings.Instance;
        if (_warningText != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_warningText, message, messageArg);
        }

        if (_title != null)
        {
            var shown = !string.IsNullOrEmpty(title) ? title : LocalizationManager.Instance.GetLocalizedString(strings?.Warning ?? "Warning");
            LocalizationUtils.SetLocalizedKeyOrOrigText(_title, "{0}cd", shown);
        }

        if (_buttonText != null)
        {
            var shown = !string.IsNullOrEmpty(buttonText) ? buttonText : LocalizationManager.Instance.GetLocalizedString(strings?.OkButtonText ?? "OK");
            LocalizationUtils.SetLocalizedKeyOrOrigText(_buttonText, "{0}cd", shown);
        }

        _okButton?.SceneObject.SetActive(canClose);
        _closeButton?.SceneObject.SetActive(canClose);
    }

    protected override void Awake() => _okButton?.OnClick.AddListener(() => _thisView?.Close());
}
