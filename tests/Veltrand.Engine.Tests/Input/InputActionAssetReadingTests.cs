/*
 * Checks that InputActionAsset.FromJson turns a JSON document into maps, actions and bindings, and
 * that it refuses a broken one with an InputActionAssetException. The exception's Field is the
 * path to the faulty value and its Problem says what is wrong with it. Documents are built with
 * the InputDocuments helpers where an action or a binding is at fault, and written out in full
 * where the map or the asset itself is.
 */
using Veltrand.Engine.Input;

namespace Veltrand.Engine.Tests.Input;

public class InputActionAssetReadingTests
{
    /// <summary>
    /// Fixed ids for the rows that write an action by hand. Giving Id1 to two actions of one
    /// document provokes the duplicate-id failure.
    /// </summary>
    private const string Id1 = "00000000-0000-0000-0000-00000000f001";
    private const string Id2 = "00000000-0000-0000-0000-00000000f002";

    /// <summary>
    /// Builds one map whose id ends in the length of its name, padded to five digits to fill up the
    /// GUID: "Drive" ends in 00005 and "Menu" in 00004. Maps of one document need names of
    /// different lengths, since a repeated id is refused.
    /// </summary>
    private static string Map(string name, string actions, string bindings) => $$"""
        { "name": "{{name}}", "id": "00000000-0000-0000-0000-0000000{{name.Length:00000}}", "actions": [ {{actions}} ], "bindings": [ {{bindings}} ] }
        """;

    /// <summary>
    /// The columns are the document, the expected Field and a fragment of the expected Problem. A
    /// path gives maps and actions by name and bindings by index; a map without a name falls back
    /// to its index, as in maps[0].name, and text that is not valid JSON has an empty path. The
    /// first row's raw string is not interpolated, so Replace puts its id in.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { InputDocuments.Document("""{ "name": "Fire", "type": "Jump", "id": "{{Id1}}" }""".Replace("{{Id1}}", Id1), ""),
            "maps[Test].actions[Fire].type", "'Jump' is not Button, Value or PassThrough" },
        { InputDocuments.Document(InputDocuments.Action("Fire", type: "1"), ""),
            "maps[Test].actions[Fire].type", "'1' is not Button, Value or PassThrough" },
        { InputDocuments.Document(InputDocuments.Action("Fire", interactions: "Hold"), ""),
            "maps[Test].actions[Fire].interactions", "unknown interaction 'Hold'" },
        { InputDocuments.Document(InputDocuments.Action("Fire", interactions: "Press(behavior=0)"), ""),
            "maps[Test].actions[Fire].interactions", "Press(behavior=1)" },
        { InputDocuments.Document(InputDocuments.Action("Fire", processors: "Invert"), ""),
            "maps[Test].actions[Fire].processors", "unknown processor 'Invert'" },
        { InputDocuments.Document(InputDocuments.Action("Fire"), InputDocuments.Binding("Fire", "<Keyboard>/nope")),
            "maps[Test].bindings[0].path", "names no control of a Keyboard" },
        { InputDocuments.Document(InputDocuments.Action("Fire"), InputDocuments.Binding("Jump", "<Keyboard>/a")),
            "maps[Test].bindings[0].action", "'Jump' is not an action of map 'Test'" },
        { InputDocuments.Document(InputDocuments.Action("Fire"), InputDocuments.Binding("Fire", "<Keyboard>/a", "Negative", part: true)),
            "maps[Test].bindings[0].isPartOfComposite", "a part must follow a composite binding of action 'Fire'" },
        { InputDocuments.Document(InputDocuments.Action("Fire"), InputDocuments.Binding("Fire", "1DAxis", composite: true) + "," + InputDocuments.Binding("Fire", "<Keyboard>/a", "up", part: true)),
            "maps[Test].bindings[1].name", "'up' is not a part of a 1DAxis (negative, positive)" },
        { InputDocuments.Document(InputDocuments.Action("Fire"), InputDocuments.Binding("Fire", "3DVector", composite: true)),
            "maps[Test].bindings[0].path", "not a composite kind" },
        { InputDocuments.Document(InputDocuments.Action("Fire") + "," + InputDocuments.Action("Fire"), ""),
            "maps[Test].actions[Fire].name", "is the name of an earlier action of the map too" },
        { InputDocuments.Document($$"""{ "name": "A", "type": "Button", "id": "{{Id1}}" }, { "name": "B", "type": "Button", "id": "{{Id1}}" }""", ""),
            "maps[Test].actions[B].id", "is the id of something earlier in the asset too" },
        { InputDocuments.Document($$"""{ "name": "A", "type": "Button", "id": "not-a-guid" }""", ""),
            "maps[Test].actions[A].id", "'not-a-guid' is not a GUID" },
        { InputDocuments.Document($$"""{ "name": "A", "type": "Button", "id": "{{Id2}}", "repeat": true }""", ""),
            "maps[Test].actions[A].repeat", "unknown key" },
        { InputDocuments.Document($$"""{ "name": "A", "type": "Button", "id": "{{Id2}}", "initialStateCheck": "yes" }""", ""),
            "maps[Test].actions[A].initialStateCheck", "must be true or false" },
        { """{ "name": "Test", "maps": [ { "name": "Test", "id": "00000000-0000-0000-0000-0000000000aa", "bindings": [] } ] }""",
            "maps[Test].actions", "is missing" },
        { """{ "name": "Test", "maps": [ { "id": "00000000-0000-0000-0000-0000000000aa", "actions": [], "bindings": [] } ] }""",
            "maps[0].name", "is missing" },
        { """{ "name": "Test", "maps": [], "controlSchemes": [ { "name": "Touch" } ] }""",
            "controlSchemes", "must be empty" },
        { """{ "name": "Test" }""", "maps", "is missing" },
        { """{ "name": "Test", "maps": [ """, "", "is not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenDocumentFailsNamingTheField(string json, string field, string problem)
    {
        var e = Assert.Throws<InputActionAssetException>(() => InputActionAsset.FromJson(json, new InputDevices()));

        // The path must match exactly but the problem only has to contain the fragment, so the
        // wording around it can change without breaking a row.
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void ADocumentKeepsItsMapsActionsAndBindingsInOrderWithTheirFields()
    {
        // The bindings list Look before Fire, the reverse of the actions, so the path check below
        // would notice bindings regrouped by action. Menu's arrays are empty, which is accepted,
        // whereas a missing actions array is refused.
        var json = $$"""
            { "name": "Pad", "maps": [ {{Map("Drive", InputDocuments.Action("Fire", interactions: "Press(behavior=1)", initialStateCheck: true) + "," + InputDocuments.Action("Look", "Value"),
                InputDocuments.Binding("Look", "<Gamepad>/rightStick", groups: ";Gamepad") + "," + InputDocuments.Binding("Fire", "<Keyboard>/space"))}},
              {{Map("Menu", "", "")}} ], "controlSchemes": [] }
            """;

        var asset = InputActionAsset.FromJson(json, new InputDevices());

        Assert.Equal("Pad", asset.Name);
        Assert.Equal(["Drive", "Menu"], asset.Maps.Select(m => m.Name));
        var fire = asset.FindAction("Drive/Fire")!;
        Assert.Equal((InputActionType.Button, "Press(behavior=1)", true), (fire.Type, fire.Interactions, fire.InitialStateCheck));
        Assert.Equal(["<Gamepad>/rightStick", "<Keyboard>/space"], asset.Maps[0].Bindings.Select(b => b.Path));
        // Groups keeps the text as written, with its leading semicolon. The action is found here
        // without naming its map.
        Assert.Equal(";Gamepad", asset.FindAction("Look")!.Bindings[0].Groups);
        // Loading does not enable a map; that takes a call to Enable.
        Assert.False(asset.Maps[0].Enabled);
        Assert.Empty(asset.ControlSchemes);
    }
}
