using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Controls;

namespace Veltrand.UI.UIBase;

/// <summary>The error box: a title, a message and an OK button that closes it through its <see cref="ClosableView"/>.</summary>
public sealed class SystemErrorBox : BehaviourView
{
    [SerializeField]
    private TextElement? _title = null;

    [SerializeField]
    private TextElement? _message = null;

    [SerializeField]
    private Button? _ok = null;

    /// <summary>The title text; setting it is ignored when the template has no title.</summary>
    public string Title
    {
        get => _title?.Text ?? string.Empty;
        set
        {
            if (_title != null)
            {
                _title.Text = value;
            }
        }
    }

    public string Message
    {
        get => _message?.Text ?? string.Empty;
        set
        {
            if (_message != null)
            {
                _message.Text = value;
            }
        }
    }

    public bool ShowOk
    {
        get => _ok != null && _ok.SceneObject.ActiveSelf;
        set => _ok?.SceneObject.SetActive(value);
    }

    protected override void Awake() => _ok?.OnClick.AddListener(() => GetComponent<ClosableView>()?.Close());
}
