/*
 * Swaps the car on display: the list of spawned cars is a cache keyed by car id, searched first
 * and added to only on a miss, so a car seen before is just reactivated. The camera moves last,
 * once there is a car to read view points and yaw limits from. The list is shared with the rest of
 * the class, which destroys its objects and clears it on disable.
 */
using Veltrand.GamePlay;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Lobby;

public sealed partial class LobbyManager
{
    /// <summary>
    /// Shows the garage object of <paramref name="car"/> (built the first time that model is seen) and sends the
    /// camera to its lobby view point on the lobby and tournament screens, else to its garage view point.
    /// </summary>
    public void ShowCar(RovakDesc car, bool instant)
    {
        ArgumentNullException.ThrowIfNull(car);
        GarageCar? shown = null;
        foreach (var spawned in _spawnedCars)
        {
            // Compared by id, not reference, because the spawned object may hold the player's own
            // description instead of the one passed in.
            var same = spawned.Car != null && spawned.Car.CarId == car.CarId;
            spawned.SceneObject.SetActive(same);
            shown ??= same ? spawned : null;
        }

        shown ??= SpawnCar(car);
        if (shown == null)
        {
            // The other cars are already hidden by now, and the camera stays where it was.
            return;
        }

        shown.SceneObject.SetActive(true);
        MoveCamera(shown, instant);
    }

    private GarageCar? SpawnCar(RovakDesc car)
    {
        if (_constructor == null || _carSpawnPoint == null)
        {
            return null;
        }

        RovakDesc? own = null;
        if (_player != null)
        {
            foreach (var candidate in _player.Cars)
            {
                if (candidate.CarId == car.CarId)
                {
                    own = candidate;
                    break;
                }
            }
        }

        // The player's own entry wins over the argument; a car the player lacks is built from the
        // argument.
        var built = _constructor.ConstructGarageCar(own ?? car, _carSpawnPoint);
        built.SceneObject.SetActive(false);
        _spawnedCars.Add(built);
        return built;
    }

    private void MoveCamera(GarageCar car, bool instant)
    {
        if (_cameraMovement == null)
        {
            return;
        }

        // Zero on the car means unset: limits of 0 and 120 with _minYangle at 11 give 11 to 120.
        var min = car.MinYangle != 0f ? car.MinYangle : _minYangle;
        var max = car.MaxYangle != 0f ? car.MaxYangle : _maxYangle;
        var store = ViewConfigStore.Instance;
        var screen = _viewManager?.GetCurrentScreen();
        // With no store or no current screen this is false, so the garage view point is used.
        var onLobby = store != null && screen != null && (ReferenceEquals(screen, store.LobbyScreen.Asset) || ReferenceEquals(screen, store.TournamentScreen.Asset));
        if (onLobby)
        {
            var point = car.LobbyCameraPosition ?? _lobbyCameraStartPoint;
            if (point != null)
            {
                _cameraMovement.UpdateCameraPosition(point, car.LobbyCameraFov != 0f ? car.LobbyCameraFov : _lobbyCameraFov, min, max, instant);
            }
        }
        else
        {
            var point = car.GarageCameraPosition ?? _garageCameraStartPoint;
            if (point != null)
            {
                // This move is a glide even when instant is true.
                _cameraMovement.UpdateCameraPosition(point, car.GarageCameraFov != 0f ? car.GarageCameraFov : _garageCameraFov, min, max, false);
            }
        }
    }
}
