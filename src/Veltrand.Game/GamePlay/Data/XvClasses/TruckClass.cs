/*
 * Ties the parts of a truck description together as the root object that XvXmlLoader fills once
 * parent files and templates are merged. The kind "trucks" is the folder put before the class
 * name, so "x" is loaded from "trucks/x". Steering constraints and inverse kinematics bones are
 * declared here as well.
 */
using System.Xml.Serialization;

namespace Veltrand.GamePlay.Data.XvClasses;

/// <summary>A truck: its data, physics model, attachments, lights, game data, constraints and inverse kinematics.</summary>
[XvClassKind("trucks")]
public partial class TruckClass : XvClass
{
    // Members that share a nested class's name carry the element name explicitly.
    [XmlElement("TruckData")] public TruckData? Data;
    [XmlElement("Snorkel")] public Snorkel? SnorkelPoint;
    [XmlElement("PhysicsModel")] public PhysicsModel? Physics;
    [XmlElement("ModelAttachments")] public ModelAttachments? Attachments;
    [XmlElement("Landmark")] public Landmark? LandmarkInfo;
    /// <summary>
    /// Needs no explicit element name, since its type is called HeadLightAttachment.
    /// </summary>
    public HeadLightAttachment? HeadLight;
    [XmlElement("GameData")] public GameData? Game;

    [XmlArray("ControlledConstraints")]
    [XmlArrayItem("ControlledConstraint")]
    public List<ControlledConstraint> ControlledConstraints = [];

    /// <summary>
    /// The top bones sit inside one AutomaticIK element, while deeper bones nest directly in their
    /// parent bone.
    /// </summary>
    [XmlArray("AutomaticIK")]
    [XmlArrayItem("IKBone")]
    public List<IkBone> AutomaticIK = [];

    public sealed class ControlledConstraint
    {
        [XmlAttribute] public string? Id;
        [XmlAttribute] public string? Name;
        [XmlAttribute] public bool IsLinkedSteering;
    }

    public sealed class IkBone
    {
        [XmlAttribute] public string? ModelFrame;
        [XmlAttribute] public string? AttachToFrame;
        [XmlAttribute] public string? ParentFrame;

        /// <summary>
        /// Stays the zero vector when the attribute is absent, because the text setter is then not
        /// called.
        /// </summary>
        [XmlIgnore] public System.Numerics.Vector3 AttachOffset;

        [XmlAttribute("AttachOffset")]
        public string? AttachOffsetText { get => null; set => AttachOffset = Extensions.ParseVector3(value, true, default); }

        public IkJoint? IKJoint;

        [XmlElement("IKBone")] public List<IkBone> IKBone = [];
    }

    public sealed class IkJoint
    {
        [XmlAttribute] public IkJointType Type;

        [XmlIgnore] public System.Numerics.Vector3 AxisLocal;

        /// <summary>
        /// Uses the NoConvert parser, unlike AttachOffset; the two calls are not interchangeable.
        /// </summary>
        [XmlAttribute("AxisLocal")]
        public string? AxisLocalText { get => null; set => AxisLocal = Extensions.ParseVector3NoConvert(value, default); }

        /// <summary>
        /// Absent limits span the whole float range, so they restrict nothing. The lower-case field
        /// names are the attribute names.
        /// </summary>
        [XmlAttribute] public float limitMin = -float.MaxValue;
        [XmlAttribute] public float limitMax = float.MaxValue;
    }
}
