using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;

namespace Veltrand.Experimental.Quality;

/// <summary>Puts its object's camera under the quality presets' anti-aliasing while enabled; nothing without a controller.</summary>
public sealed class AAQuality : Component
{
    private Camera? _camera;

    protected override void OnEnable()
    {
        _camera = SceneObject.GetComponent<Camera>();
        if (_camera is not null)
        {
            QualityController.Instance?.RegisterCamera(_camera);
        }
    }

    protected override void OnDisable()
    {
        if (_camera is not null)
        {
            QualityController.Instance?.UnregisterCamera(_camera);
        }
    }
}
