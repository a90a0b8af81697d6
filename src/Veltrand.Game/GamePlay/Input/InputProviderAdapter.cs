using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;

namespace Veltrand.GamePlay.Input;

/// <summary>Hands a camera rig the axes of an axis provider on another object (set in scene data).</summary>
public sealed class InputProviderAdapter : Component, IAxisInputProvider
{
    [SerializeField]
    private SceneObject? _provider = null;

    private IAxisInputProvider? _providerImpl;

    public IAxisInputProvider? Provider => _providerImpl;

    /// <summary>The provider's value of <paramref name="axis"/>; 0 while there is none, so a camera polling it never fails.</summary>
    public float GetAxisValue(int axis) => _providerImpl?.GetAxisValue(axis) ?? 0f;

    protected override void Awake()
    {
        if (_provider == null)
        {
            return;
        }

        foreach (var component in _provider.Components)
        {
            if (component != this && component is IAxisInputProvider provider)
            {
                _providerImpl = provider;
                return;
            }
        }

        Log.Error($"[input] {this}: the provider '{_provider.Path}' has no axis-provider component");
    }
}
