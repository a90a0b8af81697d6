using System.Xml.Serialization;

namespace Veltrand.GamePlay.Data.XvClasses;

/// <summary>Which engine torque a wheel gets; the first value is the unnamed null one.</summary>
public enum WheelTorqueType
{
    Null,
    [XmlEnum("none")] None,
    [XmlEnum("connectable")] Connectable,
    [XmlEnum("default")] Default,
    [XmlEnum("full")] Full,
}
