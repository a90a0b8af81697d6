/*
 * Maps the lock modes to their XML texts; TruckData starts from Default, not None.
 */
using System.Xml.Serialization;

namespace Veltrand.GamePlay.Data.XvClasses;

public enum DiffLockType
{
    [XmlEnum("None")] None,
    [XmlEnum("Default")] Default,
    [XmlEnum("Always")] Always,
    [XmlEnum("Installed")] Installed,
    [XmlEnum("Uninstalled")] Uninstalled,
}
