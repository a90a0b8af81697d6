namespace Veltrand.Engine.Entities.Scenes;

/// <summary>
/// Reads one entity scene file into a world of its own as the game would, for content checks: its shape, blobs,
/// component types and values, and every template it names that the catalog does not hold.
/// </summary>
public static class EntitySceneCheck
{
    /// <summary>
    /// Every problem of the file at <paramref name="path"/>, each naming the file, with the component types of
    /// <paramref name="types"/>; a template reference may name any scene of <paramref name="catalog"/>. Empty when it loads cleanly.
    /// </summary>
    public static IReadOnlyList<string> Run(string path, ComponentTypeRegistry types, EntitySceneCatalog catalog)
    {
        EntitySceneFile file;
        try
        {
            file = EntitySceneReader.Parse(Assets.ContentText.ReadAllText(path), path);
        }
        catch (EntitySceneException e)
        {
            return [e.Message];
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            return [$"{path}: {e.Message}"];
        }

        // Its own blob store: blobs of one file must not meet another's.
        var content = new EntityContent(types, new BlobStore(), catalog);
        using var world = World.Create("content check", new WorldOptions { Content = content });
        var result = EntitySceneLoader.Load(world, content, file, id => catalog.Paths.ContainsKey(id) ? world.EntityManager.CreateEntity() : null, Entity.Null);
        return result.Errors;
    }
}
