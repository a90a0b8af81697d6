using Veltrand.Engine.Entities;

namespace Veltrand.GamePlay.MonoAuthoring;

/// <summary>
/// A test body: the body tags of the optional stability systems and CheckFlyingEcs.
/// </summary>
public sealed class TestBodyAuthoring : IComponentData
{
    public bool _softBody = true;

    public bool _antiJump;

    public bool _antiTurnOver;

    public bool _antiTurning;

    public float _sideFriction = 1;

    public float _massPart;

    /// <summary>Metres.</summary>
    public float _groundRayCastLength;

    /// <summary>Metres.</summary>
    public float _flyingMinHeight;

    /// <summary>Physics categories.</summary>
    public uint _chassisLayer;
}
