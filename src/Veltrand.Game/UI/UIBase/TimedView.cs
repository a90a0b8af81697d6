using Veltrand.Engine.Scenes;

namespace Veltrand.UI.UIBase;

/// <summary>A view that finishes after its delay, or at once on Back.</summary>
public class TimedView : BehaviourView, ITimedView, IBackButtonHandler
{
    [SerializeField]
    private float _delay = 1f;

    private bool _isFinished;
    private float _elapsedTime;

    public bool IsFinished => _isFinished;

    public void SetDelay(float delay) => _delay = delay;

    /// <summary>Marks the view finished (once).</summary>
    public virtual void Finish() => _isFinished = true;

    public virtual void OnBackButtonClicked() => Finish();

    protected override void Start() => _elapsedTime = 0f;

    protected override void Update()
    {
        if (_isFinished)
        {
            return;
        }

        _elapsedTime += Time.DeltaTime;
        if (_delay <= _elapsedTime)
        {
            Finish();
        }
    }
}
