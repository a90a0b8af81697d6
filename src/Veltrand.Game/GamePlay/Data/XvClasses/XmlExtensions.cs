using System.Xml;

namespace Veltrand.GamePlay.Data.XvClasses;

public static class XmlExtensions
{
    /// <summary>The first child element named <paramref name="tag"/>, or null.</summary>
    public static XmlElement? ChildElement(this XmlNode parent, string tag)
    {
        for (var node = parent.FirstChild; node != null; node = node.NextSibling)
        {
            if (node is XmlElement element && element.Name == tag)
            {
                return element;
            }
        }

        return null;
    }

    /// <summary>The child elements (other child nodes skipped), only those named <paramref name="tag"/> when given.</summary>
    public static IEnumerable<XmlElement> ChildElements(this XmlNode parent, string? tag = null)
    {
        var result = new List<XmlElement>();
        for (var node = parent.FirstChild; node != null; node = node.NextSibling)
        {
            if (node is XmlElement element && (tag == null || element.Name == tag))
            {
                result.Add(element);
            }
        }

        return result;
    }
}
