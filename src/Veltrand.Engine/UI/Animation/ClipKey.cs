using System.Numerics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.UI.Animation;

/// <summary>A value of a track at a time (seconds from the clip's start).</summary>
public sealed class ClipKey
{
    [SerializeField]
    public float Time { get; set; }

    [SerializeField]
    public Vector4 Value { get; set; }
}
