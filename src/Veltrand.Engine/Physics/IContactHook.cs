namespace Veltrand.Engine.Physics;

/// <summary>
/// Called for every contact of a step between collision detection and the solver (on the main thread; the
/// step is single-threaded). Register with <see cref="PhysicsWorld.AddContactHook"/>; hooks run in registration order.
/// </summary>
public interface IContactHook
{
    void OnContact(ref ContactPoint contact);
}
