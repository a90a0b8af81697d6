using System.Numerics;

namespace Veltrand.GamePlay.States;

/// <summary>
/// Where <see cref="AutoPlayButtonFinger"/>'s touch lands: the interface's own scripted pointer, or a mouse
/// behind the input layer. Positions are interface screen coordinates (origin bottom left).
/// </summary>
public interface IButtonFingerPointer
{
    /// <summary>Over <paramref name="screenPosition"/> this frame, pressed or not; false when there is nowhere to touch yet.</summary>
    bool Touch(Vector2 screenPosition, bool pressed);

    /// <summary>Lifted: released where it is.</summary>
    void Lift();
}
