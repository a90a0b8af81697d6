using System.Numerics;
using System.Text.Json.Serialization;

namespace Veltrand.GamePlay.Data.So;

public partial class CarData
{
    /// <summary>The units of a new car instance, one per slot kind; entries may be none.</summary>
    public sealed class UnitsSet
    {
        public Veltrand.Core.Data.DataId<CarUnitData> CarUnit;
        public Veltrand.Core.Data.DataId<CarUnitData> Engine;
        public Veltrand.Core.Data.DataId<CarUnitData> Transmission;
        public Veltrand.Core.Data.DataId<CarUnitData> Turbo;
        public Veltrand.Core.Data.DataId<CarUnitData> Nitro;
        public Veltrand.Core.Data.DataId<CarUnitData> Suspension;

        /// <summary>The six in the order car unit, engine, transmission, turbo, nitro, suspension.</summary>
        [JsonIgnore]
        public Veltrand.Core.Data.DataId<CarUnitData>[] Units => [CarUnit, Engine, Transmission, Turbo, Nitro, Suspension];
    }

    /// <summary>Drift start of the model: a drift starts above both the steer and the speed thresholds.</summary>
    public sealed class DriftInfo
    {
        /// <summary>m/s.</summary>
        public float StartDriftSpeed = 30;

        /// <summary>m/s.</summary>
        public float MinDriftForwardSpeed = 10;

        public float StartDriftSteer = 0.3f;

        public float MinDriftSteer = 0.1f;

        /// <summary>Degrees.</summary>
        public float MaxDriftAngle = 10;

        public float DriftFrictionMul;

        public float DriftFrictionAdd = 0.06f;
    }

    /// <summary>Cockpit camera and mirrors; limits are 2-vectors.</summary>
    public sealed class CockpitInfo
    {
        public Vector3 ViewPos;
        public Vector2 LimitsHor;
        public Vector2 LimitsVer;
        public Vector3 ViewDir;
        public Vector3 ZoomViewDirOffset;
        public Vector3 ZoomViewPosOffset;
        public Mirror[] Mirrors = [];
        public Rear Rear = new();
    }

    public sealed class Mirror
    {
        public Vector3 ClipDir;
        public float FOVScale = 1;
        public Vector3 LookAtOffset;

        /// <summary>Name of the mirror's frame in the model.</summary>
        public string MeshFrame = string.Empty;

        public Vector3 ReflectionDir;
        public Vector2 Size;
        public Vector3 Pos;
    }

    public sealed class Rear
    {
        public float HorTransitionEnd;
        public float HorTransitionStart;
        public Vector2 LimitsVer;
        public float RollAngle;
        public Vector3 ViewDir;
        public Vector3 ViewPosOffset;
    }
}
