using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;

namespace Veltrand.GamePlay.Input;

/// <summary>
/// One action of an input-action asset, named in scene data by the asset's name and the action's id:
/// <c>{ "Asset": "RovakInputActions", "Action": "…guid…" }</c>. It resolves to the scenes' own instance
/// (<see cref="SceneInputActions"/>).
/// </summary>
public sealed class InputActionReference
{
    [SerializeField]
    public string Asset = SceneInputActions.AssetName;

    [SerializeField]
    public string Action = string.Empty;

    /// <summary>The action in the scenes of <paramref name="owner"/>; null (logged, naming the owner) when there is none.</summary>
    public InputAction? Resolve(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var asset = SceneInputActions.Asset(owner.SceneObject.Manager, Asset, out var problem);
        var action = asset?.FindAction(Action);
        if (action == null)
        {
            Log.Error($"[input] {owner}: {(problem.Length > 0 ? problem : $"no action '{Action}' in {Asset}")}");
        }

        return action;
    }
}
