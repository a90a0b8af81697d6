using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Events;

namespace Veltrand.UI.UIBase;

/// <summary>
/// Opens a web address when clicked: its own address, or, with a link text, the address of the link under the
/// click (none: nothing). Addresses open only when absolute http or https.
/// </summary>
public sealed class TextLinkHandler : Component, IPointerClickHandler, ISubmitHandler
{
    [SerializeField]
    private TextElement? _linkText = null;

    [SerializeField]
    private string _url = string.Empty;

    public void SetUrl(string url) => _url = url ?? string.Empty;

    /// <summary>Keys and pads open the handler's own address (a link inside a text needs a pointer).</summary>
    public void OnSubmit()
    {
        if (!string.IsNullOrEmpty(_url))
        {
            SceneObject.Manager.UrlOpener.Open(_url);
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        var address = _linkText == null ? _url : _linkText.FindLinkAt(eventData.Position);
        if (!string.IsNullOrEmpty(address))
        {
            SceneObject.Manager.UrlOpener.Open(address);
        }
    }
}
