using System.Globalization;
using Veltrand.Core.l10n;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Race;

/// <summary>
/// The race text popup: countdown numbers and race messages. A whole number shows through the countdown format,
/// any other text as a localization key or plain text; it closes itself after its delay or on Back.
/// </summary>
public sealed class RaceTextView : TimedView
{
    [SerializeField]
    private TextElement? _text = null;

    [SerializeField]
    private ClosableView? _thisView = null;

    /// <summary>Designer-wired: after each new text.</summary>
    public SceneEvent? OnSetText { get; set; }

    /// <summary>Designer-wired: when the popup finishes.</summary>
    public SceneEvent? OnFinish { get; set; }

    /// <summary>The text shown now (the element's source text), for tests and tools.</summary>
    public string? Shown => _text?.Text;

    public void SetPopupText(string text)
    {
        if (_text != null)
        {
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
            {
                LocalizationUtils.SetLocalizedKeyOrOrigText(_text, UiStrings.Instance?.CountDown ?? "{0}", number);
            }
            else
            {
                LocalizationUtils.SetLocalizedKeyOrOrigText(_text, text);
            }
        }

        OnSetText?.Invoke();
    }

    public override void Finish()
    {
        var first = !IsFinished;
        base.Finish();
        if (!first)
        {
            return;
        }

        (_thisView ?? GetComponent<ClosableView>())?.Close();
        OnFinish?.Invoke();
    }
}
