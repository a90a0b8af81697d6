/*
 * Pins down how DesignerCondition and DesignerAction run a script found by name in a
 * DesignerScripts registry, and when that script is disposed. The nested Script is a fake driven
 * by the test: built with an answer it calls back inside Start, built with null it waits until the
 * test calls Finish. It records the variables, updates and disposal it receives, and the tests
 * read these after Check, Exec or ExecAsync.
 */
using Veltrand.Engine.Diagnostics;
using Veltrand.GamePlay.Data;

namespace Veltrand.Game.Tests.GamePlay.Data;

public class DesignerScriptTests
{
    [Fact]
    public void An_empty_condition_is_true_and_creates_nothing()
    {
        var scripts = new DesignerScripts();
        var created = 0;
        // The factory counts its calls, so a zero afterwards proves that an empty condition
        // creates no script.
        scripts.Register("never", () =>
        {
            created++;
            return new Script(null);
        });

        Assert.True(new DesignerCondition().Check(scripts));
        Assert.Equal(0, created);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_script_that_answers_while_starting_decides_and_is_disposed(bool answer, bool expected)
    {
        var script = new Script(answer);
        var scripts = Registry(script);

        // The answer arrives before Start returns, so Check can hand it back and dispose the
        // script at once.
        Assert.Equal(expected, new DesignerCondition { ScriptPrefab = "s" }.Check(scripts));
        Assert.True(script.Disposed);
    }

    [Fact]
    public void A_script_that_answers_later_counts_as_false_and_only_disposes_itself()
    {
        var script = new Script(null);

        // Check does not wait: without an answer it returns false and leaves the script alive to
        // finish later.
        Assert.False(new DesignerCondition { ScriptPrefab = "s" }.Check(Registry(script)));
        Assert.False(script.Disposed);

        // The fake's Finish only invokes the callback given to Start, so the disposal seen next
        // comes from that callback.
        script.Finish(true);
        Assert.True(script.Disposed);
    }

    [Fact]
    public void The_player_reaches_the_script_as_a_variable()
    {
        var script = new Script(true);
        var player = new object();

        new DesignerCondition { ScriptPrefab = "s" }.Check(Registry(script), player);

        Assert.Same(player, script.Variables!["MetaPlayer"]);
    }

    [Fact]
    public void An_unknown_script_is_logged_and_answers_false()
    {
        var sink = new CapturingLogSink();
        using (Log.BeginScope(sink))
        {
            Assert.False(new DesignerCondition { ScriptPrefab = "missing" }.Check(new DesignerScripts()));
        }

        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("'missing'", StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_action_completes_when_its_script_finishes_and_cancelling_disposes_it()
    {
        var finishing = new Script(null);
        var task = new DesignerAction { ScriptPrefab = "s" }.ExecAsync(Registry(finishing));
        Assert.False(task.IsCompleted);
        finishing.Finish(true);
        await task;
        // Finishing completes the task but leaves the script undisposed, unlike a late answer to a
        // condition or a cancelled action.
        Assert.False(finishing.Disposed);

        var cancelled = new Script(null);
        using var cts = new CancellationTokenSource();
        var pending = new DesignerAction { ScriptPrefab = "s" }.ExecAsync(Registry(cancelled), cts.Token);
        await cts.CancelAsync();
        // ThrowsAny also accepts derived types such as TaskCanceledException, which an awaited
        // cancelled task commonly throws.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => pending);
        Assert.True(cancelled.Disposed);
    }

    [Fact]
    public async Task An_action_cancelled_before_it_runs_is_disposed_and_never_started()
    {
        var script = new Script(null);

        var task = new DesignerAction { ScriptPrefab = "s" }.ExecAsync(Registry(script), new CancellationToken(canceled: true));

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => task);
        Assert.True(script.Disposed);
        // Start is the only place that sets Variables, so null proves the script was never
        // started.
        Assert.Null(script.Variables);
    }

    [Fact]
    public void Exec_starts_the_script_and_runs_one_update()
    {
        var script = new Script(null);

        new DesignerAction { ScriptPrefab = "s" }.Exec(Registry(script));

        Assert.Equal(1, script.Updates);
    }

    private static DesignerScripts Registry(Script script)
    {
        var scripts = new DesignerScripts();
        // The factory returns the same instance each time, so the test can inspect the very script
        // that ran.
        scripts.Register("s", () => script);
        return scripts;
    }

    private sealed class Script(bool? answerAtStart) : IDesignerScript
    {
        /// <summary>
        /// Null until Start has run, so Finish may only be called on a started script.
        /// </summary>
        private Action<bool>? _finished;

        public bool Disposed { get; private set; }

        public int Updates { get; private set; }

        public IReadOnlyDictionary<string, object?>? Variables { get; private set; }

        public void Start(IReadOnlyDictionary<string, object?> variables, Action<bool> finished)
        {
            Variables = variables;
            _finished = finished;
            // The pattern matches any non-null value, false included: false answers at once, and
            // only null leaves the script waiting.
            if (answerAtStart is { } answer)
            {
                finished(answer);
            }
        }

        public void Finish(bool result) => _finished!(result);

        public void Update() => Updates++;

        public void Dispose() => Disposed = true;
    }
}
