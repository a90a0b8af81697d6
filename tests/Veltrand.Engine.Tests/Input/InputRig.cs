using Veltrand.Engine.Input;
using Veltrand.Tests.Shared;

namespace Veltrand.Engine.Tests.Input;

/// <summary>Scripted input into a device set: edit <see cref="Next"/>, then <see cref="Frame"/> polls it in.</summary>
public sealed class InputRig
{
    public InputRig(bool gamepad = true)
    {
        State = new InputState(Backend);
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

    /// <summary>An instance of a one-map document ("Test") with these actions and bindings (JSON array bodies).</summary>
    public InputActionAsset Asset(string actions, string bindings) => InputActionAsset.FromJson(Document(actions, bindings), Devices);

    public static string Document(string actions, string bindings) => $$"""
        { "name": "Test", "maps": [ { "name": "Test", "id": "00000000-0000-0000-0000-0000000000aa",
          "actions": [ {{actions}} ], "bindings": [ {{bindings}} ] } ], "controlSchemes": [] }
        """;

    private static int s_ids;

    /// <summary>An action object; ids are made up per call.</summary>
    public static string Action(string name, string type = "Button", string interactions = "", bool initialStateCheck = false, string processors = "") =>
        $$"""{ "name": "{{name}}", "type": "{{type}}", "id": "{{NewId()}}", "expectedControlType": "", "processors": "{{processors}}", "interactions": "{{interactions}}", "initialStateCheck": {{(initialStateCheck ? "true" : "false")}} }""";

    public static string Binding(string action, string path, string name = "", bool composite = false, bool part = false, string processors = "", string groups = "") =>
        $$"""{ "name": "{{name}}", "id": "{{NewId()}}", "path": "{{path}}", "interactions": "", "processors": "{{processors}}", "groups": "{{groups}}", "action": "{{action}}", "isComposite": {{(composite ? "true" : "false")}}, "isPartOfComposite": {{(part ? "true" : "false")}} }""";

    private static string NewId() => $"00000000-0000-0000-0000-{Interlocked.Increment(ref s_ids):x12}";
}
