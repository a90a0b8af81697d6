using System.Xml.Serialization;

namespace Veltrand.GamePlay.Data.XvClasses;

/// <summary>Base of the classes read from truck description files.</summary>
public abstract class XvClass
{
    /// <summary>The relative path of the file it was read from (kind + "/" + name).</summary>
    [XmlIgnore]
    public string FullName { get; set; } = string.Empty;

    [XmlAttribute("IsAbstract")]
    public bool IsAbstract { get; set; }
}
