using Veltrand.Core.Data;

namespace Veltrand.Ecs.Blobs;

/// <summary>
/// Base of the blobs that are an identity more than data (axles, sites, kinds): two such blobs are equal
/// exactly when their <see cref="Guid"/> values are, whatever else they carry; a blob of another type is never equal.
/// </summary>
public abstract class GuidBlob<TSelf> : IBlobData, IEquatable<TSelf>
    where TSelf : GuidBlob<TSelf>
{
    /// <summary>Id of the data asset the blob was baked from.</summary>
    public Id128 Guid { get; init; }

    public bool Equals(TSelf? other) => other is not null && Guid == other.Guid;

    public override bool Equals(object? obj) => obj is TSelf other && Equals(other);

    public override int GetHashCode() => Guid.GetHashCode();

    public static bool operator ==(GuidBlob<TSelf>? a, GuidBlob<TSelf>? b) =>
        a is null ? b is null : b is TSelf other && a.Equals(other);

    public static bool operator !=(GuidBlob<TSelf>? a, GuidBlob<TSelf>? b) => !(a == b);
}
