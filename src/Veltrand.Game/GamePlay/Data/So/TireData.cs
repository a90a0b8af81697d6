using System.Text.Json.Serialization;
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A tire: its site, material and size.</summary>
public class TireData : DataObject
{
    public DataId<TireSiteData> TireSite;

    [JsonRequired]
    public DataId<TireMaterialData> Material;

    /// <summary>Metres.</summary>
    [JsonRequired]
    public float Radius;

    /// <summary>Metres.</summary>
    public float Width;

    /// <summary>Object template of the visible tire.</summary>
    public string Prefab = string.Empty;
}
