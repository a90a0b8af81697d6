using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;

namespace Veltrand.Core.l10n;

public static partial class LocalizationUtils
{
    /// <summary>
    /// Shows <paramref name="text"/> on <paramref name="element"/> through its <see cref="LocalizedText"/> (added
    /// when allowed), with the arguments when the first one is given. An element that may not be localized shows
    /// the text formatted as it is, with a warning.
    /// </summary>
    public static void SetLocalizedKeyOrOrigText(TextElement element, string text, object? arg0 = null, object? arg1 = null, object? arg2 = null, bool autoLocalize = true)
    {
        var localized = element.GetComponent<LocalizedText>();
        if (localized == null)
        {
            if (!autoLocalize || element.GetComponent<NoLocalizeText>() != null)
            {
                Log.Warning($"[l10n] '{element.SceneObject.Path}' is not localizable");
                element.Text = arg0 == null ? text : LocalizationManager.Format(text, arg0, arg1, arg2);
                return;
            }

            localized = element.SceneObject.AddComponent<LocalizedText>();
        }

        localized.SetKeyOrOrigText(text);
        if (arg0 != null)
        {
            localized.SetArguments(arg0, arg1, arg2);
        }
    }

    public static void SetLocalizedKeyOrOrigText(TextElement element, StringWithArgs text, bool autoLocalize) =>
        SetLocalizedKeyOrOrigText(element, text.Text, text.Arg0, text.Arg1, text.Arg2, autoLocalize);

    /// <summary>Adds a <see cref="LocalizedText"/> to every active text element under <paramref name="root"/> that has none, is not marked and passes <see cref="AcceptSrc(string?)"/>.</summary>
    public static void Localize(SceneObject root)
    {
        var elements = new List<TextElement>();
        root.GetComponentsInChildren(elements);
        foreach (var element in elements)
        {
            if (element.IsActiveAndEnabled
                && element.GetComponent<LocalizedText>() == null
                && element.GetComponent<NoLocalizeText>() == null
                && AcceptSrc(element.Text))
            {
                element.SceneObject.AddComponent<LocalizedText>();
            }
        }
    }
}
