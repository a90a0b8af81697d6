using System.Numerics;
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>
/// The game-wide tuning: race rules the simulation reads through its baked twin, the data-blob scenes,
/// the level table, fuel, prices, retries, list scrolling and the content server's base address.
/// </summary>
public class GameSettings : SingletonDataObject<GameSettings>, IDesignDataRules
{
    /// <summary>m/s².</summary>
    public float Gravity = 9.81f;

    /// <summary>Fixed simulation steps per second; the twin carries the step length.</summary>
    public int FixedFps = 60;

    /// <summary>Scene of the baked blobs of the full design data.</summary>
    public Id128 BlobSceneGuid;

    /// <summary>Scene of the baked blobs of the starter data, used until the full data is downloaded.</summary>
    public Id128 StartBlobSceneGuid;

    /// <summary>Physics layers that count as ground (bit set).</summary>
    public uint GroundLayer;

    /// <summary>Physics layers of car bodies (bit set).</summary>
    public uint ChassisLayer;

    public float TurnOverImpulse = 300;

    public DataId<LevelsScaleData> PlayerLevelsScale;

    /// <summary>Soft currency per whole minute of a pending upgrade finished at once.</summary>
    public int UpgradeSpeedupPerMinute = 50;

    /// <summary>Minutes one watched advert takes off a pending upgrade.</summary>
    public int MinutesPerAd = 15;

    /// <summary>Metres, minimum then maximum.</summary>
    public Vector2 RoadSplineClamp = new(-0.5f, 0.15f);

    public float FinishBrake = 1;

    public int WrongWayTicks = 30;

    public float WrongWayThreshold = -0.2f;

    /// <summary>Seconds.</summary>
    public float CarStopThreshold = 1.5f;

    /// <summary>km/h.</summary>
    public float CarMinimalSpeed = 10;

    public float WrongWayFadeOutScreenDuration = 0.6f;

    /// <summary>Seconds.</summary>
    public float AntiJamCooldown = 5;

    public float LoadingTime = 30;

    public float CarImpactImpulseThreshold = 1000;

    public bool RemoveBotsAfterFinish = true;

    /// <summary>Share of the full nitro duration needed before nitro can start.</summary>
    public float NitroActivationThreshold = 0.1f;

    public float DriftCountPerSecond = 200;

    public float DriftFadeTime = 0.3f;

    public float TournamentScrollSpeed = 100;

    public float ScrollTime = 0.5f;

    /// <summary>Ease-in with a back overshoot.</summary>
    public KeyframeCurve ScrollEase = new(new CurveKey(0, 0, 0, -0.8f), new CurveKey(1, 1, 3.5f, 3.5f));

    /// <summary>Base address of the downloadable content; the default is the embedded loopback server.</summary>
    public string RemoteContentURL = "http://127.0.0.1:8765/";

    /// <summary>Seconds a content download waits for an answer's headers.</summary>
    public float ContentResponseTimeout = 30;

    /// <summary>Seconds a content download waits for the next bytes of a body before it gives up.</summary>
    public float ContentStallTimeout = 15;

    public int PlayerNameLength = 16;

    /// <summary>Seconds to recover one race retry.</summary>
    public int RaceRetryTimePer1 = 28800;

    public int MaxRaceRetryCount = 3;

    public CurrencyAmount RaceRandomRewardPrice;

    public CurrencyAmount RefuelPrice;

    public int RefuelAmount = 10;

    /// <summary>Fuel the garage requires to start a race.</summary>
    public int DefaultFuelAmount = 2;

    public DataId<CarUnitQualityData> FinalQuality;

    public float HideLootBoxTime = 1.5f;

    public DataId<AvatarData> DefaultAvatar;

    public CurrencyAmount AvatarChangePrice;

    public string BoosterImage = string.Empty;

    public IEnumerable<string> CheckRules()
    {
        // The refuel popup prices the missing share of this amount.
        if (RefuelAmount <= 0)
        {
            yield return $"RefuelAmount: {RefuelAmount} must be above 0";
        }
    }
}
