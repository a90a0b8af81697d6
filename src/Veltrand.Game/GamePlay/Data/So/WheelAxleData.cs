using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>An axle identity (front, rear, ...): the key of axle maps.</summary>
public class WheelAxleData : DataObject
{
}
