using Veltrand.Engine.Input;

#pragma warning disable IDE0130 // Linked into every test project under one namespace.
namespace Veltrand.Tests.Shared;
#pragma warning restore IDE0130

/// <summary>
/// Scripted input into a device set: edit <see cref="Next"/>, then <see cref="Frame"/> polls it in. Another backend
/// (a recorder around <see cref="Backend"/>, a replay) may read instead.
/// </summary>
public sealed class InputRig
{
    public InputRig(bool gamepad = true, Func<ScriptedInputBackend, IInputBackend>? source = null)
    {
        State = new InputState(source?.Invoke(Backend) ?? Backend);
        Devices = new InputDevices(State, Sensors);
        Next.GamepadConnected = gamepad;
        Frame();
    }

    public ScriptedInputBackend Backend { get; } = new();

    public FakeDeviceSensors Sensors { get; } = new();

    public InputState State { get; }

    public InputDevices Devices { get; }

    public InputSnapshot Next => Backend.Next;

    /// <summary>One frame of input: the backend is read and the devices take it in.</summary>
    public void Frame()
    {
        State.Poll();
        Devices.Update();
    }

    /// <summary>Holds exactly <paramref name="keys"/> from the next frame on.</summary>
    public void Hold(params Key[] keys)
    {
        foreach (var key in Enum.GetValues<Key>())
        {
            Next.SetKey(key, keys.Contains(key));
        }
    }
}
