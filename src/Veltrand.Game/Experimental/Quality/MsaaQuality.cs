namespace Veltrand.Experimental.Quality;

/// <summary>Multisample anti-aliasing as samples per pixel.</summary>
public enum MsaaQuality
{
    Disabled = 1,
    Msaa2x = 2,
    Msaa4x = 4,
    Msaa8x = 8,
}
