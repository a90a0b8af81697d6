/*
 * Checks tween easing, timing and composition by stepping a FrameLoop by hand. Tweens are started
 * on the TweenRunner of a loop local to the test, and RunFrame then advances them by a chosen
 * number of seconds, so exact values can be predicted per frame. Results are gathered through
 * setter and completion callbacks.
 */
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Tweens;

namespace Veltrand.Engine.Tests.Tweens;

public class TweenTests
{
    /// <summary>
    /// The halves of an in-out ease meet at 0.5. Below that, InOutCubic gives 4t³, so 0.25 maps to
    /// 0.0625, and InOutQuart gives 8t⁴, so 0.03125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutQuart, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    public void EasesMapProgress(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    [Fact]
    public void ATweenRunsOverItsDurationAfterItsDelayThenCompletesOnce()
    {
        var loop = new FrameLoop();
        var values = new List<float>();
        var completed = 0;
        TweenRunner.Of(loop).Start(new ValueTween(0.5f, values.Add).SetEase(Ease.Linear).SetDelay(0.25f).OnComplete(() => completed++));

        // Six steps of 0.125 s cover the 0.25 s delay and the 0.5 s run. The second step lands on
        // the end of the delay and reports 0, which makes five values.
        for (var i = 0; i < 6; i++)
        {
            loop.RunFrame(0.125);
        }

        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], values, new Close());
        Assert.Equal(1, completed);
        Assert.Equal(0, TweenRunner.Of(loop).Count);
    }

    [Theory]
    [InlineData(false, 0, 0.5f)]
    [InlineData(true, 1, 1f)]
    public void KillStopsWhereTheTweenIsAndCompletesOnlyWhenAsked(bool complete, int completions, float last)
    {
        var loop = new FrameLoop();
        var value = 0f;
        var completed = 0;
        var tween = TweenRunner.Of(loop).Start(new ValueTween(1f, v => value = v).SetEase(Ease.Linear).OnComplete(() => completed++));
        loop.RunFrame(0.5);

        tween.Kill(complete);
        // A tween still running would reach 1 and complete here, so this frame shows that the kill
        // lasted.
        loop.RunFrame(0.5);

        Assert.Equal((completions, last), (completed, value));
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void ASequencePlaysInsertedTweensAtTheirTimesAndAnEndlessLoopStartsAgain()
    {
        var loop = new FrameLoop();
        var log = new List<string>();
        // The interval ends at 0.75, where the next Append begins. The insert at 0.25 does not
        // move that point.
        var sequence = new Sequence()
            .Append(new ValueTween(0.5f, v => log.Add($"a{v:0.##}")).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .Insert(0.25f, new ValueTween(0f, v => log.Add($"b{v:0.##}")));
        sequence.Append(new ValueTween(0.25f, v => log.Add($"c{v:0.##}")).SetEase(Ease.Linear)).SetLoops(-1);
        TweenRunner.Of(loop).Start(sequence);

        Assert.Equal(1f, sequence.Duration);
        for (var i = 0; i < 6; i++)
        {
            loop.RunFrame(0.25);
        }

        Assert.Equal(["a0.5", "b1", "a1", "c0", "c1", "a0", "a0.5", "b1", "a1"], log);
        Assert.True(sequence.IsActive);
    }

    /// <summary>
    /// Compares with a tolerance. The constant hash keeps values that count as equal from hashing
    /// differently.
    /// </summary>
    private sealed class Close : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-4f;

        public int GetHashCode(float obj) => 0;
    }
}
