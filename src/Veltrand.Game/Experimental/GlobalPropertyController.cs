using Veltrand.Engine.Scenes;

namespace Veltrand.Experimental;

/// <summary>Keeps a shader global float (the rain strength by default) at <see cref="PropertyStrength"/>, sent when it changes.</summary>
public sealed class GlobalPropertyController : Component
{
    private float _oldPropertyStrength = float.NaN;

    [SerializeField]
    public string PropertyName { get; set; } = "_RainStrength";

    [SerializeField]
    public float PropertyStrength { get; set; }

    /// <summary>The strength reaches the shaders on the next frame.</summary>
    public void SetStrength(float strength) => PropertyStrength = strength;

    /// <summary>Sends the strength at once if it changed.</summary>
    public void SetGloabalStrength()
    {
        if (PropertyStrength != _oldPropertyStrength)
        {
            _oldPropertyStrength = PropertyStrength;
            SceneObject.Manager.Rendering.Globals.SetFloat(PropertyName, PropertyStrength);
        }
    }

    protected override void Start()
    {
        _oldPropertyStrength = PropertyStrength;
        SceneObject.Manager.Rendering.Globals.SetFloat(PropertyName, PropertyStrength);
    }

    protected override void Update() => SetGloabalStrength();
}
