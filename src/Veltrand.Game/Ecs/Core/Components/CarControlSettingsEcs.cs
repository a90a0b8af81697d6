using Veltrand.Core;
using Veltrand.Ecs.Blobs;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>Settings singleton: steering control parameters for stick and button input and the gyro tilt range.</summary>
public struct CarControlSettingsEcs : IComponentData
{
    public BlobRef<CarControlBlob> JoystickParameters;

    public BlobRef<CarControlBlob> ButtonsParameters;

    public FloatMinMax GyroMinMax;
}
