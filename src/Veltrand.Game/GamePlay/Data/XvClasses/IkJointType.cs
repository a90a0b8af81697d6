/*
 * Ties joint kinds to the XML texts that name them.
 */
using System.Xml.Serialization;

namespace Veltrand.GamePlay.Data.XvClasses;

public enum IkJointType
{
    [XmlEnum("None")] None,
    [XmlEnum("Hinge")] Hinge,
    [XmlEnum("Hinge2")] Hinge2,
    [XmlEnum("Slider")] Slider,
}
