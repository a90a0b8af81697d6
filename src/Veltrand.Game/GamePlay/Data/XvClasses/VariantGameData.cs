using System.Xml.Serialization;

namespace Veltrand.GamePlay.Data.XvClasses;

/// <summary>Price and unlocking of an engine or suspension-set variant.</summary>
public sealed class VariantGameData
{
    [XmlAttribute] public int Price;
    [XmlAttribute] public bool UnlockByExploration;
    [XmlAttribute] public int UnlockByRank;
    public UiDesc? UiDesc;
}
