/*
 * Turns each car's reported wheel state into tire smoke and skid strips. The first report of a car
 * only builds its wheel list, stored under the car's token; later reports compare each grounded
 * wheel with the slip and side thresholds. Smoke either plays the wheel's legacy particles or adds
 * a record to targetData, which Flush sends in LateUpdate, while Skid moves the wheel's current
 * strip at once. EndStrip closes a strip and steps to the next. OnEnable must have set the mode
 * and thresholds before reports arrive, which is why it subscribes last.
 */
using System.Numerics;
using Veltrand.Engine.Cameras;
using Veltrand.Engine.Particles;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.VFX;

public sealed partial class CarParticleController
{
    private void OnCarState(RaceCarStateGameEvent e)
    {
        if (e.CarToken is not { } token)
        {
            return;
        }

        if (!carTockenCarTracksDictionary.TryGetValue(token, out var wheels))
        {
            // Nothing is drawn for this report; smoke and tracks can begin with the car's second
            // one.
            carTockenCarTracksDictionary[token] = FirstReport(e);
            return;
        }

        var slip = _slipThreshold;
        var side = _sideThreshold;
        var lift = new Vector3(0f, _tracksOffset, 0f);
        // The distance covered in one frame: at 30 m/s and a 0.02 s frame, the strip point lies
        // 0.6 m ahead of the contact.
        var ahead = e.Velocity * Time.DeltaTime;

        // A report with more wheels than were built (or fewer) walks the shorter list.
        var count = Math.Min(e.Wheels.Count, wheels.Count);
        for (var i = 0; i < count; i++)
        {
            var state = e.Wheels[i];
            if (state.Contact is not { } contact)
            {
                // A wheel off the ground keeps isDrawing and StripIndex as they were.
                continue;
            }

            var wheel = wheels[i];
            // Compared with its sign, unlike the side speed below: only positive slip above the
            // threshold makes smoke.
            if (state.ForwardSlipSpeed > slip)
            {
                Smoke(wheel, contact, -state.WorldForward, e.Velocity);
            }

            // Sliding to either side counts: with a threshold of 2, both -2.5 and 2.5 draw, and
            // exactly 2 does not.
            if (MathF.Abs(state.SideSpeed) > side)
            {
                Skid(wheel, contact + ahead + lift);
            }
            else if (wheel.isDrawing)
            {
                // Reached only on the first report after a skid, so the strip index advances once
                // per skid.
                EndStrip(wheel);
            }
        }
    }

    private List<WheelVFX> FirstReport(RaceCarStateGameEvent e)
    {
        var wheels = new List<WheelVFX>(e.Wheels.Count);
        for (var i = 0; i < e.Wheels.Count; i++)
        {
            var wheel = new WheelVFX();
            if (_legacy)
            {
                wheel.oldCarTracks = new TrailRenderer?[maxStrips];
                for (var s = 0; s < maxStrips; s++)
                {
                    if (Instantiate(_oldCarTracksPrefab) is { } obj)
                    {
                        obj.Position = e.GroundPoint;
                        // Kept inactive until Skid starts this strip.
                        obj.SetActive(false);
                        wheel.oldCarTracks[s] = obj.GetComponent<TrailRenderer>();
                    }
                }

                wheel.oldTireSmoke = Instantiate(_oldTireSmokePrefab)?.GetComponent<ClassicParticleSystem>();
            }
            else if (Instantiate(_carTracks)?.GetComponent<ParticleEffect>() is { } tracks)
            {
                tracks.SetVector3("Pos", e.GroundPoint);
                // The caller stores the list only after this method returns, so the count is still
                // 0 while the first car is built.
                if (tracks.HasInt("MaxStrips") && carTockenCarTracksDictionary.Count == 0 && i == 0)
                {
                    // The effect decides how many strips it keeps; read once, from the first instance.
                    maxStrips = Math.Max(1, tracks.GetInt("MaxStrips"));
                }

                wheel.carTracks = tracks;
            }

            wheels.Add(wheel);
        }

        return wheels;
    }

    private void Smoke(WheelVFX wheel, Vector3 contact, Vector3 direction, Vector3 velocity)
    {
        if (_legacy)
        {
            if (wheel.oldTireSmoke is { } smoke)
            {
                smoke.SceneObject.SetPositionAndRotation(contact + offsetSmoke, CameraMath.LookRotation(direction, Vector3.UnitY));
                smoke.Play();
            }

            return;
        }

        // Spawns beyond the buffer are counted, not stored: the flush names the overflow.
        if (targetData != null && countToWrite < targetData.Length)
        {
            targetData[countToWrite] = new TransformData(contact, direction, velocity);
        }

        // With 36 slots and 40 spawns this reaches 40; Flush then logs the error and sends 36.
        countToWrite++;
    }

    private void Skid(WheelVFX wheel, Vector3 point)
    {
        if (_legacy)
        {
            // A slot is null when its template was not set or carries no TrailRenderer; that strip
            // is then skipped.
            if (wheel.oldCarTracks is { } trails && trails[wheel.StripIndex] is { } trail)
            {
                if (!wheel.isDrawing)
                {
                    wheel.isDrawing = true;
                    trail.SceneObject.SetActive(true);
                }

                trail.SceneObject.Position = point;
            }

            return;
        }

        if (wheel.carTracks is not { } tracks)
        {
            return;
        }

        if (tracks.HasInt("StripIndex"))
        {
            tracks.SetInt("StripIndex", wheel.StripIndex);
        }

        wheel.isDrawing = true;
        tracks.SetVector3("Pos", point);
        // Sent on every report while the wheel slides, so a strip grows by one burst per report.
        tracks.SendEvent("Burst");
    }

    private void EndStrip(WheelVFX wheel)
    {
        // Strips are reused in a ring: with maxStrips at 4 the index runs 0, 1, 2, 3, 0.
        wheel.StripIndex = wheel.StripIndex + 1 >= maxStrips ? 0 : wheel.StripIndex + 1;
        wheel.isDrawing = false;
        // StripIndex has already advanced, so this is the oldest strip, about to be reused.
        if (_legacy && wheel.oldCarTracks is { } trails && trails[wheel.StripIndex] is { } next)
        {
            // The finished strip stays; the next one starts empty.
            next.Clear();
            // Skid activates it again when the next slide begins.
            next.SceneObject.SetActive(false);
        }
    }
}
