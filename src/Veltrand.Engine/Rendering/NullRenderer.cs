using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Rendering;

/// <summary>Draws nothing: the headless host's renderer.</summary>
public sealed class NullRenderer : IRenderer
{
    public void Render(SceneManager scenes, DebugLines debugLines)
    {
    }
}
