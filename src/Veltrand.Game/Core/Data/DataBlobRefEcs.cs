using Veltrand.Engine.Entities;

namespace Veltrand.Core.Data;

/// <summary>A single blob with its id and names; declared for baked scenes, read by no run-time code.</summary>
public struct DataBlobRefEcs : IComponentData
{
    /// <summary>At most 64 bytes.</summary>
    public string Name;

    public Id128 Hash;

    public BlobHandle<object> BlobHandle;

    /// <summary>At most 32 bytes.</summary>
    public string DataTypeName;
}
