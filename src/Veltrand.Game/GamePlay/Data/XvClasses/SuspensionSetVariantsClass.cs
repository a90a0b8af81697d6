/*
 * Describes a file of suspension sets for XmlSerializer: a set carries shared damage figures and a
 * list of Suspension entries, which a WheelType text tells apart.
 */
using System.Xml.Serialization;

namespace Veltrand.GamePlay.Data.XvClasses;

[XvClassKind("suspensions")]
public sealed class SuspensionSetVariantsClass : XvClass
{
    [XmlElement("SuspensionSet")] public List<SuspensionSet> SuspensionSets = [];

    public sealed class SuspensionSet
    {
        [XmlAttribute] public float BrokenWheelDamageMultiplier = 1;
        [XmlAttribute] public float CriticalDamageThreshold = 0.7f;
        [XmlAttribute] public int DamageCapacity;
        [XmlAttribute] public string? Name;
        [XmlElement("Suspension")] public List<Suspension> Suspensions = [];
        public VariantGameData? GameData;
    }

    public sealed class Suspension
    {
        /// <summary>
        /// float.MaxValue marks Height, Strength, SuspensionMin and Damping as absent from the
        /// file, so that 0 remains a value a file can give. Test for it before using these in
        /// arithmetic.
        /// </summary>
        [XmlAttribute] public float Height = float.MaxValue;
        [XmlAttribute] public float Strength = float.MaxValue;
        [XmlAttribute] public float SuspensionMin = float.MaxValue;
        [XmlAttribute] public float Damping = float.MaxValue;
        [XmlAttribute] public string? WheelType;
        [XmlAttribute] public float BrokenSuspensionMax = 0.3f;
        [XmlAttribute] public float SuspensionMax = 1;
        [XmlAttribute] public float DeviationMax;
    }
}
