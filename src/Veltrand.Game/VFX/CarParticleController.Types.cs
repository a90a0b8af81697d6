using System.Numerics;
using System.Runtime.InteropServices;
using Veltrand.Engine.Particles;

namespace Veltrand.VFX;

public sealed partial class CarParticleController
{
    /// <summary>One smoke spawn, as the smoke effect reads it from its buffer: nine floats, 36 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public readonly record struct TransformData(Vector3 Position, Vector3 Direction, Vector3 CarVelocity)
    {
        public const int Size = 36;
    }

    /// <summary>One wheel's track state: its track effect (or legacy trails and smoke) and the strip it draws.</summary>
    public sealed class WheelVFX
    {
        public ParticleEffect? carTracks;

        public TrailRenderer?[]? oldCarTracks;

        public ClassicParticleSystem? oldTireSmoke;

        public bool isDrawing;

        public int StripIndex;
    }
}
