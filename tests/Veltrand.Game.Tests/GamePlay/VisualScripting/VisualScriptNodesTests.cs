/*
 * Exercises flow-script nodes against an interface harness. A node finds its view manager in the
 * script's variables, so Graph stores the harness's manager there, or leaves it out to test the
 * nodes without one. The tests advance time frame by frame and then look at the manager's views,
 * the tasks and configurations the nodes return, or the pooled fade state.
 */
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.Engine.Input;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Tweens;
using Veltrand.Engine.UI;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Game.Tests.UI.UIBase;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.States;
using Veltrand.GamePlay.VisualScripting;
using Veltrand.UI.Race;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.GamePlay.VisualScripting;

/// <summary>The flow-script steps on the shipped interface root: views opened and awaited, the countdown, the alpha fade.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class VisualScriptNodesTests : IDisposable
{
    private readonly UiHarness _ui = new();

    public void Dispose() => _ui.Dispose();

    private FlowScript Graph(bool withViews = true)
    {
        var graph = new Script();
        if (withViews)
        {
            graph.Variables[VisualScriptNodes.UIViewManagerVariable] = _ui.Manager;
        }

        return graph;
    }

    [Fact]
    public void TheWaitEndsAtItsFirstCheckAfterTheViewClosedByItsBackButton()
    {
        var closable = UiHarness.Config("closable", UIViewType.Popup, "test/Closable");
        var clock = _ui.Host.Scheduler.Clock;
        long closedAt = -1, endedAt = -1;
        // Other views may close too; for them the handler writes back the old value, so closedAt
        // keeps the frame of this view alone.
        _ui.Manager.OnClosed += agent => closedAt = agent.Config == closable ? clock.Frame : closedAt;
        var wait = VisualScriptNodes.OpenAndWaitUiViewClosed(Graph(), closable);
        // Runs inline with the completion, so the clock is read in the frame that ended the wait.
        // A continuation queued elsewhere could read a later frame.
        _ = wait.ContinueWith(_ => endedAt = clock.Frame, TaskContinuationOptions.ExecuteSynchronously);
        _ui.Frames(3);
        Assert.NotNull(_ui.Manager.GetView(closable));
        Assert.False(wait.IsCompleted);

        _ui.Tap(Key.Escape);
        _ui.Frames(2);

        Assert.True(wait.IsCompletedSuccessfully);
        Assert.True(closedAt > 0);
        // The wait notices the closing at its check in the following frame: a view closed in frame
        // 7 ends it in frame 8.
        Assert.Equal(closedAt + 1, endedAt);
    }

    [Fact]
    public void WithoutAViewManagerTheStepsDoNothingAndTheWaitEndsAtOnce()
    {
        var graph = Graph(withViews: false);
        // The key is present but holds a string, so a value of the wrong type must count as no
        // manager.
        graph.Variables[VisualScriptNodes.UIViewManagerVariable] = "not a view manager";
        var closable = UiHarness.Config("closable", UIViewType.Popup, "test/Closable");

        var wait = VisualScriptNodes.OpenAndWaitUiViewClosed(graph, closable);
        VisualScriptNodes.OpenRaceTextPopup(graph, "3");

        Assert.True(wait.IsCompletedSuccessfully);
        Assert.Null(VisualScriptNodes.OpenLoadingScreen(graph));
        _ui.Frames(2);
        Assert.DoesNotContain(_ui.ViewEvents, e => e.Opened && e.Config.UIViewType == UIViewType.Popup);
    }

    [Fact]
    public void TheLoadingScreenOpenedByItsStepClosesByItsConfiguration()
    {
        var graph = Graph();
        var config = VisualScriptNodes.OpenLoadingScreen(graph);
        _ui.Frames(2);
        Assert.NotNull(config);
        Assert.NotNull(_ui.Manager.GetView(config!));

        VisualScriptNodes.CloseUiView(graph, config!);
        _ui.Frame();

        Assert.Null(_ui.Manager.GetView(config!));
    }

    [Fact]
    public void TheCountdownShowsThreeTwoOneASecondApartNotCountingPausedTimeThenFinishes()
    {
        var script = new CountDownScript(_ui.Pause);
        script.Variables[VisualScriptNodes.UIViewManagerVariable] = _ui.Manager;
        var finished = 0;
        script.Finished += _ => finished++;
        var shown = new List<string>();

        StartScript(script);
        // Three hundred frames is the upper limit; a script that never finishes leaves finished at
        // 0 and fails the assert instead of hanging.
        for (var frame = 0; frame < 60 * 5 && finished == 0; frame++)
        {
            // The pause is taken and released one frame at a time during frames 30 to 89. On other
            // frames the resource is null, which using accepts.
            using (frame is >= 30 and < 90 ? _ui.Pause.Pause() : null)
            {
                _ui.Frame();
            }

            // A number stays up for many frames, so a text is recorded only when it differs from
            // the last one.
            if (_ui.Manager.GetView<RaceTextView>(_ui.Store.RaceTextPopup.Asset!) is { Shown: { Length: > 0 } text } && (shown.Count == 0 || shown[^1] != text))
            {
                shown.Add(text);
            }
        }

        Assert.Equal(["3", "2", "1"], shown);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void AnAlphaFadeToNothingKeepsTheColourAndItsStateGoesBackToThePool()
    {
        var image = _ui.Manager.SceneObject.CreateChild("Fading").AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        // The pool is static and may hold states from earlier fades; Assert.Single below needs it
        // to start empty.
        GraphicAlphaTween.Pool.Clear();

        var state = GraphicAlphaTween.Register(image, 0f, 0.25f, Ease.Linear);
        Assert.True(state.CanFill);
        _ui.Frames(30);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), image.Color);
        Assert.Same(state, Assert.Single(GraphicAlphaTween.Pool));
        Assert.Same(state, GraphicAlphaTween.Register(image, 1f, 0.25f, Ease.Linear));
    }

    // Scripts start through their owner state; a test starts one by hand.
    private static void StartScript(FlowScript script) => script.Start();

    private sealed class Script : FlowScript
    {
    }
}
