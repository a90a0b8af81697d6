namespace Veltrand.Experimental;

/// <summary>The material property names that material code sets; names are the ids here.</summary>
public static class ShaderPropertyIDs
{
    public const string BaseMap = "_BaseMap";
    public const string BaseColor = "_BaseColor";
    public const string MetallicGlossMap = "_MetallicGlossMap";
    public const string Metallic = "_Metallic";
    public const string Smoothness = "_Smoothness";
    public const string BumpMap = "_BumpMap";
}
