using System.Numerics;
using Veltrand.Core;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.GamePlay.Services;

public sealed partial class RaceStats
{
    /// <summary>What the statistics keep of one car in the race, copied from its car states; keyed by <see cref="Car"/>.</summary>
    public sealed class Racer
    {
        public Racer(RovakDesc car, SceneObject? companion)
        {
            Car = car;
            Companion = companion;
        }

        public RovakDesc Car { get; }

        /// <summary>A scene object that follows the car; null without a scene to put it in.</summary>
        public SceneObject? Companion { get; }

        /// <summary>The car's <c>EntityToken</c>, as the last car state carried it.</summary>
        public object? CarToken { get; set; }

        public Vector3 GroundPoint { get; set; }

        public MathUtils.NormVec3 GroundNormal { get; set; }

        public MathUtils.NormVec3 RoadDir { get; set; }

        public float AccelerationPedal { get; set; }

        public float BrakePedal { get; set; }

        public Vector3 Velocity { get; set; }

        public int Gear { get; set; }

        public float GearFactor { get; set; }

        public float EngineRpm { get; set; }

        /// <summary>Metres along the road from the start; the track length once finished.</summary>
        public float Distance { get; set; }

        public bool HasPassedCheckpoint25 { get; set; }

        public bool HasPassedCheckpoint50 { get; set; }

        public bool HasPassedCheckpoint75 { get; set; }

        public bool IsPlayer { get; set; }

        /// <summary>The race clock at the last update; the finishing time once finished.</summary>
        public RaceTime Time { get; set; }

        public bool IsFinished { get; set; }

        /// <summary>Wheel states; not filled by the statistics.</summary>
        public List<RaceCarStateGameEvent.WheelState> Wheels { get; } = new(6);

        public RaceCarStateGameEvent.NitroInfo? Nitro { get; set; }

        internal bool HasPassed(int checkpoint) => checkpoint switch
        {
            0 => HasPassedCheckpoint25,
            1 => HasPassedCheckpoint50,
            _ => HasPassedCheckpoint75,
        };

        internal void SetPassed(int checkpoint)
        {
            switch (checkpoint)
            {
                case 0:
                    HasPassedCheckpoint25 = true;
                    break;
                case 1:
                    HasPassedCheckpoint50 = true;
                    break;
                default:
                    HasPassedCheckpoint75 = true;
                    break;
            }
        }
    }
}
