/*
 * Gives the XML shape of a truck's visible extras: signal lights, headlight models, flares and the
 * landmark mesh. ModelAttachments groups the lights by occasion, and Flare is shared by signals
 * and headlights. Positions, directions and colors stay raw text.
 */
using System.Xml.Serialization;

namespace Veltrand.GamePlay.Data.XvClasses;

public partial class TruckClass
{
    public sealed class ModelAttachments
    {
        public LightSignals? StopSignals;
        public LightSignals? ReverseSignals;
        public LightSignals? Ignition;
        public HeadLightAttachment? HeadLight;
    }

    public sealed class LightSignals
    {
        [XmlElement("Light")] public List<Light> Light = [];
        [XmlElement("Flare")] public List<Flare> Flare = [];
    }

    /// <summary>
    /// Also used by TruckClass.HeadLight, so a change here affects both places. It takes Model
    /// elements where LightSignals takes Light; XmlSerializer skips a Light element placed here
    /// without an error.
    /// </summary>
    public sealed class HeadLightAttachment
    {
        [XmlElement("Model")] public List<HeadLightModel> Model = [];
        [XmlElement("Flare")] public List<Flare> Flare = [];
    }

    public sealed class HeadLightModel
    {
        [XmlAttribute] public string? Origin;
        [XmlAttribute] public string? Dir;
        [XmlAttribute] public string? Mesh;
    }

    public sealed class Light
    {
        [XmlAttribute] public string? Pos;
        [XmlAttribute] public float AttenEnd;
        [XmlAttribute] public string? Color;
        [XmlAttribute] public string? Dir;
        [XmlAttribute] public float InnerCone;
        [XmlAttribute] public float OuterCone;
    }

    public sealed class Flare
    {
        [XmlAttribute] public string? Color;
        [XmlAttribute] public float DirAngle;
        /// <summary>
        /// The size, aspect and daytime factors start at 1, so a flare that omits them does not end
        /// up with 0.
        /// </summary>
        [XmlAttribute] public float Size = 1;
        [XmlAttribute] public string? Pos;
        [XmlAttribute] public float AspectRatio = 1;
        [XmlAttribute] public float ColorMultAtDay = 1;
        [XmlAttribute] public string? Dir;
        [XmlAttribute] public bool Reflections;
        [XmlAttribute] public float SizeMultAtDay = 1;
    }

    public sealed class Landmark
    {
        [XmlAttribute] public string? Mesh;
        /// <summary>
        /// Without attributes both bounds are 1, a single fixed scale; giving only MaxScale="2"
        /// yields 1 to 2.
        /// </summary>
        [XmlAttribute] public float MinScale = 1;
        [XmlAttribute] public float MaxScale = 1;
    }
}
