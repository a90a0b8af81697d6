namespace Veltrand.UI.UIBase;

/// <summary>A timed view that closes itself through its <see cref="ClosableView"/> when it finishes.</summary>
public class TimedTextView : TimedView
{
    public override void Finish()
    {
        var first = !IsFinished;
        base.Finish();
        if (first)
        {
            GetComponent<ClosableView>()?.Close();
        }
    }
}
