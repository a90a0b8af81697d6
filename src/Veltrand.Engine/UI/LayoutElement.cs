using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.UI;

/// <summary>What a layout group may give its object: a preferred size (negative: none), a share of the room left, or no place at all.</summary>
public sealed class LayoutElement : Component
{
    [SerializeField]
    public bool IgnoreLayout { get; set; }

    [SerializeField]
    public float PreferredWidth { get; set; } = -1f;

    [SerializeField]
    public float PreferredHeight { get; set; } = -1f;

    [SerializeField]
    public float FlexibleWidth { get; set; } = -1f;

    [SerializeField]
    public float FlexibleHeight { get; set; } = -1f;
}
