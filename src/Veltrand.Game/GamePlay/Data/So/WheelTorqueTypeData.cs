using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>Which wheels the engine drives.</summary>
public class WheelTorqueTypeData : DataObject
{
    public bool Connectable;

    public bool Default;

    public bool Full;
}
