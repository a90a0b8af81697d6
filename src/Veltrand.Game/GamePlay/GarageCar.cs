using Veltrand.Engine.Scenes;

namespace Veltrand.GamePlay;

/// <summary>
/// The object that shows one of the player's cars in the lobby and the garage, with the camera values its
/// template gives. A zero field of view or angle, or a missing position, asks for the lobby's own default.
/// At most one per object.
/// </summary>
public sealed class GarageCar : Component
{
    public RovakDesc? Car;

    public SceneObject? LobbyCameraPosition;

    public SceneObject? GarageCameraPosition;

    public float LobbyCameraFov;

    public float GarageCameraFov;

    /// <summary>Lowest camera yaw of the lobby and garage orbit around the car, degrees (0: the lobby's own).</summary>
    public float MinYangle;

    /// <summary>Highest camera yaw of the lobby and garage orbit around the car, degrees (0: the lobby's own).</summary>
    public float MaxYangle;
}
