using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;

namespace Veltrand.UI.Loading;

/// <summary>A wait indicator that turns clockwise while it is shown; any view may carry one.</summary>
public sealed class AssetLoadingView : Component
{
    [SerializeField]
    public float RotationSpeed = 450f;

    [SerializeField]
    public bool Rotate = true;

    public void Show(bool visible) => SceneObject.SetActive(visible);

    protected override void Update()
    {
        if (Rotate && GetComponent<RectTransform>() is { } rect)
        {
            // Clockwise on screen: y is up, so the angle falls.
            rect.Rotation -= RotationSpeed * Time.DeltaTime;
        }
    }
}
