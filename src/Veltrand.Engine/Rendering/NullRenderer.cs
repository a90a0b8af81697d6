using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Rendering;

/// <summary>
/// Draws nothing: the headless host's renderer. Requested cube captures count as done and full-screen passes as
/// drawn, as a real frame would leave them (the registry has counted them).
/// </summary>
public sealed class NullRenderer : IRenderer
{
    public void Render(SceneManager scenes, DebugLines debugLines)
    {
        scenes.Rendering.CompleteCubeCaptures();
        scenes.Rendering.CompleteIndirectDraws();
        scenes.Rendering.CompleteFullScreenPasses();
    }
}
