using Veltrand.Engine.Entities;

namespace Veltrand.Core.Data;

/// <summary>
/// One entry of the data-blob index: entry i describes the blob whose id is entry i of the
/// <see cref="DataBlobItemHashEcs"/> buffer. Compares by <see cref="Guid"/> in the <see cref="Id128"/> order.
/// </summary>
[InternalBufferCapacity(0)]
public struct DataBlobRefItemEcs : IBufferElementData, IComparable<DataBlobRefItemEcs>
{
    public Id128 Guid;

    /// <summary>Hash of the blob's type (<see cref="DataBaseEcs.TypeHashOf"/>).</summary>
    public ulong TypeHash;

    /// <summary>The blob itself, untyped; <see cref="DataBaseEcs.FindDataBlob"/> checks its type.</summary>
    public BlobHandle<object> BlobHandle;

    /// <summary>The data asset's name (at most 64 bytes).</summary>
    public string Name;

    /// <summary>The data class's name (at most 32 bytes).</summary>
    public string DataTypeName;

    public readonly int CompareTo(DataBlobRefItemEcs other) => Guid.CompareTo(other.Guid);
}
