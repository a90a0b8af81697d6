using Veltrand.Core.Data;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Experimental.ReflectionBaker;

/// <summary>
/// The track scene's reflection controller: its probe groups name, per mood atlas index, the sub-scene that holds
/// that atlas. It is the <see cref="IReflectionController.Instance"/> from its wake-up to its destruction. The
/// shipped tracks have no baked reflections yet, so their controllers have no groups.
/// </summary>
public sealed class ReflectionController : Component, IReflectionController
{
    /// <summary>The probe groups; group 0 is the fallback.</summary>
    public List<ReflectionProbesGroup> ReflectionProbesGroups { get; } = [];

    public IReadOnlyList<Id128> GetScenesByAtlas(int atlas)
    {
        var scenes = new List<Id128>(ReflectionProbesGroups.Count);
        foreach (var group in ReflectionProbesGroups)
        {
            if (atlas >= 0 && atlas < group.Scenes.Count)
            {
                scenes.Add(group.Scenes[atlas].AtlasSubSceneGUID);
            }
            else
            {
                Log.Error($"[reflections] a probe group has no atlas {atlas}");
            }
        }

        return scenes;
    }

    protected override void Awake() => IReflectionController.Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(IReflectionController.Instance, this))
        {
            IReflectionController.Instance = null;
        }
    }

    /// <summary>A group of reflection probes baked into one atlas per mood atlas index.</summary>
    public sealed class ReflectionProbesGroup
    {
        /// <summary>Per atlas index, the sub-scene of that atlas.</summary>
        public List<AtlasScene> Scenes { get; } = [];
    }

    public readonly record struct AtlasScene(Id128 AtlasSubSceneGUID);
}
