namespace Veltrand.Engine.Scenes;

/// <summary>How a scene load treats the scenes already open.</summary>
public enum LoadSceneMode
{
    /// <summary>Unloads every open scene, then loads the new one.</summary>
    Single,

    /// <summary>Loads the new scene beside the open ones.</summary>
    Additive,
}
