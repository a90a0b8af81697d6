using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.UI;

/// <summary>
/// Fades and gates everything under its object: alphas multiply down the tree, and a group that blocks no
/// raycasts or is not interactable lets hits through or turns its controls off, unless a lower group ignores
/// its parents.
/// </summary>
public sealed class CanvasGroup : Component
{
    [SerializeField]
    public float Alpha { get; set; } = 1f;

    [SerializeField]
    public bool Interactable { get; set; } = true;

    [SerializeField]
    public bool BlocksRaycasts { get; set; } = true;

    [SerializeField]
    public bool IgnoreParentGroups { get; set; }
}
