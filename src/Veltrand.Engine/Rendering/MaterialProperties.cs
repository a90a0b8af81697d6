namespace Veltrand.Engine.Rendering;

/// <summary>The material properties the entity renderer's materials read.</summary>
public static class MaterialProperties
{
    /// <summary>RGBA: the surface colour of every material.</summary>
    public const string BaseColor = "_BaseColor";

    /// <summary>RGBA: the surface colour of the <see cref="RenderMaterial.Trim"/> material.</summary>
    public const string ExtColor0 = "_ExtColor0";

    /// <summary>X: how bright an <see cref="RenderMaterial.Emissive"/> surface glows.</summary>
    public const string Intensity = "_Intensity";
}
