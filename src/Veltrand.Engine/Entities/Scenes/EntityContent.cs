using System.Reflection;

namespace Veltrand.Engine.Entities.Scenes;

/// <summary>
/// What a world loads content with: the component types known by name, the blob store (outside the world, so
/// it survives a rebuild) and the source of entity scene files. Give it to a world through <see cref="WorldOptions.Content"/>.
/// </summary>
public sealed class EntityContent(ComponentTypeRegistry types, BlobStore blobs, IEntitySceneSource scenes)
{
    public ComponentTypeRegistry Types { get; } = types;

    public BlobStore Blobs { get; } = blobs;

    public IEntitySceneSource Scenes { get; } = scenes;

    /// <summary>Content over a folder of entity scene files, with the component and blob types of <paramref name="assemblies"/>.</summary>
    public static EntityContent FromFolder(string folder, BlobStore blobs, params Assembly[] assemblies) =>
        new(new ComponentTypeRegistry(assemblies), blobs, new EntitySceneCatalog(folder));
}
