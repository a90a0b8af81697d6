using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.UI;

/// <summary>Sizes its object to what the layout group beside it needs (scroll contents, growing lists).</summary>
public sealed class ContentSizeFitter : Component
{
    [SerializeField]
    public FitMode HorizontalFit { get; set; }

    [SerializeField]
    public FitMode VerticalFit { get; set; }
}
