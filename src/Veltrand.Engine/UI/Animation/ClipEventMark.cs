using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.UI.Animation;

/// <summary>A named event a clip raises when its time passes <see cref="Time"/>.</summary>
public sealed class ClipEventMark
{
    [SerializeField]
    public float Time { get; set; }

    [SerializeField]
    public string Name { get; set; } = string.Empty;
}
