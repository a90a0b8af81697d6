using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Rendering;

/// <summary>A reflection cube map given by its colours from above, at the horizon and from below (a sky's reflection).</summary>
public sealed class EnvironmentCube : Texture
{
    [SerializeField]
    public Color ZenithColor { get; set; } = new(0.3f, 0.45f, 0.7f);

    [SerializeField]
    public Color HorizonColor { get; set; } = new(0.7f, 0.75f, 0.8f);

    [SerializeField]
    public Color GroundColor { get; set; } = new(0.3f, 0.3f, 0.3f);

    public override int Width => 1;

    public override int Height => 1;
}
