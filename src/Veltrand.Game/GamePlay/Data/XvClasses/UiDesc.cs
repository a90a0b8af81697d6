using System.Xml.Serialization;

namespace Veltrand.GamePlay.Data.XvClasses;

public sealed class UiDesc
{
    /// <summary>The "UiDesc" attribute (a member cannot share its class's name).</summary>
    [XmlAttribute("UiDesc")] public string? Description;
    [XmlAttribute] public string? UiIcon30x30;
    [XmlAttribute] public string? UiIcon328x458;
    [XmlAttribute] public string? UiIcon40x40;
    [XmlAttribute] public string? UiIconLogo;
    [XmlAttribute] public string? UiName;
}
