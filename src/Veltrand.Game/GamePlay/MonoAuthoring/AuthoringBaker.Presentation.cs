/*
 * Bakes what is drawn rather than simulated: reflection atlases and terrain. Each authoring yields
 * a new entity that holds the managed data, with its images opened by Image from paths relative to
 * the content folder. The folder is looked up once, on first use, and a missing image leaves a
 * null texture instead of stopping the bake.
 */
using Veltrand.ContentSystem.Terrain;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Rendering;
using Veltrand.Experimental.ReflectionBaker;

namespace Veltrand.GamePlay.MonoAuthoring;

public static partial class AuthoringBaker
{
    // Where the images that terrain and reflection sub-scenes name are found: the game's content folder.
    private static readonly Lazy<string?> ContentFolder = new(() => Engine.Application.DataFolders.FindContentFolder(AppContext.BaseDirectory));

    // Baked reflection atlases and the terrain: entities without transform carrying their managed components.
    private static void BakePresentation(Engine.Entities.EntityManager manager)
    {
        Each<ReflectionDataAuthoring>(manager, (entity, authoring) => Add(manager, manager.CreateEntity(), new ReflectionData
        {
            GroupIndex = authoring.GroupIndex,
            AtlasIndex = authoring.AtlasIndex,
            ReflectionTexture = Image(authoring.ReflectionTexture),
        }));
        Each<TerrainRendererDataAuthoring>(manager, (entity, authoring) =>
        {
            // Problem returns a text when the authoring cannot be drawn; the return leaves only
            // this lambda, so other terrains are still baked.
            if (TerrainRendererData.Problem(authoring) is { } problem)
            {
                Log.Error($"[terrain] the terrain of {entity} is not drawn: {problem}");
                return;
            }

            var data = new TerrainRendererData { Terrain = authoring };
            data.TerrainMaterial.SetTexture("_HeightMap", Image(authoring.HeightMap));
            // Layers are bound by list position, as _Layer0, _Layer1 and so on, so reordering the
            // list changes which image each name gets.
            for (var i = 0; i < authoring.TerrainLayers.Count; i++)
            {
                data.TerrainMaterial.SetTexture("_Layer" + i, Image(authoring.TerrainLayers[i]));
            }

            Add(manager, manager.CreateEntity(), data);
        });
    }

    private static Texture? Image(string path)
    {
        if (string.IsNullOrEmpty(path) || ContentFolder.Value is not { } content)
        {
            return null;
        }

        // GetFullPath resolves any ".." before the check. The added separator matters: with the
        // folder /game/content, the path ../content2/a.png gives /game/content2/a.png, which a
        // bare prefix test would accept.
        var full = Path.GetFullPath(Path.Combine(content, path));
        if (!full.StartsWith(Path.GetFullPath(content) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Log.Error($"[bake] image '{path}' is outside the content folder");
            return null;
        }

        var texture = FileTexture.Open(full, out var problem);
        if (texture is null)
        {
            Log.Error("[bake] " + problem);
        }

        return texture;
    }
}
