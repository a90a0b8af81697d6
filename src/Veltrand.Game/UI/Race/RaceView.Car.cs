/*
 * Applies car events to the race screen: nitro gauge, wrong-way banner, steering method and the
 * return to the track. An off-track event starts a fade to black, the car is put back by an ECS
 * command while the screen is dark, and EndReturn reopens the view once it has faded in.
 * _returningToTrack spans that whole sequence.
 */
using System.Numerics;
using Veltrand.Ecs;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Tweens;
using Veltrand.Engine.UI;
using Veltrand.GamePlay;
using Veltrand.GamePlay.EcsComponents;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.UI.Race;

public sealed partial class RaceView
{
    private bool _returningToTrack;

    /// <summary>True from an off-track event until the screen has faded back in; further events are ignored meanwhile.</summary>
    public bool IsReturningToTrack => _returningToTrack;

    private void OnCarState(RaceCarStateGameEvent e)
    {
        if (!_isTicking || !e.IsPlayer)
        {
            return;
        }

        if (e.Nitro is { } nitro)
        {
            // A nitro of no length reads empty.
            var max = nitro.MaxDuration.TotalSeconds;
            // With 1.5 s left of 6 s the gauge reads 0.25; the zero test avoids dividing by zero.
            var fill = max > 0 ? (float)(nitro.RemainingDuration.TotalSeconds / max) : 0f;
            if (_nitroFill != null)
            {
                _nitroFill.FillAmount = fill;
            }

            // A running nitro never counts as full, so glow and button go off on activation even
            // while the gauge still reads 1.
            var full = !nitro.Activated && Math.Clamp(fill, 0f, 1f) >= 1f;
            _nitroGlow?.SetActive(full);
            SetNitroButton(full);
        }

        // Driving on the right way again: the wrong-way banner goes.
        var velocity = e.Velocity;
        // The speed test comes first because normalizing a zero velocity gives NaN. For a unit
        // road direction the dot product is 1 along the road, 0 across it and -1 against it.
        if (velocity.LengthSquared() >= 1f && e.AccelerationPedal >= 0.1f
            && Vector3.Dot(Vector3.Normalize(velocity), e.RoadDir.V) >= Settings.WrongWayThreshold
            && Store?.WrongWayPopup.Asset is { } wrongWay && _views?.GetView(wrongWay) != null)
        {
            _views.Hide(wrongWay);
        }
    }

    private void SwitchSteering(InputMethodCode method)
    {
        // Checked before anything changes, so a bad value leaves the current steering in place.
        if (method is not (InputMethodCode.Touch or InputMethodCode.Gyro or InputMethodCode.Wheel))
        {
            throw new ArgumentOutOfRangeException(nameof(method), method, "the input method is touch, tilt or wheel");
        }

        // Off before on: choosing the method already in use ends with it shown, while the reverse
        // order would leave it hidden.
        ShowSteering(_inputMethod, false);
        _inputMethod = method;
        ShowSteering(_inputMethod, true);
    }

    private void ShowSteering(InputMethodCode method, bool show)
    {
        switch (method)
        {
            case InputMethodCode.Wheel:
                _steeringWheel?.SetActive(show);
                break;
            case InputMethodCode.Gyro:
                if (DefaultWorld.Current?.EntityManager is { } manager && manager.HasSingleton<GyroSettingsEcs>())
                {
                    manager.GetSingletonRef<GyroSettingsEcs>().EnableGyro = show;
                }

                break;
            case InputMethodCode.Touch:
                _touchZone?.SceneObject.SetActive(show);
                break;
        }
    }

    // One fade, one command: the wrong-way check repeats faster than the fade, so the view is busy from the event
    // until the screen is back, not only while the command exists.
    private void OnWentOffTrack()
    {
        if (_returningToTrack || DefaultWorld.Current?.EntityManager.HasSingleton<CmdBackCarToTrackEcs>() == true)
        {
            return;
        }

        _returningToTrack = true;
        if (_settingsButton != null)
        {
            _settingsButton.Interactable = false;
        }

        var fade = Settings.WrongWayFadeOutScreenDuration;
        if (_fadeScreen == null)
        {
            BackOnTrack();
            EndReturn();
            return;
        }

        // Only the colour is forced to black; the alpha is kept so the fade starts from what is on
        // screen.
        _fadeScreen.Color = Color.Black with { A = _fadeScreen.Color.A };
        _fadeScreen.FadeTo(1f, fade).OnComplete(() =>
        {
            BackOnTrack();
            if (_fadeScreen is { IsDestroyed: false } screen)
            {
                // The view is busy for two fades plus BackToTrackPause.
                screen.FadeTo(0f, fade).SetDelay(BackToTrackPause).OnComplete(EndReturn);
            }
        });
    }

    private void BackOnTrack()
    {
        if (DefaultWorld.Current?.EntityManager is { } manager && !manager.HasSingleton<CmdBackCarToTrackEcs>())
        {
            manager.CreateSingleton<CmdBackCarToTrackEcs>();
        }

        // Drops fingers held before the blackout; one still down must press again to steer.
        _touchZone?.ForceStopInput();
    }

    private void EndReturn()
    {
        _returningToTrack = false;
        // This can run from a tween callback, after the button has been destroyed.
        if (_settingsButton is { IsDestroyed: false } button)
        {
            button.Interactable = true;
        }
    }
}
