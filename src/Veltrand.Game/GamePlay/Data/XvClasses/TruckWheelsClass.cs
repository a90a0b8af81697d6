/*
 * Gives the XML shape of a wheel set: its dimensions plus the tires and rims to choose from.
 * Loaded under the kind "wheels", it holds a flat list of each, with friction, softness, tracks
 * and prices nested in the tires. Optional numbers that fall back on another attribute pass
 * through a text property into a nullable field, and the fallback is taken on reading.
 */
using System.Xml.Serialization;

namespace Veltrand.GamePlay.Data.XvClasses;

[XvClassKind("wheels")]
public sealed class TruckWheelsClass : XvClass
{
    [XmlAttribute] public int DamageCapacity;
    [XmlAttribute] public float Radius;
    [XmlAttribute] public float Width;

    /// <summary>Width of the rear wheels; <see cref="Width"/> when absent.</summary>
    [XmlIgnore] public float? WidthRearValue;

    /// <summary>
    /// Evaluated on each read, so the order of the attributes does not matter: Width="0.5" alone
    /// gives 0.5 here too.
    /// </summary>
    [XmlIgnore] public float WidthRear => WidthRearValue ?? Width;

    [XmlAttribute("WidthRear")] public string? WidthRearText { get => null; set => WidthRearValue = value == null ? null : Extensions.ParseFloat(value); }

    /// <summary>
    /// Despite the plural name, each TruckTires element is one tire; the same holds for TruckRims.
    /// </summary>
    [XmlElement("TruckTires")] public List<TruckTire> TruckTires = [];
    [XmlElement("TruckRims")] public List<TruckRim> TruckRims = [];

    public sealed class TruckTire
    {
        [XmlAttribute] public string? Mesh;
        [XmlAttribute] public string? Name;
        [XmlAttribute] public float RearMassScale = 1;
        [XmlAttribute] public float Mass = 1;
        /// <summary>
        /// Has no fallback here: null means the tire states no width, and the user must decide what
        /// applies.
        /// </summary>
        [XmlIgnore] public float? Width;
        [XmlAttribute("Width")] public string? WidthText { get => null; set => Width = value == null ? null : Extensions.ParseFloat(value); }
        public WheelFriction? WheelFriction;
        /// <summary>
        /// Tires and rims both use the element name GameData but with different types; a Price
        /// inside a rim's GameData is ignored.
        /// </summary>
        public TireGameData? GameData;
        [XmlElement("WheelTracks")] public List<WheelTrack> WheelTracks = [];
        public WheelSoftness? WheelSoftness;
    }

    public sealed class WheelFriction
    {
        [XmlAttribute] public float SubstanceFriction = 1;
        [XmlAttribute] public float BodyFriction = 1;
        [XmlAttribute] public string? UiName;
        [XmlIgnore] public float? BodyFrictionAsphaltValue;
        /// <summary>
        /// Falls back on this tire's BodyFriction, itself 1 when absent: BodyFriction="2" alone
        /// gives 2 on asphalt.
        /// </summary>
        [XmlIgnore] public float BodyFrictionAsphalt => BodyFrictionAsphaltValue ?? BodyFriction;
        [XmlAttribute("BodyFrictionAsphalt")] public string? BodyFrictionAsphaltText { get => null; set => BodyFrictionAsphaltValue = value == null ? null : Extensions.ParseFloat(value); }
    }

    public sealed class TireGameData
    {
        [XmlAttribute] public int Price;
        [XmlAttribute] public bool UnlockByExploration;
        [XmlAttribute] public int UnlockByRank;
    }

    public sealed class WheelTrack
    {
        [XmlAttribute] public string? TextureAlpha;
        [XmlAttribute] public string? TextureHeight;
        [XmlAttribute] public bool Rear;
    }

    public sealed class WheelSoftness
    {
        [XmlAttribute] public float RadiusOffset;
        /// <summary>
        /// Starts at 1, whereas an absent RadiusOffset is 0.
        /// </summary>
        [XmlAttribute] public float SoftForceScale = 1;
    }

    public sealed class TruckRim
    {
        [XmlAttribute] public string? Name;
        [XmlAttribute] public string? Mesh;
        public RimGameData? GameData;
    }

    public sealed class RimGameData
    {
        public UiDesc? UiDesc;
    }
}
