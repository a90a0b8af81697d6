/*
 * Describes a file of gearbox variants for XmlSerializer: each Gearbox holds its wear and fuel
 * figures, a reverse gear, a high gear and a list of ordinary gears. Gear speeds are radians in
 * the file and degrees in memory.
 */
using System.Xml.Serialization;

namespace Veltrand.GamePlay.Data.XvClasses;

[XvClassKind("gearboxes")]
public sealed class GearboxVariantsClass : XvClass
{
    [XmlElement("Gearbox")] public List<Gearbox> Gearboxes = [];

    public sealed class Gearbox
    {
        [XmlAttribute] public float AWDConsumptionModifier = 1;
        [XmlAttribute] public float CriticalDamageThreshold = 0.7f;
        [XmlAttribute] public int DamageCapacity;
        [XmlAttribute] public float DamagedConsumptionModifier = 1;
        [XmlAttribute] public float FuelConsumption = 0.1f;
        [XmlAttribute] public float IdleFuelModifier = 0.3f;
        [XmlAttribute] public string? Name;
        [XmlAttribute] public float MinBreakFreq;
        [XmlAttribute] public float MaxBreakFreq;
        /// <summary>
        /// Created up front, so a file without this element still gives a usable gear at the
        /// SpecialGear speed instead of null.
        /// </summary>
        public SpecialGear ReverseGear = new();
        public SpecialGear HighGear = new();
        /// <summary>
        /// Gear elements repeat directly under Gearbox without a wrapper, and the list keeps their
        /// file order.
        /// </summary>
        [XmlElement("Gear")] public List<Gear> Gears = [];
        public GameData? GameData;
    }

    public class Gear
    {
        /// <summary>Read in radians per second, kept in degrees.</summary>
        [XmlIgnore] public float AngVel;

        /// <summary>
        /// Carries the attribute under the field's name while the field itself is ignored; without
        /// that XmlIgnore both would claim "AngVel". It stays unset when the attribute is absent,
        /// leaving 0 for an ordinary gear.
        /// </summary>
        [XmlAttribute("AngVel")]
        public float AngVelRadians { get => AngVel / 57.29578f; set => AngVel = value * 57.29578f; }

        [XmlAttribute] public float FuelModifier = 1;
    }

    /// <summary>The reverse and high gear: 5.729578 degrees per second unless given.</summary>
    public sealed class SpecialGear : Gear
    {
        /// <summary>
        /// Equals 0.1 radians per second times 57.29578. The constructor runs before attributes are
        /// assigned, so a given AngVel replaces it.
        /// </summary>
        public SpecialGear() => AngVel = 5.729578f;
    }

    public sealed class GameData
    {
        [XmlAttribute] public int Price;
        [XmlAttribute] public bool UnlockByExploration;
        [XmlAttribute] public int UnlockByRank;
        public GearboxParams? GearboxParams;
        public UiDesc? UiDesc;
    }

    public sealed class GearboxParams
    {
        [XmlAttribute] public bool IsHighGearExists;
        [XmlAttribute] public bool IsLowerGearExists;
        [XmlAttribute] public bool IsLowerPlusGearExists;
        [XmlAttribute] public bool IsLowerMinusGearExists;
    }
}
