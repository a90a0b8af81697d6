using System.Runtime.CompilerServices;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;

namespace Veltrand.GamePlay.Input;

/// <summary>
/// The input-action instance that scene data refers to: one per scene manager, over its devices, advanced once a
/// frame in the input phase (after the devices are read and the interface's events); distinct from the car
/// input's and the view manager's own instances. Main thread only.
/// </summary>
public static class SceneInputActions
{
    /// <summary>The asset name scene data gives for the game's input actions.</summary>
    public const string AssetName = "RovakInputActions";

    /// <summary>Where in the input phase the scene instance advances.</summary>
    public const int UpdateOrder = int.MinValue + 2;

    private static readonly ConditionalWeakTable<SceneManager, RovakInputActions> Instances = new();

    /// <summary>The scene instance of <paramref name="scenes"/>, made on first use.</summary>
    public static RovakInputActions For(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        if (!Instances.TryGetValue(scenes, out var actions))
        {
            actions = new RovakInputActions(scenes.InputDevices);
            Instances.Add(scenes, actions);
            scenes.Loop.Register(FramePhase.Input, actions.Update, UpdateOrder);
        }

        return actions;
    }

    /// <summary>The scene instance's asset when <paramref name="assetName"/> names it; null (with the reason) otherwise.</summary>
    public static InputActionAsset? Asset(SceneManager scenes, string? assetName, out string problem)
    {
        problem = string.Empty;
        if (string.IsNullOrEmpty(assetName))
        {
            return null;
        }

        if (assetName != AssetName)
        {
            problem = $"there is no input-action asset '{assetName}' (the game's is {AssetName})";
            return null;
        }

        return For(scenes).Asset;
    }
}
