namespace Veltrand.Engine.UI;

public enum FitMode
{
    Unconstrained,

    /// <summary>The size the layout group on the same object prefers for its children.</summary>
    PreferredSize,
}
