/*
 * Makes an Id128 usable as a sortable element of an entity buffer, with ordering, equality,
 * hashing and text all forwarded to the id.
 */
using Veltrand.Engine.Entities;

namespace Veltrand.Core.Data;

/// <summary>One id of the data-blob index; the buffer is sorted ascending and holds each id once.</summary>
[InternalBufferCapacity(0)]
public struct DataBlobItemHashEcs : IBufferElementData, IComparable<DataBlobItemHashEcs>, IEquatable<DataBlobItemHashEcs>
{
    public Id128 Hash;

    public DataBlobItemHashEcs(Id128 hash) => Hash = hash;

    public static implicit operator DataBlobItemHashEcs(Id128 hash) => new(hash);

    /// <summary>
    /// Word3 decides first, so an id ending in 00000001 sorts before one ending in 00000002,
    /// whatever their first 24 digits.
    /// </summary>
    public readonly int CompareTo(DataBlobItemHashEcs other) => Hash.CompareTo(other.Hash);

    public readonly bool Equals(DataBlobItemHashEcs other) => Hash == other.Hash;

    public override readonly bool Equals(object? obj) => obj is DataBlobItemHashEcs other && Equals(other);

    public override readonly int GetHashCode() => Hash.GetHashCode();

    public override readonly string ToString() => Hash.ToString();
}
