/*
 * Describes a file of engine variants as a list of Engine entries for XmlSerializer to fill. An
 * attribute missing from the file leaves the initializer's value, or 0 where there is none.
 */
using System.Xml.Serialization;

namespace Veltrand.GamePlay.Data.XvClasses;

[XvClassKind("engines")]
public sealed class EngineVariantsClass : XvClass
{
    [XmlElement("Engine")] public List<Engine> Engines = [];

    public sealed class Engine
    {
        [XmlAttribute] public float CriticalDamageThreshold = 0.7f;
        [XmlAttribute] public int DamageCapacity;
        [XmlAttribute] public float DamagedConsumptionModifier = 1;
        [XmlAttribute] public float EngineResponsiveness = 0.04f;
        [XmlAttribute] public float FuelConsumption = 0.5f;
        [XmlAttribute] public string? Name;
        [XmlAttribute] public float Torque;
        [XmlAttribute] public float DamagedMinTorqueMultiplier;
        [XmlAttribute] public float DamagedMaxTorqueMultiplier;

        /// <summary>Read in radians per second, kept in degrees.</summary>
        [XmlIgnore] public float MaxDeltaAngVel;

        /// <summary>
        /// The serializer sees this property and not the field, so the conversion happens on
        /// assignment: an attribute of 2 stores 114.59156 degrees, and writing divides it back.
        /// </summary>
        [XmlAttribute("MaxDeltaAngVel")]
        public float MaxDeltaAngVelRadians { get => MaxDeltaAngVel / 57.29578f; set => MaxDeltaAngVel = value * 57.29578f; }

        public VariantGameData? GameData;
    }
}
