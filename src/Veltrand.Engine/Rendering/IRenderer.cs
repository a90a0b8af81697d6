using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Rendering;

/// <summary>
/// Draws a frame: every live camera of the scenes in ascending depth, the meshes lit by the first
/// live light, the debug lines and the text elements, then presents it. Called once per frame after the frame loop,
/// on the main thread.
/// </summary>
public interface IRenderer
{
    /// <summary>Whether textures of two 16-bit float channels (red and green) can be sampled and drawn into; none without a GPU.</summary>
    bool SupportsTwoChannelHalfFloatTextures => false;

    void Render(SceneManager scenes, DebugLines debugLines);
}
