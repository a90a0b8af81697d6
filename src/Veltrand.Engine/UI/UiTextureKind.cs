namespace Veltrand.Engine.UI;

/// <summary>What fills a quad of the draw list.</summary>
public enum UiTextureKind : byte
{
    /// <summary>The quad's colour alone.</summary>
    Solid,

    /// <summary>A sprite of the sprite folder, by id (see <see cref="UiDrawList.TextureName"/>).</summary>
    Sprite,

    /// <summary>One baked glyph: font id, pixel size and code point; the texture coordinates run 0..1 over the glyph's box.</summary>
    Glyph,

    /// <summary>A texture that the renderer draws into (a render texture), by id.</summary>
    RenderTexture,

    /// <summary>A named shader by id, with its inputs in the draw list (<see cref="UiDrawList.ShaderInputs"/>).</summary>
    Shader,
}
