/*
 * Maps lower-case location names to values; Front is the enum's default.
 */
using System.Xml.Serialization;

namespace Veltrand.GamePlay.Data.XvClasses;

public enum WheelLocationType
{
    [XmlEnum("front")] Front,
    [XmlEnum("rear")] Rear,
    [XmlEnum("middle")] Middle,
}
