using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>Grip of a tire: peak frictions and the normalized friction curves.</summary>
public class TireMaterialData : DataObject
{
    /// <summary>Scales <see cref="ForwardPacejka"/>.</summary>
    public float GripFriction = 1.5f;

    /// <summary>Not shown to designers.</summary>
    public float SlipGripFriction = 0.3f;

    /// <summary>Scales <see cref="LateralPacejka"/>; also the side-friction base of a car.</summary>
    public float ArcadeSideFriction = 5;

    /// <summary>Slip angle in degrees to normalized friction, 0 to 1.</summary>
    public KeyframeCurve LateralPacejka = KeyframeCurve.Constant(0, 20, 1);

    /// <summary>Normalized slip, 0 to 1, to normalized friction, 0 to 1.</summary>
    public KeyframeCurve ForwardPacejka = KeyframeCurve.Constant(0, 20, 1);
}
