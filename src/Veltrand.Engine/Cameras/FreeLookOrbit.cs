namespace Veltrand.Engine.Cameras;

/// <summary>One ring of a free-look camera: metres above the follow target and metres from its vertical axis.</summary>
public record struct FreeLookOrbit(float Height, float Radius);
