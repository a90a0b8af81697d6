using Veltrand.Core.Data;

namespace Veltrand.Ecs.Blobs;

/// <summary>One baked blob and what the data-blob index keeps about it.</summary>
/// <param name="Guid">Id of the data asset the blob was baked from.</param>
/// <param name="TypeHash"><see cref="DataBaseEcs.TypeHashOf"/> of the blob's type.</param>
/// <param name="Blob">The blob itself.</param>
/// <param name="Name">The asset's name, at most 64 bytes of UTF-8.</param>
/// <param name="DataTypeName">The asset class's short name, at most 32 bytes of UTF-8.</param>
public readonly record struct DataBlobEntry(Id128 Guid, ulong TypeHash, IBlobData Blob, string Name, string DataTypeName)
{
    public const int NameBytes = 64;

    public const int DataTypeNameBytes = 32;
}
