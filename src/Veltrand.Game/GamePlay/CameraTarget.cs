using Veltrand.Engine.Scenes;

namespace Veltrand.GamePlay;

/// <summary>The race camera's follow point, moved by <see cref="CarCamera"/>, with a separate look-at point.</summary>
public sealed class CameraTarget : Component
{
    /// <summary>The object the rig's cameras look at.</summary>
    [SerializeField]
    public SceneObject? LookAt3 { get; set; }

    /// <summary>The driver's last speed factor, 0..1.</summary>
    public float SpeedFactor { get; set; }
}
