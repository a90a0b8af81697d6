namespace Veltrand.Experimental.Quality;

/// <summary>A shader global a preset sets: its name and value.</summary>
public struct ShaderGlobalFloatValue
{
    public string Name;

    public float Value;
}
