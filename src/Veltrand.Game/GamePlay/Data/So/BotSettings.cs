using Veltrand.Core;
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>Bot driver tuning; the first eight fields reach the baked twin, the rubber bands its blob.</summary>
public class BotSettings : SingletonDataObject<BotSettings>
{
    /// <summary>Metres.</summary>
    public float BotMinLookAheadDistance = 5;

    /// <summary>Metres.</summary>
    public float Steer45Radius = 25;

    public float MinRoadCurvatureToProcess = 0.002f;

    public float BaseDeccelPerBrake = 30;

    /// <summary>Metres.</summary>
    public float RoadSafeSide = 2;

    public CoolDownRange StartChangeLaneCD = new() { Cd = new FloatMinMax(4, 8), Hu = new FloatMinMax(2, 2) };

    /// <summary>Metres.</summary>
    public float OptimalTurnRadius = 15;

    /// <summary>Metres.</summary>
    public float OptimalTurnEdgeDistanceDelta = 2;

    /// <summary>Not created with a new asset; every authored asset holds both.</summary>
    public AiRubber? AheadRubber;

    public AiRubber? BehindRubber;

    /// <summary>Rubber band: speed share over the distance to the player between the near and far distance.</summary>
    public sealed class AiRubber
    {
        public float FarSpeedK = 1;

        /// <summary>Metres.</summary>
        public float NearDistance = 50;

        /// <summary>Metres.</summary>
        public float FarDistance = 1000;

        public KeyframeCurve MaxSpeedCurve = KeyframeCurve.Linear(0, 1, 1, 0);
    }
}
