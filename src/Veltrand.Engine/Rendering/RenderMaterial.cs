namespace Veltrand.Engine.Rendering;

/// <summary>How the entity renderer colours a <see cref="RenderMesh"/>.</summary>
public enum RenderMaterial
{
    /// <summary>Lit by the scene's light (<see cref="DirectionalLight.Shade"/>), coloured by "_BaseColor".</summary>
    Lit,

    /// <summary>Lit like <see cref="Lit"/>, coloured by "_ExtColor0" (a car's second paint), else by its own colour.</summary>
    Trim,

    /// <summary>Unlit: glows in its colour times "_Intensity" (a lamp, a flame).</summary>
    Emissive,
}
