/*
 * Runs the "check-content" command in-process on a temporary copy of the shipped content and reads
 * its status, output and error text. The main theory breaks one thing per row: Break turns the
 * row's fault name into an edit through EditFields, EditInput, Replace or a direct file change,
 * then Check runs the command and the error must name file, line and field. Other tests cover
 * warnings, which leave the status at 0, and faults in the bytes of a file. The untouched copy
 * must pass, or no refusal could be put down to the edit.
 */
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Veltrand.Engine.Application;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Tests.Shared;
using Veltrand.Tools;

namespace Veltrand.Game.Tests.Tools;

/// <summary>"check-content" over a copy of the shipped content with one thing broken: it must refuse what the game refuses.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class CheckContentCommandTests : IDisposable
{
    private const string Kestrel = "data/cars/car_kestrel.json";
    private const string KestrelEngine = "data/cars/engines/engine_kestrel.json";
    private const string NitroTimeSkill = "data/skills/skill_nitro_time_to_max_speed.json";
    /// <summary>
    /// Has the form of a real id, 32 hexadecimal digits, so a reference to it fails because no
    /// asset has it and not because it is malformed.
    /// </summary>
    private const string NoSuchId = "0123456789abcdef0123456789abcdef";
    private const string Input = "input/RovakInputActions.json";
    private const string EngineRecipe = "data/store/crafting/craft_engine_sport.json";
    private const string FixtureFalcon = "fixtures/ui-garage/car_falcon.json";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one breaks its own copy
    /// and no edit reaches the next row or the shipped files.
    /// </summary>
    private readonly TempFolder _content = new();

    /// <summary>
    /// Copies the shipped content file by file and leaves out paths that start with "fonts"; the
    /// copy still has to pass the check without them.
    /// </summary>
    public CheckContentCommandTests()
    {
        var shipped = DataFolders.FindContentFolder(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(shipped, file);
            if (!relative.StartsWith("fonts", StringComparison.Ordinal))
            {
                var target = Path.Combine(_content.Path, relative);
                // The enumeration gives files only, so each target's folder has to be made first;
                // creating one that exists already does nothing.
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }
    }

    public void Dispose() => _content.Dispose();

    [Fact]
    public void The_shipped_content_passes()
    {
        var (status, output, error) = Check();

        Assert.True(status == 0, error);
        Assert.Contains(" 0 problem(s)", output);
    }

    /// <summary>
    /// Each row gives the fault for Break, the file and field the report must name, and part of the
    /// message. The file is where the problem is reported, which need not be the one edited: "no
    /// speed bands" empties the engine's list, but the report is expected at the car's Engine
    /// field. An empty field means that the report names no field.
    /// </summary>
    [Theory]
    [InlineData("negative mass", Kestrel, "fields.ChassisMass", "must be positive, is -5 kg")]
    [InlineData("no mass", Kestrel, "fields.ChassisMass", "required, but missing")]
    [InlineData("no engine", Kestrel, "fields.Engine", "required, but missing")]
    [InlineData("unknown engine", Kestrel, "fields.Engine", "refers to 'engine_kestrel: 0123456789abcdef0123456789abcdef', which no asset has")]
    [InlineData("no speed bands", Kestrel, "fields.Engine", "engine 'engine_kestrel' has no speed bands")]
    [InlineData("max rpm 0", KestrelEngine, "fields.MaxRpm", "0 rpm; it must lie above MinRpm")]
    [InlineData("band out of order", KestrelEngine, "fields.Speeds[1]", "the bands' speeds must be positive and ascending")]
    [InlineData("wrong type", Kestrel, "fields.Title", "could not be converted to System.String")]
    [InlineData("unknown field", Kestrel, "fields.Bogus", "unknown field")]
    [InlineData("33 wheel sockets", Kestrel, "fields.ChassisPrefab", "has 33 wheel sockets; a car has at most 32")]
    [InlineData("more unit parts than part slots", "data/units/unit_engine_stock.json", "fields.Levels[0].Parts", "level 0 has 3 parts; the unit popup (ui/TestUnitPopup.json) has 2 part slots")]
    [InlineData("car-level unit asking for no cards", "data/cars/car_kestrel.json", "fields.DefaultUnits.CarUnit", "its car-level unit 'unit_car_standard' asks for no car cards at any level-up")]
    [InlineData("car-level unit asking for another car's cards", "data/units/unit_car_kestrel.json", "fields.Levels[1].LevelUpPlayerProps[0].Prop", "asks for cards of 'car_titan', whose car-level unit this is not")]
    [InlineData("car cards taken from outside the bag", "data/units/unit_car_kestrel.json", "fields.Levels[0].LevelUpPlayerProps[0].Placement", "car cards are held in the player's bag")]
    [InlineData("lot asking for another car's cards", "data/store/cars/lot_titan.json", "fields.Items[0].Prop", "asks for cards of 'car_kestrel', not of the lot's car 'car_titan'")]
    [InlineData("max speed skill 0", Kestrel, "fields.SkillBases[3].BaseValue", "must be positive, is 0")]
    [InlineData("time to max speed skill negative", Kestrel, "fields.SkillBases[3].BaseValue", "must be positive, is -2")]
    [InlineData("nitro time to max speed skill 0", NitroTimeSkill, "fields.BaseValue", "the skill must be positive, is 0")]
    [InlineData("title key without text", Kestrel, "fields.Title", "text key 'car.nameless' is not in the English table")]
    [InlineData("scene names no track", "scenes/track_canyon.json", "Track", "names '0123456789abcdef0123456789abcdef', which is no design-data asset")]
    [InlineData("scene component unknown", "scenes/demo.json", "", "object 'Main Camera', Cameraa: unknown component type 'Cameraa'")]
    [InlineData("entity component unknown", "entities/cars/chassis/car_kestrel_chassis.json", "", "entity 'chassis': component 'Bogus': unknown component type 'Bogus'")]
    [InlineData("entity template missing", "entities/sim-test/test-track.json", "", "entity 'wheel-unit': template 0123456789abcdef0123456789abcdef is not available")]
    [InlineData("entity names no asset", "entities/sim-test/test-track.json", "template", "names '0123456789abcdef0123456789abcdef', which is no design-data asset")]
    [InlineData("mass at the body base", Kestrel, "fields.ChassisMass", "150 kg is not above the car builder's BaseCarBodyMass of 150 kg")]
    [InlineData("flat inertia", Kestrel, "fields.InertiaTensor", "<1, 0, 1> must be positive on every axis")]
    [InlineData("no side grip", Kestrel, "fields.SkillBases[0].BaseValue", "the side-friction base must not be 0")]
    [InlineData("input action type", Input, "maps[GamePlay].actions[BrakeEvent].type", "is Value; the game reads it as Button")]
    [InlineData("input action missing", Input, "maps[GamePlay].actions", "lacks the action 'Nitro' (Button) the game looks up")]
    [InlineData("input map missing", Input, "maps", "must be the maps GamePlay, Garage, UI, Camera in this order, not GamePlay, Garage, UI")]
    [InlineData("input path unknown", Input, "maps[GamePlay].bindings[32].path", "'<Keyboard>/nitro' names no control of a Keyboard")]
    [InlineData("recipe output without a slot", EngineRecipe, "fields.OutputOnCar[0].Prop", "'part_camshaft' has no slot, so the car's placement 'placement_car_puppet' cannot take it")]
    [InlineData("garage template missing", Kestrel, "fields.GaragePrefab", "'car_kestrel_showroom' names no template under scenes/")]
    [InlineData("recipe line of no count", EngineRecipe, "fields.InputOnPlayer[0].Count", "must be above 0, is 0")]
    [InlineData("engine sound not in the bank", Kestrel, "fields.EngineAndTireSound", "'event:/cars/nothing' is not an event of sounds/bank.json")]
    [InlineData("no engine sound", Kestrel, "fields.EngineAndTireSound", "names no sound event")]
    [InlineData("click not in the bank", "data/settings/SoundSettings.json", "fields.UiClick", "'event:/ui/clack' is not an event of sounds/bank.json")]
    [InlineData("smoke effect without its buffer", "effects/tire_smoke.json", "burst.buffer", "'VFX_AS_POS_Buffer' is not a buffer property of the effect")]
    [InlineData("sparks without Dir", "effects/sparks.json", "properties", "lacks the vector3 property 'Dir' the race sets")]
    [InlineData("scene names no effect", "scenes/vfx/sparks.json", "ParticleEffect.Effect", "'spark' is no effect in effects/")]
    [InlineData("bank clip missing", "sounds/bank.json", "events[\"event:/ui/click\"].clips[0].file", "no file 'ui/click.wav'")]
    [InlineData("camera rig missing", "data/cars/categories/category_sport.json", "fields.RaceCamera3", "'cameras/camera_rig_nowhere' names no template under scenes/")]
    [InlineData("camera rig without its component", "data/cars/categories/category_sport.json", "fields.RaceCamera3", "the root of 'demo' has no RaceCamera3")]
    [InlineData("camera blend of no width", "scenes/cameras/camera_rig_default.json", "", "object 'camera_rig_default': the speed blend curve spans no range of speed factors")]
    [InlineData("nitro view of no time", "scenes/cameras/camera_rig_default.json", "", "object 'Far': must be above 0 seconds (the view's change is divided by it), is 0")]
    [InlineData("attribution app token of a wrong form", "data/core/BuildProfileVars.json", "", "AdjustAppToken must be 12 lower-case letters or digits (11 characters given)")]
    [InlineData("attribution developer key of a wrong form", "data/core/BuildProfileVars.json", "", "AppsFlyerDevKey must be 22 letters or digits (22 characters given)")]
    [InlineData("attribution event token of a wrong form", "data/core/BuildProfileVars.json", "", "AttributionTokens.Purchase must be 6 lower-case letters or digits, or empty to send nothing")]
    [InlineData("view template missing", "data/ui/views/LowRatingPopup.json", "fields.ViewAsset", "names the template 'ui/Nowhere', which is not in scenes/")]
    [InlineData("view template of no view", "data/ui/views/LowRatingPopup.json", "fields.ViewAsset", "the root of the template 'ui/RewardTile' carries no view component (a BehaviourView)")]
    [InlineData("view template of another view", "data/ui/views/WarningPopup.json", "fields.ViewAsset", "the root of the template 'ui/EmptyScreen' carries no WarningView")]
    [InlineData("bank lot of no width", "scenes/ui/BankScreen.json", "_offerWidgetRect", "object 'BankScreen', BankView: the lot width is 0; it must be above 0")]
    [InlineData("fewer part slots than parts", "data/units/unit_engine_stock.json", "fields.Levels[0].Parts", "level 0 has 3 parts; the unit popup (ui/CarUnitPopup.json) has 2 part slots")]
    [InlineData("upgrade slot of a skill without maximum", "scenes/ui/UpgradeSlots.json", "_skill", "UpgradeWidget: skill 'skill_max_speed' has the display maximum 0; it must be above 0")]
    [InlineData("view catalogue field empty", "data/ui/ViewConfigStore.json", "fields.RateUsPopup", "names no view configuration")]
    [InlineData("error box of another view", "scenes/ui/InterfaceRoot.json", "_errorBox", "UIViewManager: the root of the template 'ui/WarningPopup' carries no SystemErrorBox")]
    [InlineData("sprite missing", "data/props/currencies/currency_soft.json", "Image", "names the sprite 'ui/currency/nowhere', which is not in sprites/")]
    [InlineData("interface text not in the tables", "scenes/ui/NoMoneyPopup.json", "Text", "object 'NoMoneyPopup/Panel/Title': the text 'Not enough cash' is not in the English table")]
    [InlineData("interface shader missing", "scenes/ui-widgets.json", "Shader", "object 'Widgets/Dim': names the shader 'TutorialHoles', which is not in shaders/ui/")]
    [InlineData("minimap shader missing", "scenes/minimap.json", "Shader", "object 'Map/Minimap': names the shader 'Minimap', which is not in shaders/ui/")]
    [InlineData("tutorial id not its asset's", "data/tutorial/tutorial_race_input.json", "fields.Id", "'tutorial_race_input' must be the asset's own id 'e7a1c4b2f9d84a6c9b3e5f1a2d7c8b40'")]
    [InlineData("tutorial graphic missing", "data/tutorial/tutorial_race_input.json", "fields._steps[2].AdditionalGraphicPrefab", "'ui/TutorialStepSkid' names no template under scenes/")]
    [InlineData("tutorial interceptor zone missing", "data/tutorial/tutorial_race_input.json", "fields._steps[0].Restriction.InputInterceptor.raceScreenTouchZonePrefab", "'ui/Nowhere' names no template under scenes/")]
    [InlineData("trigger step outside its tutorial", "entities/tracks/tutorial/base.json", "SplinePointBasedTutorialStepTriggerAuthoring.StepIndex", "entity 'tutorial-step-4' triggers step 4 of a tutorial of 4 steps (0 to 3)")]
    [InlineData("state link to no state", "data/states/CountDownState.json", "fields._leaveState", "'MetaState' (0123456789abcdef0123456789abcdef) is no game state labelled \"game-state\"")]
    [InlineData("start-up never reaches the lobby", "data/core/GameStateManager.json", "fields._initialState", "the start-up from 'InitState' ends at 'IosAttState' without reaching a MetaState")]
    [InlineData("loop of states that skip themselves", "data/states/CheckInetState.json", "fields._nextDefaultState", "loop through CheckInetState -> IntroState -> CheckInetState, and each may skip itself")]
    [InlineData("lobby glide of no time", "scenes/Lobby.json", "_transitionTime", "the camera glide takes 0 s; it must be above 0")]
    [InlineData("fewer card slots than draws", "scenes/ui/SelectRewardPopup.json", "_rewardArea", "2 card slots; the loot box 'box_silver' deals 3 cards")]
    [InlineData("reflection atlas sub-scene missing", "scenes/track_canyon.json", "AtlasSubSceneGUID", "probe group 0's atlas 1 names the entity scene f2d38c7ee2af4bff93dfa70e4c816330, which is not under entities/")]
    [InlineData("reflection atlas image missing", "entities/reflections/track_canyon_g0_a2.json", "ReflectionTexture", "'render/reflections/track_canyon_g0_a2.png' is no PNG image of the content folder")]
    [InlineData("race mood beyond the baked atlases", "data/races/race_canyon_rain.json", "fields.Mood", "mood 'mood_rain' has atlas index 3, but probe group 0 of scene 'track_canyon' has 3 atlas sub-scenes")]
    [InlineData("track scene without weather", "scenes/track_harbour.json", "", "the scene of track 'track_harbour' has no WeatherController: race 'race_harbour_night' would not take its mood 'mood_night'")]
    [InlineData("garage category with cars left out", "scenes/ui/GarageScreen.json", "_carCategories", "object 'GarageScreen', GarageView: the category 'category_sport' has cars but is not one of the screen's categories")]
    [InlineData("garage filters fewer than categories", "scenes/ui/GarageScreen.json", "_filters", "object 'GarageScreen', GarageView: 1 filter buttons for 2 categories with cars")]
    [InlineData("garage card template of no card", "scenes/ui/GarageScreen.json", "_cardWidgetPrefab", "object 'GarageScreen', GarageView: the root of the card template 'ui/RewardTile' carries no CarWidget")]
    [InlineData("fixture car of negative mass", FixtureFalcon, "fields.ChassisMass", "must be positive, is -5 kg")]
    [InlineData("fixture lot asking for another car's cards", "fixtures/ui-garage/lot_falcon.json", "fields.Items[0].Prop", "asks for cards of 'car_vesper', not of the lot's car 'car_falcon'")]
    public void Broken_content_is_refused_naming_file_line_and_field(string fault, string file, string field, string message)
    {
        Break(fault);

        var (status, _, error) = Check();

        Assert.Equal(1, status);
        // A row with a field needs a line number and the quoted field: "fields.ChassisMass" gives
        // ":\d+: field 'fields\.ChassisMass': ". A row without one accepts the path with or
        // without a line number. Escaping keeps the brackets and dots in field paths literal.
        var where = field.Length == 0 ? "(:\\d+)?: " : $":\\d+: field '{Regex.Escape(field)}': ";
        // Multiline lets ^ match at any line of the error text, and since the dot does not cross a
        // line break, path, field and message must stand in one report.
        Assert.Matches(new Regex($"^{Regex.Escape(Path.Combine(_content.Path, file))}{where}.*{Regex.Escape(message)}", RegexOptions.Multiline), error);
    }

    [Fact]
    public void Every_problem_of_a_file_is_named_with_its_own_line()
    {
        EditFields(Kestrel, f =>
        {
            f["Title"] = 5;
            f["Bogus"] = 1;
            f.Remove("Engine");
        });

        var (_, output, error) = Check();

        // Warnings share the error stream with problems, so they are dropped before the count.
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.Contains(": warning: ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, lines.Length);
        Assert.Contains(lines, l => l.Contains("field 'fields.Title'", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("field 'fields.Bogus'", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("field 'fields.Engine'", StringComparison.Ordinal));
        // The part after the first colon is the line number as long as the path itself holds no
        // colon. The removed Engine has no line of its own in the file, yet its report must carry
        // a number that differs from the other two.
        Assert.Equal(3, lines.Select(l => l.Split(':')[1]).Distinct().Count());
        Assert.Contains("3 problem(s)", output);
    }

    [Fact]
    public void Bytes_that_are_not_utf8_are_named_by_line()
    {
        var path = Path.Combine(_content.Path, KestrelEngine);
        var text = File.ReadAllText(path);
        var line = text[..text.IndexOf("\"Arcade\"", StringComparison.Ordinal)].Count(c => c == '\n') + 1;
        // A string cannot hold a broken byte, so the name gets the marker U+0001, which UTF-8
        // encodes as the single byte 1, and that byte becomes 0xFF, which valid UTF-8 does not
        // contain. JSON allows no raw control character, so the marker cannot hit anything else in
        // the file.
        File.WriteAllBytes(path, [.. Encoding.UTF8.GetBytes(text.Replace("\"Arcade\"", "\"Arc\u0001ade\"", StringComparison.Ordinal)).Select(b => b == 1 ? (byte)0xFF : b)]);

        var (status, _, error) = Check();

        Assert.Equal(1, status);
        Assert.Contains($"{path}:{line}: not valid UTF-8 at line {line}, byte ", error);
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_reads()
    {
        var path = Path.Combine(_content.Path, Kestrel);
        // The mark is put before the raw bytes, because reading the file as text and writing it
        // back would not show whether one is there.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(path)]);

        var (status, _, error) = Check();

        Assert.True(status == 0, error);
    }

    [Fact]
    public void A_reference_whose_name_disagrees_with_its_asset_is_a_warning()
    {
        // A reference reads "name: id". Only the name is swapped and the id kept, so the reference
        // still resolves to the right engine and the check has a mismatch to warn about, not a
        // missing asset.
        EditFields(Kestrel, f => f["Engine"] = "engine_titan: " + f["Engine"]!.GetValue<string>().Split(": ")[1]);

        var (status, output, error) = Check();

        Assert.Equal(0, status);
        Assert.Contains("warning: field 'fields.Engine': refers to 'engine_titan: ", error);
        Assert.Contains("but that id is 'engine_kestrel'", error);
        Assert.Contains(" 0 problem(s)", output);
    }

    [Fact]
    public void A_car_that_drives_no_wheel_is_a_warning()
    {
        // Changing the first axle entry is enough to leave the car without a driven wheel, so this
        // test relies on the car's other entries driving none.
        EditFields(Kestrel, f => f["AxleMap"]!["m_Values"]![0]!["TorqueType"] = "torque_connectable: eb97e1593c77b97a7c9fede581f22671");

        var (status, output, error) = Check();

        Assert.Equal(0, status);
        Assert.Contains("warning: field 'fields.AxleMap': no wheel is driven", error);
        Assert.Contains(" 0 problem(s)", output);
    }

    /// <summary>
    /// The warning states the value the damping acts as, which is the nearer end of the range: 1800
    /// and 1.5 act as 1, -0.1 acts as 0.
    /// </summary>
    [Theory]
    [InlineData("ArcadeDamping", 1800, "is 1800; it acts as 1")]
    [InlineData("FastDamping", 1.5, "is 1.5; it acts as 1")]
    [InlineData("Rebound", -0.1, "is -0.1; it acts as 0")]
    public void A_suspension_damping_outside_0_to_1_is_a_warning(string field, double value, string message)
    {
        EditFields("data/cars/suspensions/susp_compact.json", f => f[field] = value);

        var (status, output, error) = Check();

        Assert.Equal(0, status);
        Assert.Contains($"susp_compact.json:", error);
        Assert.Contains($"warning: field 'fields.{field}': a damping is a fraction from 0 to 1, {message}", error);
        Assert.Contains(" 0 problem(s)", output);
    }

    /// <summary>
    /// Help counts as an answer and not as an error: status 0, usage on the output and nothing on
    /// the error stream, whether asked of the tool or of one command.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("check-content", "--help")]
    [InlineData("new-asset", "-h")]
    public void Help_is_answered_on_the_output(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        var status = Program.Run(args, output, error);

        Assert.Equal(0, status);
        Assert.Contains("Usage: dotnet run --project tools/Veltrand.Tools -- ", output.ToString());
        Assert.Equal(string.Empty, error.ToString());
    }

    /// <summary>
    /// Gives status 0 when there are no problems, even with warnings, and 1 when there are some.
    /// Carriage returns are stripped from the error text so that splitting by line and matching
    /// across line starts work alike on Windows and elsewhere.
    /// </summary>
    private (int Status, string Output, string Error) Check()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var status = Program.Run(["check-content", _content.Path], output, error);
        return (status, output.ToString(), error.ToString().Replace("\r", string.Empty, StringComparison.Ordinal));
    }

    /// <summary>
    /// The input file has no "fields" object as the assets have, so the edit receives the whole
    /// document.
    /// </summary>
    private void EditInput(Action<JsonNode> edit)
    {
        var file = Path.Combine(_content.Path, Input);
        var document = JsonNode.Parse(File.ReadAllText(file))!;
        edit(document);
        File.WriteAllText(file, document.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>
    /// Holds one edit for each fault name in the theory. The edit must cause the problem its row
    /// expects while the JSON stays readable, otherwise the check would stop at a syntax error
    /// instead.
    /// </summary>
    private void Break(string fault)
    {
        switch (fault)
        {
            // The label still says MetaState and only the id is unknown, which shows that the id
            // decides what a link points to.
            case "state link to no state":
                EditFields("data/states/CountDownState.json", f => f["_leaveState"] = "MetaState: " + NoSuchId);
                break;
            // Without its default next state the start-up chain ends at IosAttState, before it
            // gets to the lobby.
            case "start-up never reaches the lobby":
                EditFields("data/states/IosAttState.json", f => f.Remove("_nextDefaultState"));
                break;
            case "loop of states that skip themselves":
                // Points CheckInetState and IntroState at each other. The ids are read from the
                // files and not written here, so the ring closes whatever ids the two assets have.
                var intro = "IntroState: " + ReadFields("data/states/IntroState.json")["id"]!.GetValue<string>();
                EditFields("data/states/CheckInetState.json", f => f["_nextDefaultState"] = intro);
                EditFields("data/states/IntroState.json", f => f["_nextDefaultState"] = "CheckInetState: " + ReadFields("data/states/CheckInetState.json")["id"]!.GetValue<string>());
                break;
            case "tutorial id not its asset's":
                EditFields("data/tutorial/tutorial_race_input.json", f => f["Id"] = "tutorial_race_input");
                break;
            case "tutorial graphic missing":
                Replace("data/tutorial/tutorial_race_input.json", "\"ui/TutorialStepBrake\"", "\"ui/TutorialStepSkid\"");
                break;
            // The search text takes in the interceptor's class name, because the zone's path alone
            // would also change any other step that uses the same zone.
            case "tutorial interceptor zone missing":
                Replace("data/tutorial/tutorial_race_input.json", "\"RaceMoveRightTutorialInputInterceptor\", \"raceScreenTouchZonePrefab\": \"ui/TutorialInterceptorZone\"", "\"RaceMoveRightTutorialInputInterceptor\", \"raceScreenTouchZonePrefab\": \"ui/Nowhere\"");
                break;
            // A tutorial of four steps numbers them 0 to 3, so 4 is the first index past the end.
            case "trigger step outside its tutorial":
                Replace("entities/tracks/tutorial/base.json", "\"StepIndex\": 3 }", "\"StepIndex\": 4 }");
                break;
            case "view template missing":
                EditFields("data/ui/views/LowRatingPopup.json", f => f["ViewAsset"] = "ui/Nowhere");
                break;
            // Unlike the missing template above, this one exists, but its root carries no view
            // component. The next case goes one step further and names a template that lacks the
            // one view the popup needs.
            case "view template of no view":
                EditFields("data/ui/views/LowRatingPopup.json", f => f["ViewAsset"] = "ui/RewardTile");
                break;
            case "view template of another view":
                EditFields("data/ui/views/WarningPopup.json", f => f["ViewAsset"] = "ui/EmptyScreen");
                break;
            case "view catalogue field empty":
                EditFields("data/ui/ViewConfigStore.json", f => f["RateUsPopup"] = string.Empty);
                break;
            case "fewer part slots than parts":
                var units = Path.Combine(_content.Path, "scenes", "ui", "CarUnitPopup.json");
                var unitPopup = JsonNode.Parse(File.ReadAllText(units))!;
                var slots = unitPopup["objects"]![0]!["components"]!.AsArray().First(c => (string?)c!["type"] == "CarUnitView")!["fields"]!["_partWidgets"]!.AsArray();
                // Cuts the popup to two part slots while level 0 of the stock engine unit has
                // three parts. The report is expected at the unit and not at this popup.
                while (slots.Count > 2)
                {
                    slots.RemoveAt(slots.Count - 1);
                }

                File.WriteAllText(units, unitPopup.ToJsonString());
                break;
            case "upgrade slot of a skill without maximum":
                // The maximum belongs to the skill, but the report is expected at the upgrade slot
                // that displays it.
                EditFields("data/skills/skill_max_speed.json", f => f["DisplayMaxValue"]!["_value"] = 0);
                break;
            case "bank lot of no width":
                Replace("scenes/ui/BankScreen.json", "\"SizeDelta\": [400, 600], \"AnchoredPosition\": [0, 0]", "\"SizeDelta\": [0, 600], \"AnchoredPosition\": [0, 0]");
                break;
            case "error box of another view":
                Replace("scenes/ui/InterfaceRoot.json", "\"_errorBox\": \"ui/SystemErrorBox\"", "\"_errorBox\": \"ui/WarningPopup\"");
                break;
            case "sprite missing":
                EditFields("data/props/currencies/currency_soft.json", f => f["Image"] = "ui/currency/nowhere");
                break;
            case "interface shader missing":
                Replace("scenes/ui-widgets.json", "\"TutorialHole\"", "\"TutorialHoles\"");
                break;
            // Removes the shader's source, while the case above misspells its name in the scene;
            // both must be reported at the scene object that uses the shader.
            case "minimap shader missing":
                File.Delete(Path.Combine(_content.Path, "shaders", "ui", "Minimap.fs"));
                break;
            case "interface text not in the tables":
                Replace("scenes/ui/NoMoneyPopup.json", "\"Not enough money\"", "\"Not enough cash\"");
                break;
            // Names a template that does not exist; the next case names the scene "demo", which
            // exists but has no RaceCamera3 at its root.
            case "camera rig missing":
                EditFields("data/cars/categories/category_sport.json", f => f["RaceCamera3"] = "cameras/camera_rig_nowhere");
                break;
            case "camera rig without its component":
                EditFields("data/cars/categories/category_sport.json", f => f["RaceCamera3"] = "demo");
                break;
            // Moves the curve's key from time 1 to time 0, so the blend no longer spans any range.
            case "camera blend of no width":
                Replace("scenes/cameras/camera_rig_default.json", "\"Time\": 1,", "\"Time\": 0,");
                break;
            // One character short of the twelve required, with the characters themselves allowed,
            // so only the length is wrong.
            case "attribution app token of a wrong form":
                EditFields("data/core/BuildProfileVars.json", f => f["AdjustAppToken"] = "h7tq2mw9xd5");
                break;
            // The length of 22 is right here and only the closing hyphen breaks the rule, so a
            // check of length alone would let it through.
            case "attribution developer key of a wrong form":
                EditFields("data/core/BuildProfileVars.json", f => f["AppsFlyerDevKey"] = "Qw8LpZs3NbTy6KdMr2HcX-");
                break;
            // Six characters as required, but in upper case.
            case "attribution event token of a wrong form":
                EditFields("data/core/BuildProfileVars.json", f => f["AttributionTokens"]!["Purchase"] = "T9XU4O");
                break;
            // Adds a second popup with a CarUnitView of two slots and leaves CarUnitPopup as it
            // is, so the check must also measure units against popups other than that one.
            case "more unit parts than part slots":
                File.WriteAllText(Path.Combine(_content.Path, "scenes", "ui", "TestUnitPopup.json"), """
                    { "objects": [ { "name": "TestUnitPopup", "components": [ { "type": "CarUnitView", "fields": { "_partWidgets": [ { "ref": "a" }, { "ref": "b" } ] } } ],
                        "children": [ { "id": "a", "name": "A" }, { "id": "b", "name": "B" } ] } ] }
                    """);
                break;
            // Points the car at a unit that exists but asks for no car cards, so the reference
            // itself resolves and only the rule about cards is broken.
            case "car-level unit asking for no cards":
                EditFields(Kestrel, f => f["DefaultUnits"]!["CarUnit"] = "unit_car_standard: 73f39cbdc6b14f6bb0070637fbcd4953");
                break;
            case "car-level unit asking for another car's cards":
                EditFields("data/units/unit_car_kestrel.json", f => f["Levels"]![1]!["LevelUpPlayerProps"]![0]!["Prop"] = "card_titan: 7f28251fb33e404cace5a273e7fe3d0d");
                break;
            // Without a Placement the line no longer says that the cards come from the player's
            // bag.
            case "car cards taken from outside the bag":
                EditFields("data/units/unit_car_kestrel.json", f => f["Levels"]![0]!["LevelUpPlayerProps"]![0]!.AsObject().Remove("Placement"));
                break;
            // Borrows the card reference from the first level of the other car's unit, so the lot
            // asks for a card that exists but belongs to the wrong car.
            case "lot asking for another car's cards":
                EditFields("data/store/cars/lot_titan.json", f => f["Items"]![0]!["Prop"] = ReadFields("data/units/unit_car_kestrel.json")["fields"]!["Levels"]![0]!["LevelUpPlayerProps"]![0]!["Prop"]!.GetValue<string>());
                break;
            case "lobby glide of no time":
                Replace("scenes/Lobby.json", "\"_transitionTime\": 0.5", "\"_transitionTime\": 0");
                break;
            // The search text starts at the comma before the last category, so that removing it
            // leaves a valid list.
            case "garage category with cars left out":
                Replace("scenes/ui/GarageScreen.json", ", \"category_sport: ba3c956a27b743fcaa4c8c31f139b79f\"]", "]");
                break;
            // One filter button is left for two categories with cars.
            case "garage filters fewer than categories":
                Replace("scenes/ui/GarageScreen.json", "\"_filters\": [{\"ref\": \"filter0\"}, {\"ref\": \"filter1\"}, {\"ref\": \"filter2\"}]", "\"_filters\": [{\"ref\": \"filter0\"}]");
                break;
            case "garage card template of no card":
                Replace("scenes/ui/GarageScreen.json", "\"ui/CarWidget\"", "\"ui/RewardTile\"");
                break;
            case "fewer card slots than draws":
                var cards = Path.Combine(_content.Path, "scenes", "ui", "SelectRewardPopup.json");
                var popup = JsonNode.Parse(File.ReadAllText(cards))!;
                // The card area is looked up by id, and its third child goes. Two slots remain,
                // one fewer than the three cards the silver box deals.
                popup["objects"]![0]!["children"]!.AsArray().First(c => (string?)c!["id"] == "area")!["children"]!.AsArray().RemoveAt(2);
                File.WriteAllText(cards, popup.ToJsonString());
                break;
            case "nitro view of no time":
                Replace("scenes/cameras/camera_rig_default.json", "\"timeToDecreaseInFOV\": 0.1", "\"timeToDecreaseInFOV\": 0");
                break;
            case "negative mass":
                EditFields(Kestrel, f => f["ChassisMass"] = -5);
                break;
            // Repeats the negative mass on a car under fixtures/, to show that the check covers
            // those assets as well as the shipped data.
            case "fixture car of negative mass":
                EditFields(FixtureFalcon, f => f["ChassisMass"] = -5);
                break;
            case "fixture lot asking for another car's cards":
                // Joining the id node to a string gives its bare text, since ToString on a JSON
                // string value leaves out the quotes.
                Replace("fixtures/ui-garage/lot_falcon.json", "card_falcon: bba14088de694006dc8b68e5d22c814e", "card_vesper: " + ReadFields("fixtures/ui-garage/card_vesper.json")["id"]);
                break;
            case "no mass":
                EditFields(Kestrel, f => f.Remove("ChassisMass"));
                break;
            case "no engine":
                EditFields(Kestrel, f => f.Remove("Engine"));
                break;
            case "unknown engine":
                EditFields(Kestrel, f => f["Engine"] = "engine_kestrel: 0123456789abcdef0123456789abcdef");
                break;
            case "no speed bands":
                EditFields(KestrelEngine, f => f["Speeds"] = new JsonArray());
                break;
            case "max rpm 0":
                EditFields(KestrelEngine, f => f["MaxRpm"] = 0);
                break;
            // For the fault to appear, 10 must not lie above the speed of the band before it; keep
            // that in mind when the engine's bands are retuned.
            case "band out of order":
                EditFields(KestrelEngine, f => f["Speeds"]![1]!["Speed"] = 10);
                break;
            case "wrong type":
                EditFields(Kestrel, f => f["Title"] = 5);
                break;
            case "unknown field":
                EditFields(Kestrel, f => f["Bogus"] = 1);
                break;
            case "33 wheel sockets":
                var chassis = Path.Combine(_content.Path, "entities/cars/chassis/car_kestrel_chassis.json");
                var scene = JsonNode.Parse(File.ReadAllText(chassis))!;
                var sockets = scene["entities"]![0]!["buffers"]!["ChassisWheelSocketEcs"]!.AsArray();
                // Fills up to 33 sockets, one past the limit of 32. Each added socket is a clone
                // because a JSON node can have only one parent, and adding the same node again
                // would throw.
                while (sockets.Count < 33)
                {
                    sockets.Add(sockets[0]!.DeepClone());
                }

                File.WriteAllText(chassis, scene.ToJsonString());
                break;
            // The entry is appended, and the row expects it at SkillBases[3], so the car must come
            // with three entries. Adding a skill to the car moves the index here and in the next
            // case.
            case "max speed skill 0":
                EditFields(Kestrel, f => f["SkillBases"]!.AsArray().Add(new JsonObject { ["Skill"] = "skill_max_speed: c6ab1d3a4a40455ca197d28c3b13e4fc", ["BaseValue"] = 0 }));
                break;
            case "time to max speed skill negative":
                EditFields(Kestrel, f => f["SkillBases"]!.AsArray().Add(new JsonObject { ["Skill"] = "skill_time_to_max_speed: 33c90ce3a3bb44c5b7cd0db8d2773ff9", ["BaseValue"] = -2 }));
                break;
            // A skill asset wraps its base value in "_value", while a car's SkillBases entry above
            // holds the number directly.
            case "nitro time to max speed skill 0":
                EditFields(NitroTimeSkill, f => f["BaseValue"]!["_value"] = 0);
                break;
            case "title key without text":
                EditFields(Kestrel, f => f["Title"] = "car.nameless");
                break;
            case "scene names no track":
                Replace("scenes/track_canyon.json", "3a2c4e15c573462fb24de222e4c8f4aa", NoSuchId);
                break;
            case "scene component unknown":
                Replace("scenes/demo.json", "\"type\": \"Camera\"", "\"type\": \"Cameraa\"");
                break;
            case "entity component unknown":
                Replace("entities/cars/chassis/car_kestrel_chassis.json", "\"CarAuthoring\": {}", "\"CarAuthoring\": {}, \"Bogus\": {}");
                break;
            // Two rows share this edit: one unknown template id must be reported both as a
            // template that is not available and, at the field "template", as an id that no
            // design-data asset has.
            case "entity template missing":
            case "entity names no asset":
                Replace("entities/sim-test/test-track.json", "\"wheel-unit\", \"template\": \"8d2b6f0e4a9c4e7b9a3f51c2d7e80a11\"", $"\"wheel-unit\", \"template\": \"{NoSuchId}\"");
                break;
            // Sits exactly on the builder's base mass to show that the limit itself is refused and
            // the mass must lie above it.
            case "mass at the body base":
                EditFields(Kestrel, f => f["ChassisMass"] = 150);
                break;
            // Only the Y axis is 0, so a check that looked at the first axis alone would miss it.
            case "flat inertia":
                EditFields(Kestrel, f => f["InertiaTensor"] = JsonNode.Parse("""{ "_exists": true, "_value": { "X": 1, "Y": 0, "Z": 1 } }"""));
                break;
            case "no side grip":
                EditFields(Kestrel, f => f["SkillBases"]![0]!["BaseValue"] = 0);
                break;
            case "input action type":
                // Single throws when the action is absent or appears twice, so a changed input
                // file fails here and not later as a puzzling mismatch.
                EditInput(d => d["maps"]![0]!["actions"]!.AsArray().Single(a => (string)a!["name"]! == "BrakeEvent")!["type"] = "Value");
                break;
            case "input action missing":
                EditInput(d =>
                {
                    var gamePlay = d["maps"]![0]!;
                    gamePlay["actions"]!.AsArray().Remove(gamePlay["actions"]!.AsArray().Single(a => (string)a!["name"]! == "Nitro"));
                    // The binding goes along with the action, so that no binding is left naming an
                    // action that is gone and the missing action is the only fault.
                    gamePlay["bindings"]!.AsArray().Remove(gamePlay["bindings"]!.AsArray().Single(b => (string)b!["action"]! == "Nitro"));
                });
                break;
            case "input map missing":
                // Takes the fourth map, Camera, which leaves the three maps the message lists.
                EditInput(d => d["maps"]!.AsArray().RemoveAt(3));
                break;
            case "input path unknown":
                // The row expects the report at bindings[32], so inserting or moving bindings
                // before this key in the input file means changing the row too.
                Replace(Input, "\"<Keyboard>/n\"", "\"<Keyboard>/nitro\"");
                break;
            case "recipe output without a slot":
                // The camshaft is a real part, so the reference resolves; what it lacks is a slot,
                // without which the car's placement cannot take it.
                EditFields(EngineRecipe, f => f["OutputOnCar"]![0]!["Prop"] = "part_camshaft: f37a48c394064d97a09729a6ebf6805b");
                break;
            case "garage template missing":
                EditFields(Kestrel, f => f["GaragePrefab"] = "car_kestrel_showroom");
                break;
            case "recipe line of no count":
                EditFields(EngineRecipe, f => f["InputOnPlayer"]![0]!["Count"] = 0);
                break;
            case "engine sound not in the bank":
                EditFields(Kestrel, f => f["EngineAndTireSound"] = "event:/cars/nothing");
                break;
            // An empty event name gets a message of its own, apart from the name in the case above
            // that is filled in but unknown to the bank.
            case "no engine sound":
                EditFields(Kestrel, f => f["EngineAndTireSound"] = string.Empty);
                break;
            case "click not in the bank":
                EditFields("data/settings/SoundSettings.json", f => f["UiClick"] = "event:/ui/clack");
                break;
            case "smoke effect without its buffer":
                // The comma is part of the search text, so the properties that follow stay valid
                // JSON.
                Replace("effects/tire_smoke.json", "\"VFX_AS_POS_Buffer\": { \"type\": \"buffer\" },", string.Empty);
                break;
            case "sparks without Dir":
                // Renaming the property keeps the effect well formed but takes away the name that
                // the race sets.
                Replace("effects/sparks.json", "\"Dir\"", "\"Direction\"");
                break;
            case "scene names no effect":
                Replace("scenes/vfx/sparks.json", "\"Effect\": \"sparks\"", "\"Effect\": \"spark\"");
                break;
            // Deletes the clip and keeps the bank's entry, so the report is expected at the entry
            // that names the file.
            case "bank clip missing":
                File.Delete(Path.Combine(_content.Path, "sounds", "ui", "click.wav"));
                break;
            case "reflection atlas sub-scene missing":
                File.Delete(Path.Combine(_content.Path, "entities", "reflections", "track_canyon_g0_a1.json"));
                break;
            // The image is deleted, but the report belongs to the entity scene whose
            // ReflectionTexture names it, not to the image's own path.
            case "reflection atlas image missing":
                File.Delete(Path.Combine(_content.Path, "render", "reflections", "track_canyon_g0_a2.png"));
                break;
            // Three atlas sub-scenes take the indices 0 to 2, so 3 is one too many. The mood is
            // edited, but the report is expected at the race that uses it.
            case "race mood beyond the baked atlases":
                Replace("data/races/moods/mood_rain.json", "\"ReflectionAtlasIndex\": 2", "\"ReflectionAtlasIndex\": 3");
                break;
            // Swaps the whole component for one of another type so that the object stays valid;
            // the track then has nothing to apply a race's mood.
            case "track scene without weather":
                Replace("scenes/track_harbour.json", "\"type\": \"WeatherController\", \"fields\": { \"PostProcessingProfile\": { \"ref\": \"volume\" }, \"RainStrength\": { \"ref\": \"rainStrength\" }, \"UseRainObjects\": true, \"RainObjects\": [ { \"ref\": \"rain\" } ], \"Sun\": { \"ref\": \"sun\" } }", "\"type\": \"GlobalPropertyController\"");
                break;
            // A row whose fault has no case, for instance through a spelling slip, fails here
            // instead of checking unbroken content.
            default:
                throw new ArgumentOutOfRangeException(nameof(fault), fault, null);
        }
    }

    /// <summary>
    /// Changes each occurrence of the text, so the search text must be long enough to hit only what
    /// is meant. The assert comes first because a replacement that finds nothing would leave the
    /// content unbroken, and the test would then fail far from the cause.
    /// </summary>
    private void Replace(string file, string text, string replacement)
    {
        var path = Path.Combine(_content.Path, file);
        var before = File.ReadAllText(path);
        Assert.Contains(text, before);
        File.WriteAllText(path, before.Replace(text, replacement, StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns the whole document and not just its "fields", so callers can read the top-level "id"
    /// or go down into "fields" themselves.
    /// </summary>
    private JsonNode ReadFields(string file) => JsonNode.Parse(File.ReadAllText(Path.Combine(_content.Path, file)))!;

    /// <summary>
    /// Hands the edit only the asset's "fields" object and then writes the whole document back. The
    /// output is indented so that each member keeps a line of its own, which the test comparing
    /// line numbers depends on.
    /// </summary>
    private void EditFields(string file, Action<JsonObject> edit)
    {
        var path = Path.Combine(_content.Path, file);
        var asset = JsonNode.Parse(File.ReadAllText(path))!;
        edit(asset["fields"]!.AsObject());
        File.WriteAllText(path, asset.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>
    /// The first two rows move a spawn point: to a height of 30, too far above the ground for the
    /// search that ends 10 m below it, and then to a place past the finish. The last two shift the
    /// ground: from -0.5 to -0.2 it stands 0.3 m above the centre line, and from -0.5 to -1.5 it
    /// stands 1 m below, so the authored height is level with the line at 0 m.
    /// </summary>
    [Theory]
    [InlineData("\"position\": [-2.5, 0.5, 32]", "\"position\": [-2.5, 30, 32]", "finds no ground from 5 m above to 10 m below it")]
    [InlineData("\"position\": [-2.5, 0.5, 32]", "\"position\": [312.5, 0.5, 912]", "not before the finish")]
    [InlineData("\"position\": [165.095, -0.5, 471.3181]", "\"position\": [165.095, -0.2, 471.3181]", "the ground stands 0.3 m above the road's centre line at 0 m")]
    [InlineData("\"position\": [165.095, -0.5, 471.3181]", "\"position\": [165.095, -1.5, 471.3181]", "the ground stands 1 m below the road's centre line at 0 m")]
    public void A_track_whose_spawn_points_or_centre_line_miss_the_ground_is_refused(string authored, string broken, string message)
    {
        foreach (var file in new[] { "entities/tracks/tutorial/base.json", "entities/tracks/tutorial/start-environment.json" })
        {
            var path = Path.Combine(_content.Path, file);
            // Uses the plain string replacement and not the Replace helper, so a file that does
            // not hold the text is written back unchanged instead of failing the helper's assert.
            File.WriteAllText(path, File.ReadAllText(path).Replace(authored, broken, StringComparison.Ordinal));
        }

        var (status, _, error) = Check();

        Assert.Equal(1, status);
        Assert.Contains(message, error);
        // Whichever of the two files was changed, the error text must name the track's base scene.
        Assert.Contains("tracks/tutorial/base.json", error);
    }
}
