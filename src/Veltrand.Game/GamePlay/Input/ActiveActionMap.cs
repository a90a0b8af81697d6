using Veltrand.Engine.Scenes;

namespace Veltrand.GamePlay.Input;

/// <summary>Names one map of an input-action asset in scene data; no behaviour at run time.</summary>
public sealed class ActiveActionMap : Component
{
    [SerializeField]
    private string _asset = string.Empty;

    [SerializeField]
    private string _actionMap = string.Empty;

    public string ActionMap => _actionMap;

    /// <summary>The names of the asset's maps in order; none when no asset is set.</summary>
    public IReadOnlyList<string> ActionMapList =>
        SceneInputActions.Asset(SceneObject.Manager, _asset, out _) is { } asset ? [.. asset.Maps.Select(m => m.Name)] : [];
}
