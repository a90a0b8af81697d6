using System.Numerics;
using Veltrand.Engine.Entities;

namespace Veltrand.GamePlay.MonoAuthoring;

/// <summary>
/// A start velocity change of the body; bakes to an enabled LocalLinearImpulseEcs.
/// </summary>
public sealed class StartImpulseAuthoring : IComponentData
{
    /// <summary>m/s, in the body's frame.</summary>
    public Vector3 _localSpeed;
}
