/*
 * Shows one avatar and passes presses on to whoever listens to OnClick. The owner supplies the
 * avatar, its status and the frame separately; status drives the faders, check and lock, while the
 * frame follows the selection, so an avatar can be framed and locked at once.
 */
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.UI.Settings;

/// <summary>One avatar of the picker: its portrait, the frame of the selection and the marks of current or locked.</summary>
public sealed class AvatarWidget : Component
{
    [SerializeField]
    private Image? _portrait = null;

    [SerializeField]
    private SceneObject? _frame = null;

    [SerializeField]
    private SceneObject? _currentFader = null;

    [SerializeField]
    private SceneObject? _check = null;

    [SerializeField]
    private SceneObject? _lockedFader = null;

    [SerializeField]
    private SceneObject? _lock = null;

    [SerializeField]
    private Button? _button = null;

    private AvatarData? _avatar;
    /// <summary>
    /// Matches the state with no marks; SetStatus is what switches the mark objects, so their scene
    /// state stands until its first call.
    /// </summary>
    private AvatarStatus _status = AvatarStatus.Owned;

    /// <summary>The avatar's marks.</summary>
    public enum AvatarStatus
    {
        Locked = 1,
        Owned = 2,
        Current = 5,
    }

    /// <summary>Raised on a press with the widget's avatar.</summary>
    public event Action<AvatarData>? OnClick;

    public AvatarData? Avatar => _avatar;

    public AvatarStatus Status => _status;

    /// <summary>
    /// Read from the scene object rather than a field, so it is false when no frame is assigned.
    /// </summary>
    public bool IsFramed => _frame is { ActiveSelf: true };

    public void SetAvatar(AvatarData avatar)
    {
        _avatar = avatar;
        if (_portrait != null)
        {
            _portrait.Sprite = avatar.Image;
        }
    }

    public void SetStatus(AvatarStatus status)
    {
        _status = status;
        // Owned matches none of the four tests, so it clears every mark.
        _currentFader?.SetActive(status == AvatarStatus.Current);
        _check?.SetActive(status == AvatarStatus.Current);
        _lockedFader?.SetActive(status == AvatarStatus.Locked);
        _lock?.SetActive(status == AvatarStatus.Locked);
    }

    public void SetFrame(bool shown) => _frame?.SetActive(shown);

    /// <summary>Drops every listener of <see cref="OnClick"/>.</summary>
    public void ClearListeners() => OnClick = null;

    protected override void Awake()
    {
        _button?.OnClick.AddListener(Press);
        SetFrame(false);
    }

    private void Press()
    {
        // A widget without an avatar stays silent, so listeners always receive one.
        if (_avatar != null)
        {
            OnClick?.Invoke(_avatar);
        }
    }
}
