namespace Veltrand.Experimental.Quality;

/// <summary>Side of a shadow map in texels.</summary>
public enum ShadowResolution
{
    Resolution256 = 256,
    Resolution512 = 512,
    Resolution1024 = 1024,
    Resolution2048 = 2048,
    Resolution4096 = 4096,
}
