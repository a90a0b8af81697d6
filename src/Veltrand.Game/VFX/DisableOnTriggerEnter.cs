using Veltrand.Engine.Scenes;

namespace Veltrand.VFX;

/// <summary>
/// Beside a trigger box: while a box tagged "DisableRain" is inside (a tunnel, a roof over the road), the objects of
/// <see cref="toDisable"/> (the rain) are switched off.
/// </summary>
public sealed class DisableOnTriggerEnter : Component, ITriggerHandler
{
    public const string RainTag = "DisableRain";

    [SerializeField]
    public SceneObject[] toDisable = [];

    public void OnTriggerEnter(BoxCollider other)
    {
        if (other.SceneObject.Tag == RainTag)
        {
            Set(false);
        }
    }

    public void OnTriggerExit(BoxCollider other)
    {
        if (other.SceneObject.Tag == RainTag)
        {
            Set(true);
        }
    }

    private void Set(bool active)
    {
        foreach (var obj in toDisable)
        {
            obj?.SetActive(active);
        }
    }
}
