/*
 * Checks the loader that merges an XML file with its parent and named templates, and the typed
 * objects read from the result. Most tests put text into _files and _templates, which Provider
 * turns into reader functions. Load then returns the merged document, while LoadXvClass returns a
 * typed object. xUnit creates the class anew for each test case, so the dictionaries and the
 * loader start fresh. The sample truck test uses the resource folder instead.
 */
using System.Numerics;
using System.Xml;
using Veltrand.GamePlay.Data.XvClasses;

namespace Veltrand.Game.Tests.GamePlay.Data.XvClasses;

public class XvXmlLoaderTests
{
    /// <summary>
    /// Keys are the paths the loader asks for: files carry their folder, as in "trucks/a", while
    /// templates use the bare name from Include.
    /// </summary>
    private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _templates = new(StringComparer.Ordinal);
    private readonly XvXmlLoader _loader = new();

    /// <summary>
    /// A parent name is looked up in the child's own folder, so "a" means "trucks/a" here. The
    /// first case names itself as parent; the second goes from a to b and back to a.
    /// </summary>
    [Theory]
    [InlineData("trucks/a", "<_parent File=\"a\"/><Truck/>")]
    [InlineData("trucks/a", "<_parent File=\"b\"/><Truck/>")]
    public void A_parent_chain_back_to_the_file_is_a_dead_loop(string path, string text)
    {
        _files[path] = text;
        _files["trucks/b"] = "<_parent File=\"a\"/><Truck/>";

        var error = Assert.Throws<InvalidOperationException>(() => Load(path));

        Assert.Equal("Dead loop detected: 'trucks/a'", error.Message);
    }

    [Fact]
    public void The_parent_fills_what_the_child_leaves_out_and_loses_its_abstract_mark()
    {
        // FuelCapacity is set in both files and the child's 140 wins, while SteerSpeed comes from
        // the base alone. IsAbstract must not be inherited, or every child of an abstract base
        // would be abstract too.
        _files["trucks/base"] = "<Truck IsAbstract=\"true\" Country=\"base\"><TruckData SteerSpeed=\"2\" FuelCapacity=\"100\"/></Truck>";
        _files["trucks/child"] = "<_parent File=\"base\"/><Truck><TruckData FuelCapacity=\"140\"/></Truck>";

        var root = Load("trucks/child").DocumentElement!;

        Assert.Equal("Truck", root.Name);
        Assert.False(root.HasAttribute("IsAbstract"));
        var data = root.ChildElement("TruckData")!;
        Assert.Equal("140", data.GetAttribute("FuelCapacity"));
        Assert.Equal("2", data.GetAttribute("SteerSpeed"));
    }

    [Fact]
    public void Opt_out_marks_keep_or_drop_a_target()
    {
        // Templates are grouped by the element they apply to, so Std is found under Wheel.
        _templates["common"] = """
            <_templates><Wheel><Std Radius="1"><Tire Name="t"/></Std></Wheel></_templates>
            """;
        // _noinherit keeps the element but takes nothing from its template counterpart.
        // _inheritRemove drops the element from the result, the template's copy included.
        _files["trucks/t"] = """
            <_templates Include="common"/>
            <Truck>
              <Wheel _template="Std"><Tire _noinherit="true" Own="yes"/></Wheel>
              <Wheel _template="Std"><Tire _inheritRemove="true"/></Wheel>
            </Truck>
            """;

        var wheels = Load("trucks/t").DocumentElement!.ChildElements("Wheel").ToList();

        var kept = wheels[0].ChildElement("Tire")!;
        Assert.Equal("yes", kept.GetAttribute("Own"));
        Assert.False(kept.HasAttribute("Name"));
        // The mark on Tire affects that element only; the wheel around it still inherits its
        // Radius.
        Assert.Equal("1", wheels[0].GetAttribute("Radius"));
        Assert.Null(wheels[1].ChildElement("Tire"));
    }

    [Fact]
    public void Same_named_template_children_pair_in_order_and_the_surplus_is_appended()
    {
        // Children pair by position: the first Axle gets A="1" and the second A="2". The third
        // template axle has no partner and is appended as it is.
        _files["trucks/t"] = """
            <_templates><Axles><Three><Axle A="1"/><Axle A="2"/><Axle A="3"/></Three></Axles></_templates>
            <Truck><Axles _template="Three"><Axle B="x"/><Axle B="y"/></Axles></Truck>
            """;

        var axles = Load("trucks/t").DocumentElement!.ChildElement("Axles")!.ChildElements("Axle").ToList();

        // GetAttribute gives an empty string for a missing attribute, so the appended axle reads
        // as "3".
        Assert.Equal(["1x", "2y", "3"], axles.Select(a => a.GetAttribute("A") + a.GetAttribute("B")));
    }

    [Fact]
    public void Local_templates_come_before_included_ones_and_chains_are_followed()
    {
        _templates["common"] = "<_templates><Engine><Base Torque=\"100\" Fuel=\"1\"/><Big Torque=\"900\"/></Engine></_templates>";
        // The local Big hides the included one, so Torque is 500 and not 900. Its Base is then
        // found among the included templates and adds Fuel. The Include list is split at commas,
        // with spaces trimmed and the blank entry ignored.
        _files["trucks/t"] = """
            <_templates Include=" common , "><Engine><Big _template="Base" Torque="500"/></Engine></_templates>
            <Truck><Engine _template="Big"/></Truck>
            """;

        var engine = Load("trucks/t").DocumentElement!.ChildElement("Engine")!;

        Assert.Equal("500", engine.GetAttribute("Torque"));
        Assert.Equal("1", engine.GetAttribute("Fuel"));
        // The mark is removed once applied, so later readers do not see it.
        Assert.False(engine.HasAttribute("_template"));
    }

    [Fact]
    public void A_template_chain_that_leads_back_to_itself_fails_instead_of_merging_forever()
    {
        // A leads to B and B back to A. The error names the template that repeats and the element
        // it belongs to.
        _files["trucks/t"] = """
            <_templates><Engine><A _template="B" Torque="1"/><B _template="A"/></Engine></_templates>
            <Truck><Engine _template="A"/></Truck>
            """;

        Assert.Equal("Template loop detected: 'A' in 'Engine'", Assert.Throws<InvalidOperationException>(() => Load("trucks/t")).Message);
    }

    [Fact]
    public void An_unknown_template_fails_naming_it()
    {
        _files["trucks/t"] = "<_templates/><Truck><Engine _template=\"Nope\"/></Truck>";

        Assert.Equal("Cannot find template 'Nope'", Assert.Throws<InvalidOperationException>(() => Load("trucks/t")).Message);
    }

    [Fact]
    public void A_document_type_definition_is_refused()
    {
        // The entity points at a file outside the providers, so the definition has to be refused
        // rather than expanded. ThrowsAny also accepts types derived from XmlException.
        _files["trucks/t"] = "<!DOCTYPE Truck [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><Truck>&e;</Truck>";

        Assert.ThrowsAny<XmlException>(() => Load("trucks/t"));
    }

    [Fact]
    public void A_typed_truck_converts_its_vectors_names_and_defaults()
    {
        _files["trucks/base"] = """
            <Truck IsAbstract="true"><TruckData><Wheels><Wheel Pos="(1; 2; 3)" Torque="full" Location="rear"/></Wheels></TruckData></Truck>
            """;
        // The engine's list drops its blank entry, while the gearbox's list keeps the empty one
        // between the commas.
        _files["trucks/rig"] = """
            <_parent File="base"/>
            <Truck><TruckData SteerSpeed="0.5"><EngineSocket Type="a, ,b" Default="a"/><GearboxSocket Type="x,,y"/>
              <Wheels><Wheel SteeringJointOffset="0.25"/></Wheels></TruckData></Truck>
            """;

        // The short name is enough: the loader adds the "trucks/" folder for TruckClass.
        var truck = _loader.LoadXvClass<TruckClass>("rig", Provider(_files), Provider(_templates));

        Assert.Equal("trucks/rig", truck.FullName);
        Assert.False(truck.IsAbstract);
        var wheel = Assert.Single(truck.Data!.Wheels!.Wheel);
        // The conversion turns (x, y, z) into (-z, y, x), so (1, 2, 3) becomes (-3, 2, 1). The
        // position comes from the base and the joint offset below from the child, which shows that
        // the two wheels were merged into one.
        Assert.Equal(new Vector3(-3, 2, 1), wheel.Pos);
        Assert.Equal(WheelTorqueType.Full, wheel.Torque);
        Assert.Equal(WheelLocationType.Rear, wheel.Location);
        Assert.Equal(0.25f, wheel.SteeringJointOffset);
        // Neither the damping nor the diff lock is in the XML, so these are the defaults of the
        // typed classes.
        Assert.Equal(0.2f, wheel.SuspensionDamping);
        Assert.Equal(DiffLockType.Default, truck.Data.DiffLockType);
        Assert.Equal(["a", "b"], truck.Data.EngineSocket!.Type);
        Assert.Equal(["x", "", "y"], truck.Data.GearboxSocket!.Type);
    }

    [Fact]
    public void Gear_speeds_are_read_as_radians_and_kept_in_degrees()
    {
        _files["gearboxes/g"] = "<GearboxVariants><Gearbox Name=\"g\"><Gear AngVel=\"1\"/></Gearbox></GearboxVariants>";

        var gearboxes = _loader.LoadXvClass<GearboxVariantsClass>("g", Provider(_files), Provider(_templates));

        var gearbox = Assert.Single(gearboxes.Gearboxes);
        // One radian is about 57.29578 degrees.
        Assert.Equal(57.29578f, Assert.Single(gearbox.Gears).AngVel, 3);
        // HighGear is missing from the XML, yet its default is in degrees as well: 5.729578 is 0.1
        // radian.
        Assert.Equal(5.729578f, gearbox.HighGear.AngVel, 4);
        Assert.Equal(0.1f, gearbox.FuelConsumption);
    }

    /// <summary>
    /// Both separators are accepted. Empty text returns the fallback unconverted: with the
    /// conversion, (7, 7, 7) would have become (-7, 7, 7).
    /// </summary>
    [Theory]
    [InlineData("(1; 2; 3)", true, -3, 2, 1)]
    [InlineData("(1, 2, 3)", false, 1, 2, 3)]
    [InlineData("", true, 7, 7, 7)]
    public void Vectors_parse_with_or_without_the_conversion(string text, bool convert, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), Extensions.ParseVector3(text, convert, new Vector3(7)));

    [Fact]
    public void Malformed_vectors_quote_their_inner_text()
    {
        // The brackets are stripped before the parts are counted, so the message shows the text
        // without them. A range takes exactly two numbers.
        Assert.Equal("Wrong vector3 format '1; 2'", Assert.Throws<FormatException>(() => Extensions.ParseVector3("(1; 2)", true, default)).Message);
        Assert.Equal("Wrong vector2 format '1; 2; 3'", Assert.Throws<FormatException>(() => Extensions.ParseMinMax("(1; 2; 3)", default)).Message);
        Assert.Equal(new Vector2(-1, 4.5f), Extensions.ParseMinMax("(-1; 4.5)", default));
    }

    [Fact]
    public void The_shipped_sample_truck_loads_from_the_resource_folder_with_its_parent_and_templates()
    {
        var truck = _loader.LoadXvClass<TruckClass>("hauler");

        Assert.Equal("trucks/hauler", truck.FullName);
        Assert.Equal(220, truck.Data!.FuelCapacity);
        Assert.Equal(0.6f, truck.Data.SteerSpeed);
        Assert.Equal(DiffLockType.Installed, truck.Data.DiffLockType);
        Assert.Equal([WheelTorqueType.Default, WheelTorqueType.Default, WheelTorqueType.Full, WheelTorqueType.Full], truck.Data.Wheels!.Wheel.Select(w => w.Torque));
        Assert.Equal(42000, truck.Game!.Price);
        // A repeated load returns the same object, so callers share it and a change made by one is
        // seen by the others.
        Assert.Same(truck, _loader.LoadXvClass<TruckClass>("hauler"));
    }

    /// <summary>
    /// A path that leads outside gives null, like a missing file, and does not throw. The last case
    /// starts in a valid folder and then climbs above the root.
    /// </summary>
    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("trucks/../../secret")]
    public void Resource_paths_never_leave_the_resource_folder(string path) =>
        Assert.Null(XvXmlLoader.GetAssetReader(path));

    private XmlDocument Load(string path) => _loader.LoadXml(path, Provider(_files), Provider(_templates));

    /// <summary>
    /// A missing path gives null, not an exception, and each call opens a new reader, so one text
    /// can be read several times.
    /// </summary>
    private static XvXmlLoader.ReaderProviderFunc Provider(Dictionary<string, string> files) =>
        path => files.TryGetValue(path, out var text) ? new StringReader(text) : null;
}
