using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;

namespace Veltrand.Core.l10n;

/// <summary>
/// Switches the language through a list every few seconds, so a scene can show its texts following the change
/// (the "l10n" showcase scene). Real time, so a paused game still cycles.
/// </summary>
public sealed class LanguageCycler : Component
{
    [SerializeField]
    private string[] _languages = [Languages.English];

    [SerializeField]
    private float _seconds = 2f;

    private float _elapsed;
    private int _index;

    protected override void Update()
    {
        if (_languages.Length == 0)
        {
            return;
        }

        _elapsed += Time.UnscaledDeltaTime;
        if (_elapsed < _seconds)
        {
            return;
        }

        _elapsed = 0f;
        _index = (_index + 1) % _languages.Length;
        LocalizationManager.Instance.ChangeLanguageAsync(_languages[_index]).Forget();
    }
}
