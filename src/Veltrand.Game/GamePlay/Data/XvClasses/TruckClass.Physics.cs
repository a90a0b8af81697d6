/*
 * Gives the XML shape of a truck's physics: a tree of bodies, each with an optional constraint to
 * which motors can belong. Attributes whose default depends on another attribute are read through
 * a text property into a nullable field, and a computed property picks the default when it is
 * asked for. Users should read MinLimit, MaxLimit and Damping rather than the nullable fields
 * behind them.
 */
using System.Xml.Serialization;

namespace Veltrand.GamePlay.Data.XvClasses;

public partial class TruckClass
{
    /// <summary>
    /// XmlSerializer matches these names exactly and fails on an unknown one. None comes first, so
    /// it is also the value when the attribute is absent.
    /// </summary>
    public enum ConstraintType
    {
        [XmlEnum("None")] None,
        [XmlEnum("Hinge")] Hinge,
        [XmlEnum("Ragdoll")] Ragdoll,
        [XmlEnum("UnlimitedHinge")] UnlimitedHinge,
        [XmlEnum("Prismatic")] Prismatic,
        [XmlEnum("Fixed")] Fixed,
        [XmlEnum("Rigid")] Rigid,
    }

    /// <summary>
    /// Position comes first, so a motor without a Type is a position motor and gets a default
    /// damping of 1.
    /// </summary>
    public enum MotorType
    {
        [XmlEnum("Position")] Position,
        [XmlEnum("Spring")] Spring,
    }

    public sealed class PhysicsModel
    {
        [XmlAttribute] public string? Mesh;
        public NetSync? NetSync;
        public Body? Body;
    }

    public sealed class NetSync
    {
        [XmlAttribute] public bool Legacy;
    }

    public sealed class Body
    {
        [XmlAttribute] public string? CenterOfMassOffset;
        [XmlAttribute] public string? ImpactType;
        [XmlAttribute] public float Mass;
        [XmlAttribute] public float AngularDamping;
        [XmlAttribute] public float LinearDamping;
        [XmlAttribute] public string? ModelFrame;
        [XmlAttribute] public string? NetSync;
        public Constraint? Constraint;
        /// <summary>
        /// Child bodies nest directly inside their parent's element, to no fixed depth, so code
        /// that visits all bodies has to walk the tree.
        /// </summary>
        [XmlElement("Body")] public List<Body> Bodies = [];
    }

    public sealed class Constraint
    {
        [XmlAttribute] public ConstraintType Type;
        [XmlAttribute] public string? PivotOffset;
        [XmlAttribute] public string? LinearLimitsX;
        [XmlAttribute] public string? LinearLimitsY;
        [XmlAttribute] public string? LinearLimitsZ;
        [XmlAttribute] public string? AxisLocal;
        [XmlAttribute] public string? TwistAxisLocal;
        [XmlAttribute] public string? PlaneAxisLocal;
        [XmlAttribute] public float TwistMin;
        [XmlAttribute] public float TwistMax;
        /// <summary>
        /// The plane and cone limits start at the full -180 to 180, whereas TwistMin, TwistMax and
        /// Cone start at 0 when absent.
        /// </summary>
        [XmlAttribute] public float PlaneMin = -180;
        [XmlAttribute] public float PlaneMax = 180;
        [XmlAttribute] public float Cone;
        [XmlAttribute] public float ConeMin = -180;
        [XmlAttribute] public float ConeMax = 180;
        [XmlAttribute] public string? Name;

        /// <summary>
        /// Null means the attribute was absent. The default is chosen on reading, not on parsing,
        /// because Type may come after MinLimit in the XML: an absent limit gives -180 for Hinge
        /// but 0 for Ragdoll.
        /// </summary>
        [XmlIgnore] public float? MinLimitValue;
        [XmlIgnore] public float? MaxLimitValue;

        /// <summary>−180 for a hinge and 0 otherwise when absent.</summary>
        [XmlIgnore] public float MinLimit => MinLimitValue ?? (Type == ConstraintType.Hinge ? -180 : 0);

        /// <summary>180 for a hinge and 0 otherwise when absent.</summary>
        [XmlIgnore] public float MaxLimit => MaxLimitValue ?? (Type == ConstraintType.Hinge ? 180 : 0);

        /// <summary>
        /// The setter runs only when the attribute is present. The getter exists because
        /// XmlSerializer needs a readable and writable property; its null keeps the attribute out
        /// of written XML.
        /// </summary>
        [XmlAttribute("MinLimit")]
        public string? MinLimitText { get => null; set => MinLimitValue = value == null ? null : Extensions.ParseFloat(value); }

        [XmlAttribute("MaxLimit")]
        public string? MaxLimitText { get => null; set => MaxLimitValue = value == null ? null : Extensions.ParseFloat(value); }

        public Motor? Motor;
        public Motor? ConeMotor;
        public Motor? TwistMotor;
        public Motor? PlaneMotor;
        public Motor? PlaneConeMotor;
        public Motor? AllMotor;
    }

    public sealed class Motor
    {
        /// <summary>
        /// Kept nullable so that a written 0 on a position motor stays 0 instead of turning into
        /// the default 1.
        /// </summary>
        [XmlIgnore] public float? DampingValue;

        /// <summary>1 for a position motor and 0 for a spring motor when absent.</summary>
        [XmlIgnore] public float Damping => DampingValue ?? (Type == MotorType.Position ? 1 : 0);

        [XmlAttribute("Damping")]
        public string? DampingText { get => null; set => DampingValue = value == null ? null : Extensions.ParseFloat(value); }

        [XmlAttribute] public float Spring;
        [XmlAttribute] public MotorType Type;
        [XmlAttribute] public float Force;
        [XmlAttribute] public float Tau;
    }
}
