using System.Text.Json.Serialization;
using Veltrand.Engine.Assets;

namespace Veltrand.Core.Data;

/// <summary>
/// Base of every design-data asset: an enabled flag and a 128-bit id, both taken from the asset file's
/// header (not from its "fields"). Data assets are read-only at run time.
/// </summary>
public abstract class DataObject : IAssetHeaderReceiver
{
    private bool _enabled = true;
    private Id128 _guid;
    private bool _destroyed;

    /// <summary>The asset's name: its file name without ".json"; empty for an object made in code until named.</summary>
    [JsonIgnore]
    public string Name { get; set; } = string.Empty;

    /// <summary>The id is not zero.</summary>
    [JsonIgnore]
    public bool IsGuidValid => !_guid.IsZero;

    /// <summary>The asset's id; throws when it was never set.</summary>
    /// <exception cref="InvalidOperationException">"Guid is not set for data object 'NAME'".</exception>
    [JsonIgnore]
    public Id128 Guid => _guid.IsZero
        ? throw new InvalidOperationException("Guid is not set for data object '" + Name + "'")
        : _guid;

    /// <summary>The id as 32 hexadecimal digits (the asset store's key); zeros when not set.</summary>
    [JsonIgnore]
    public string GuidString => _guid.ToString();

    /// <summary>Disabled assets are left out of <see cref="DataBase.GetAllData{T}"/>.</summary>
    [JsonIgnore]
    public bool IsEnabled => _enabled;

    /// <summary>
    /// False once <see cref="Destroy"/> was called. Loaded assets live for the process; objects made at run
    /// time (per-player copies) may be destroyed, and a destroyed object no longer answers lookups.
    /// </summary>
    [JsonIgnore]
    public bool IsAlive => !_destroyed;

    /// <summary>The asset this one stands for: itself; a per-player copy answers the asset it was copied from.</summary>
    public virtual DataObject BaseData() => this;

    /// <summary>Sets the id; for tooling and for objects made at run time.</summary>
    public void SetGuid(Id128 guid) => _guid = guid;

    /// <summary>Marks an object made at run time as gone; see <see cref="IsAlive"/>.</summary>
    public void Destroy() => _destroyed = true;

    void IAssetHeaderReceiver.OnAssetLoaded(AssetHeader header)
    {
        _guid = header.Key.Length == 0 ? Id128.Zero : Id128.Parse(header.Key);
        _enabled = header.Enabled;
        Name = header.Name;
        OnLoaded();
    }

    /// <summary>Called once when the asset store has read the asset, after its header is applied.</summary>
    protected virtual void OnLoaded()
    {
    }

    /// <summary>True for a live object: not null and not destroyed.</summary>
    public static bool IsLive(DataObject? obj) => obj is not null && !obj._destroyed;

    public override string ToString() => $"{GetType().Name} '{Name}' ({GuidString})";
}
