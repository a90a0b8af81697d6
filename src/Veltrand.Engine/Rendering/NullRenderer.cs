using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Rendering;

/// <summary>
/// Draws nothing: the headless host's renderer. Requested cube captures count as done and full-screen passes as
/// drawn, as a real frame would leave them (the registry has counted them); interface captures get their flat
/// picture (<see cref="UI.FlatCapturePainter"/>).
/// </summary>
public sealed class NullRenderer : IRenderer
{
    public void Render(SceneManager scenes, DebugLines debugLines)
    {
        scenes.Rendering.CompleteCubeCaptures();
        scenes.Rendering.CompleteIndirectDraws();
        scenes.Rendering.CompleteFullScreenPasses();
        if (scenes.Ui.System is { PendingCaptures.Count: > 0 } ui)
        {
            foreach (var capture in ui.PendingCaptures)
            {
                capture.Complete(UI.FlatCapturePainter.Paint(capture));
            }

            ui.CompleteCaptures();
        }
    }
}
