using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;

namespace Veltrand.GamePlay;

/// <summary>Beside a camera: far layers are culled early, each at its own distance from the camera (0: the far plane).</summary>
public sealed class CameraFarDistance : Component
{
    [SerializeField]
    private float[] distances = new float[SceneObject.LayerCount];

    protected override void OnEnable()
    {
        if (GetComponent<Camera>() is not { } camera)
        {
            return;
        }

        camera.SphericalLayerCulling = true;
        for (var i = 0; i < camera.LayerCullDistances.Length; i++)
        {
            camera.LayerCullDistances[i] = i < distances.Length ? distances[i] : 0f;
        }
    }
}
