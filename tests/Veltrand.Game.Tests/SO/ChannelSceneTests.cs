/*
 * Loads a scene from JSON text in which a conditional listener finds its channel asset by GUID and
 * its target component by object id, then raises values and checks which ones reach the target.
 * The fixture store must hold the channel before the scene loads, because the scene text knows it
 * only by that GUID. Disposing puts the plain starter data back for the other tests of the
 * collection.
 */
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Scenes;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.SO.Events;

namespace Veltrand.Game.Tests.SO;

/// <summary>A channel asset of the design data answered by a listener that a scene file wires to a component.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class ChannelSceneTests : IDisposable
{
    private readonly FixtureStore _data = DataFixtures.UseStarterDataWithFixtures();
    private readonly GameHost _host = new(new SceneLibrary(null));

    public void Dispose()
    {
        _host.Dispose();
        DataFixtures.UseStarterData();
    }

    [Fact]
    public void AFileWiredConditionalListenerPassesTheRaisedValuesThatHoldToItsTarget()
    {
        var channel = DataFixtures.Make<IntEventChannel>("score");
        _data.Add(channel);
        _host.Scenes.Library.Add("hud", $$"""
            { "objects": [
              { "id": "listener", "name": "Listener", "components": [ { "type": "IntEventChannelListenerCondition", "fields": {
                  "GameAction": "{{channel.GuidString}}", "compare": "GreaterEqual", "compareTo": 5,
                  "responseEvent": [ { "target": { "ref": "board" }, "component": "ScoreBoard", "method": "Show" } ] } } ] },
              { "id": "board", "name": "Board", "components": [ { "type": "ScoreBoard" } ] } ] }
            """);
        var scene = _host.Scenes.LoadScene("hud");
        var board = scene.Find("Board")!.GetComponent<ScoreBoard>()!;

        foreach (var value in new[] { 4, 5, 9 })
        {
            channel.RaiseEvent(value);
        }

        // Of 4, 5 and 9 only the 4 fails "GreaterEqual 5". The 7 would pass too, so its absence
        // from the list shows that a deactivated object's listener no longer answers.
        scene.Find("Listener")!.SetActive(false);
        channel.RaiseEvent(7);

        Assert.Equal([5, 9], board.Shown);
    }

    /// <summary>What a listener's response calls in the file above.</summary>
    public sealed class ScoreBoard : Component
    {
        public List<int> Shown { get; } = [];

        public void Show(int value) => Shown.Add(value);
    }
}
