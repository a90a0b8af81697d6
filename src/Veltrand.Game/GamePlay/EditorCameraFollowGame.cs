using Veltrand.Engine.Scenes;

namespace Veltrand.GamePlay;

/// <summary>Marks the camera an editor view would follow; the game reads nothing from it.</summary>
public sealed class EditorCameraFollowGame : Component
{
}
