/*
 * Gives the XML shape of a truck's game data: price and unlocking, add-on, winch and crane
 * sockets, and customization cameras. XmlSerializer fills GameData from the element named by
 * TruckClass.Game, then the nested types from the elements inside it. Nothing is computed here:
 * positions and name lists stay raw text for the reader to parse, and an absent attribute leaves
 * its field's default.
 */
using System.Xml.Serialization;

namespace Veltrand.GamePlay.Data.XvClasses;

public partial class TruckClass
{
    public sealed class GameData
    {
        [XmlAttribute] public string? Country;
        [XmlAttribute] public int Price;
        [XmlAttribute] public bool Recallable;
        [XmlAttribute] public bool UnlockByExploration;
        [XmlAttribute] public int UnlockByRank;
        /// <summary>
        /// Repeated directly under GameData with no wrapper element; without any, the list stays
        /// empty rather than null.
        /// </summary>
        [XmlElement("WinchSocket")] public List<PosSocket> WinchSocket = [];
        public UiDesc? UiDesc;

        /// <summary>
        /// Unlike the socket lists, the entries sit inside one CustomizationCameras element.
        /// </summary>
        [XmlArray("CustomizationCameras")]
        [XmlArrayItem("CameraPos")]
        public List<CameraPos> CustomizationCameras = [];

        [XmlElement("CraneSocket")] public List<PosSocket> CraneSocket = [];
        [XmlElement("AddonSockets")] public List<AddonSocketsGroup> AddonSockets = [];
        public AddonType? AddonType;
        public InstallSocket? InstallSocket;
    }

    public sealed class PosSocket
    {
        [XmlAttribute] public string? Pos;
    }

    public sealed class CameraPos
    {
        /// <summary>
        /// 0 when absent, so a missing value cannot be told from a written 0.
        /// </summary>
        [XmlAttribute] public float FOV;
        [XmlAttribute] public string? InterestPosition;
        [XmlAttribute] public bool Interior;
        [XmlAttribute] public string? Name;
        [XmlAttribute] public string? Position;
        [XmlAttribute] public float MaxXRotation;
        [XmlAttribute] public float MaxYRotation;
        [XmlAttribute] public float MaxZoom;
    }

    public sealed class AddonSocketsGroup
    {
        [XmlAttribute] public string? DefaultAddon;
        [XmlElement("Socket")] public List<AddonSocket> Socket = [];
    }

    public sealed class AddonSocket
    {
        [XmlAttribute] public bool InCockpit;
        [XmlAttribute] public string? Names;
        [XmlAttribute] public string? Offset;
    }

    public sealed class AddonType
    {
        [XmlAttribute] public string? Name;
    }

    public sealed class InstallSocket
    {
        [XmlAttribute] public string? Type;
    }
}
