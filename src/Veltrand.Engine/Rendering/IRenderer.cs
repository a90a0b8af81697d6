using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Rendering;

/// <summary>
/// Draws a frame: every live camera of the scenes in ascending depth, the meshes lit by the first
/// live light, the debug lines and the text elements, then presents it. Called once per frame after the frame loop,
/// on the main thread.
/// </summary>
public interface IRenderer
{
    void Render(SceneManager scenes, DebugLines debugLines);
}
