/*
 * Gives the TruckData branch of a truck file its shape as nested classes for XmlSerializer to
 * fill. TruckData sits at the top and holds wheels, sockets, dashboard, camera and axles as child
 * objects or lists. Values that need parsing come in pairs: an ignored member keeps the typed
 * value, and a string property with the Text suffix takes the attribute and converts it during
 * reading. Positions and directions of the exhaust, driver and camera stay raw text.
 * TruckAddonClass inherits from TruckClass, so add-ons share these shapes.
 */
using System.Xml.Serialization;

namespace Veltrand.GamePlay.Data.XvClasses;

public partial class TruckClass
{
    public sealed class TruckData
    {
        [XmlAttribute] public float BackSteerSpeed;
        /// <summary>
        /// The explicit start matters: the enum's zero value is None, which a truck without this
        /// attribute would otherwise get.
        /// </summary>
        [XmlAttribute] public DiffLockType DiffLockType = DiffLockType.Default;
        [XmlAttribute] public string? EngineIconMesh;
        [XmlAttribute] public float EngineIconScale;
        [XmlAttribute] public float EngineStartDelay;
        [XmlAttribute] public float ExhaustStartTime;
        [XmlAttribute] public float FuelCapacity;
        [XmlAttribute] public float Responsiveness;
        [XmlAttribute] public float SteerSpeed;
        [XmlAttribute] public string? TruckImage;
        [XmlAttribute] public string? TruckType;
        [XmlAttribute] public bool Stretchable;
        [XmlAttribute] public bool Modular;

        /// <summary>
        /// Child objects without an initializer stay null when the file lacks their element,
        /// whereas the lists start empty. Check the former for null; the latter can be looped over
        /// at once.
        /// </summary>
        public WinchUpgradeSocket? WinchUpgradeSocket;
        public Wheels? Wheels;
        public SuspensionSocket? SuspensionSocket;
        public SteeringWheel? SteeringWheel;
        /// <summary>
        /// XmlElement on a list reads repeated SteeringRack elements placed directly under
        /// TruckData, with no enclosing element.
        /// </summary>
        [XmlElement("SteeringRack")] public List<SteeringRack> SteeringRack = [];
        public Steam? Steam;
        public SoundsWheels? SoundsWheels;
        public SoundsDamage? SoundsDamage;
        public Sounds? Sounds;

        /// <summary>
        /// Unlike the XmlElement lists, this one expects a Shafts element that wraps the Shaft
        /// entries. Swapping the attribute style would make the existing layout read as an empty
        /// list.
        /// </summary>
        [XmlArray("Shafts")]
        [XmlArrayItem("Shaft")]
        public List<Shaft> Shafts = [];

        public OcclusionMap? OcclusionMap;
        public GearboxSocket? GearboxSocket;
        public FuelTank? FuelTank;
        [XmlElement("Exhaust")] public List<Exhaust> Exhaust = [];
        public EngineSocket? EngineSocket;
        public Driver? Driver;
        public Dashboard? Dashboard;
        public Damage? Damage;
        [XmlElement("CompatibleWheels")] public List<CompatibleWheels> CompatibleWheels = [];
        public Camera? Camera;

        /// <summary>
        /// Wrapped in the same way as Shafts: Axle entries sit inside one Axles element.
        /// </summary>
        [XmlArray("Axles")]
        [XmlArrayItem("Axle")]
        public List<Axle> Axles = [];
    }

    public sealed class Wheels
    {
        [XmlAttribute] public string? DefaultRim;
        [XmlAttribute] public string? DefaultTire;
        [XmlAttribute] public string? DefaultWheelType;
        [XmlElement("Wheel")] public List<Wheel> Wheel = [];
    }

    public sealed class Wheel
    {
        /// <summary>
        /// Null means the file gave no offset, which keeps an explicit 0 distinct.
        /// </summary>
        [XmlIgnore] public float? SteeringJointOffset;

        /// <summary>
        /// XmlSerializer does not accept a nullable float as an attribute, so the text goes through
        /// this property. The setter runs when the attribute is present; empty text throws
        /// FormatException in ParseFloat. The getter returns null, so the value is read but not
        /// written back.
        /// </summary>
        [XmlAttribute("SteeringJointOffset")]
        public string? SteeringJointOffsetText { get => null; set => SteeringJointOffset = value == null ? null : Extensions.ParseFloat(value); }

        [XmlIgnore] public System.Numerics.Vector3 Pos;

        /// <summary>
        /// Passing true applies the truck files' axis conversion: "(1; 2; 3)" loses its brackets,
        /// splits into 1, 2 and 3, and is stored as (−3, 2, 1). Empty text gives the zero vector,
        /// and anything but three numbers throws FormatException. The brackets are required,
        /// because the parser drops the first and last character without looking at them.
        /// </summary>
        [XmlAttribute("Pos")]
        public string? PosText { get => null; set => Pos = Extensions.ParseVector3(value, true, default); }

        [XmlAttribute] public bool RightSide;
        [XmlAttribute] public string? ParentFrame;
        [XmlAttribute] public WheelLocationType Location;
        [XmlAttribute] public float SteeringAngle;
        [XmlAttribute] public float SteeringCastor;
        [XmlAttribute] public WheelTorqueType Torque = WheelTorqueType.None;
        [XmlAttribute] public string? UiTorque;
        [XmlAttribute] public bool ConnectedToHandbrake;
        /// <summary>
        /// Absent height, minimum and strength read as 0 here, so they cannot be told from a given
        /// 0; SuspensionSetVariantsClass.Suspension uses float.MaxValue for that instead.
        /// </summary>
        [XmlAttribute] public float SuspensionHeight;
        [XmlAttribute] public float SuspensionMin;
        [XmlAttribute] public float SuspensionStrength;
        [XmlAttribute] public float SuspensionDamping = 0.2f;
    }

    public sealed class WinchUpgradeSocket
    {
        [XmlAttribute] public string? Default;
        [XmlAttribute] public bool IsUpgradable;
        [XmlAttribute] public string? Type;
    }

    public sealed class SuspensionSocket
    {
        /// <summary>
        /// Null when the attribute is absent, so a caller has to handle the missing limit rather
        /// than read it as 0.
        /// </summary>
        [XmlIgnore] public float? MaxWheelRadiusWithoutSuspension;

        /// <summary>
        /// Same one-way route as Wheel.SteeringJointOffsetText: parsed on reading, with a null
        /// getter that leaves it out on writing.
        /// </summary>
        [XmlAttribute("MaxWheelRadiusWithoutSuspension")]
        public string? MaxWheelRadiusWithoutSuspensionText { get => null; set => MaxWheelRadiusWithoutSuspension = value == null ? null : Extensions.ParseFloat(value); }

        [XmlAttribute] public string? Default;
        [XmlAttribute] public string? Type;
    }

    public sealed class SteeringWheel
    {
        [XmlAttribute] public string? Frame;
    }

    public sealed class SteeringRack
    {
        [XmlAttribute] public string? Frame;
        [XmlAttribute] public string? FrameSteerLeft;
        [XmlAttribute] public string? FrameSteerRight;
        [XmlAttribute] public float RackHalfSizeZ;
    }

    public sealed class Steam
    {
        [XmlAttribute] public string? Org;
    }

    public sealed class Snorkel
    {
        [XmlAttribute] public string? Origin;
    }

    public sealed class Shaker
    {
        [XmlAttribute] public string? Frame;
        [XmlAttribute] public float MinAngle;
        [XmlAttribute] public float MaxAngle;
        [XmlAttribute] public float MaxFrequency;
    }

    public sealed class Shaft
    {
        [XmlAttribute] public string? Mesh;
        [XmlAttribute] public string? SocketPointA;
        [XmlAttribute] public string? SocketPointB;
    }

    public sealed class OcclusionMap
    {
        [XmlAttribute] public float HalfSizeZ;
        [XmlAttribute] public string? Texture;
        [XmlAttribute] public float MinX;
        [XmlAttribute] public float MaxX;
    }

    public sealed class GearboxSocket
    {
        [XmlIgnore] public string[] Type = [];

        /// <summary>
        /// Splits at commas and trims, but keeps empty entries: "a, ,b" gives three tokens with an
        /// empty one in the middle. Empty text gives an empty array. Writing joins with bare
        /// commas, so spaces around tokens are not restored.
        /// </summary>
        [XmlAttribute("Type")]
        public string? TypeText { get => string.Join(',', Type); set => Type = Extensions.SplitOnTokens(value); }

        [XmlAttribute] public string? Default;
    }

    public sealed class EngineSocket
    {
        [XmlIgnore] public string[] Type = [];

        [XmlAttribute("Type")]
        public string? TypeText
        {
            get => string.Join(',', Type);
            // Drops empty entries, unlike GearboxSocket: "a, ,b" gives "a" and "b". Splitting an
            // empty string yields one empty entry, and the length filter is what turns null or
            // empty text into an empty array.
            set => Type = (value ?? string.Empty).Split(',').Select(s => s.Trim()).Where(s => s.Length > 0).ToArray();
        }

        [XmlAttribute] public string? Default;
    }

    public sealed class FuelTank
    {
        [XmlAttribute] public int DamageCapacity;
    }

    public sealed class Exhaust
    {
        /// <summary>
        /// Dir and Origin stay as file text: unlike Wheel.Pos, they have been neither parsed nor
        /// converted to the other axis order, so that falls to whoever uses them.
        /// </summary>
        [XmlAttribute] public string? Dir;
        [XmlAttribute] public bool IsLight;
        [XmlAttribute] public string? Origin;
        [XmlAttribute] public float Speed;
    }

    public sealed class Driver
    {
        [XmlAttribute] public string? AnimationSet;
        /// <summary>
        /// Raw text in the file's own axis order; it must not be mixed with the converted Wheel.Pos
        /// before parsing.
        /// </summary>
        [XmlAttribute] public string? Pos;
        [XmlAttribute] public string? SteeringWheelPos;
    }

    public sealed class Dashboard
    {
        [XmlElement("Gauge")] public List<Gauge> Gauge = [];
    }

    public sealed class Gauge
    {
        [XmlAttribute] public float Damping;
        [XmlAttribute] public string? Dir;
        [XmlAttribute] public string? InputRange;
    }

    public sealed class Damage
    {
        [XmlElement("DamageArea")] public List<DamageArea> DamageArea = [];
    }

    public sealed class DamageArea
    {
        [XmlAttribute] public string? Type;
        /// <summary>
        /// Min and Max are unparsed text, so a malformed corner does not fail while the file is
        /// being read.
        /// </summary>
        [XmlAttribute] public string? Min;
        [XmlAttribute] public string? Max;
        [XmlAttribute] public string? ParentFrame;
    }

    public sealed class CompatibleWheels
    {
        [XmlAttribute] public string? Type;
        /// <summary>
        /// Reads as 0 when absent, and RearScale then falls back to that 0 as well.
        /// </summary>
        [XmlAttribute] public float Scale;
        [XmlAttribute] public float OffsetZ;

        /// <summary>
        /// The nullable pair records whether the file gave a rear value; RearScale and RearOffsetZ
        /// are what to read for the effective one.
        /// </summary>
        [XmlIgnore] public float? RearScaleValue;
        [XmlIgnore] public float? RearOffsetZValue;

        /// <summary><see cref="Scale"/> when absent.</summary>
        [XmlIgnore] public float RearScale => RearScaleValue ?? Scale;

        /// <summary><see cref="OffsetZ"/> when absent.</summary>
        [XmlIgnore] public float RearOffsetZ => RearOffsetZValue ?? OffsetZ;

        /// <summary>
        /// With Scale 1.2 and no RearScale attribute, RearScale gives 1.2; with "0.9" it gives 0.9,
        /// and an explicit "0" is kept as 0. The fallback is worked out on each read, so the order
        /// of the attributes does not matter.
        /// </summary>
        [XmlAttribute("RearScale")]
        public string? RearScaleText { get => null; set => RearScaleValue = value == null ? null : Extensions.ParseFloat(value); }

        [XmlAttribute("RearOffsetZ")]
        public string? RearOffsetZText { get => null; set => RearOffsetZValue = value == null ? null : Extensions.ParseFloat(value); }
    }

    public sealed class Camera
    {
        [XmlAttribute] public string? Center;
        [XmlAttribute] public float RadiusMultiplier;
        [XmlAttribute] public string? ParentFrame;
        public Cockpit? Cockpit;
    }

    public sealed class Cockpit
    {
        [XmlAttribute] public string? WindshieldDiffuseTexture;
        [XmlAttribute] public string? WindshieldShadingTexture;
        /// <summary>
        /// View positions, directions and limits are kept as text here, with no check of their
        /// format on reading.
        /// </summary>
        [XmlAttribute] public string? ViewPos;
        [XmlAttribute] public string? LimitsHor;
        [XmlAttribute] public string? LimitsVer;
        [XmlAttribute] public string? ViewDir;
        [XmlAttribute] public string? ZoomViewDirOffset;
        [XmlAttribute] public string? ZoomViewPosOffset;
        [XmlElement("Mirror")] public List<Mirror> Mirror = [];
        /// <summary>
        /// Null when the cockpit has no Rear element, while Mirror is then still an empty list.
        /// </summary>
        public Rear? Rear;
    }

    public sealed class Mirror
    {
        [XmlAttribute] public string? ClipDir;
        [XmlAttribute] public float FOVScale;
        [XmlAttribute] public string? LookAtOffset;
        [XmlAttribute] public string? MeshFrame;
        [XmlAttribute] public string? ReflectionDir;
        [XmlAttribute] public string? Size;
        [XmlAttribute] public string? Pos;
    }

    public sealed class Rear
    {
        [XmlAttribute] public float HorTransitionEnd;
        [XmlAttribute] public float HorTransitionStart;
        [XmlAttribute] public string? LimitsVer;
        [XmlAttribute] public float RollAngle;
        [XmlAttribute] public string? ViewDir;
        [XmlAttribute] public string? ViewPosOffset;
    }

    public sealed class Axle
    {
        [XmlAttribute] public string? Frame;
        [XmlAttribute] public bool IsIndependent;
    }
}
