using Veltrand.Core.l10n;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tweens;
using Veltrand.Engine.UI;

namespace Veltrand.GamePlay.Tutorial;

/// <summary>
/// The instructions graphic of a tutorial step, the root of its template: it fades in, then its texts follow the
/// language; it fades out over <see cref="OutAnimationTime"/>, which the caller waits before removing it.
/// </summary>
public sealed class TutorialAdditionalGraphic : Component
{
    [SerializeField]
    private float _outAnimationTime = 0.3f;

    [SerializeField]
    private float _inAnimationTime = 0.3f;

    [SerializeField]
    private CanvasGroup? _group = null;

    /// <summary>Seconds the hide transition lasts.</summary>
    public float OutAnimationTime => _outAnimationTime;

    public void Show()
    {
        if (_group != null)
        {
            _group.Alpha = 0f;
            _group.FadeTo(1f, _inAnimationTime);
        }

        LocalizationUtils.Localize(SceneObject);
    }

    public void Hide() => _group?.FadeTo(0f, _outAnimationTime);
}
