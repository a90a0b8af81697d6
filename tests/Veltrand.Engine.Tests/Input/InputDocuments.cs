using Veltrand.Engine.Input;
using Veltrand.Tests.Shared;

namespace Veltrand.Engine.Tests.Input;

/// <summary>Small input-action documents for the tests: one map "Test" with the given actions and bindings.</summary>
public static class InputDocuments
{
    private static int s_ids;

    /// <summary>An instance of a one-map document over the rig's devices (JSON array bodies).</summary>
    public static InputActionAsset Asset(this InputRig rig, string actions, string bindings) => InputActionAsset.FromJson(Document(actions, bindings), rig.Devices);

    public static string Document(string actions, string bindings) => $$"""
        { "name": "Test", "maps": [ { "name": "Test", "id": "00000000-0000-0000-0000-0000000000aa",
          "actions": [ {{actions}} ], "bindings": [ {{bindings}} ] } ], "controlSchemes": [] }
        """;

    /// <summary>An action object; ids are made up per call.</summary>
    public static string Action(string name, string type = "Button", string interactions = "", bool initialStateCheck = false, string processors = "") =>
        $$"""{ "name": "{{name}}", "type": "{{type}}", "id": "{{NewId()}}", "expectedControlType": "", "processors": "{{processors}}", "interactions": "{{interactions}}", "initialStateCheck": {{(initialStateCheck ? "true" : "false")}} }""";

    public static string Binding(string action, string path, string name = "", bool composite = false, bool part = false, string processors = "", string groups = "") =>
        $$"""{ "name": "{{name}}", "id": "{{NewId()}}", "path": "{{path}}", "interactions": "", "processors": "{{processors}}", "groups": "{{groups}}", "action": "{{action}}", "isComposite": {{(composite ? "true" : "false")}}, "isPartOfComposite": {{(part ? "true" : "false")}} }""";

    // Apart from the map's fixed id, however many documents the tests make.
    private static string NewId() => $"00000000-0000-0000-0001-{Interlocked.Increment(ref s_ids):x12}";
}
