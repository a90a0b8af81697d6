namespace Veltrand.Ecs.Blobs;

/// <summary>
/// Marks a baked data blob: an immutable record built once from a design-data asset and read by the
/// simulation through a <see cref="BlobRef{T}"/>. Blobs point at other blobs only by id, never by object.
/// </summary>
public interface IBlobData
{
}
