using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Tests.Scenes;

/// <summary>Writes every life-cycle callback it gets to a shared journal as "name:Callback".</summary>
public class Recorder : Component
{
    /// <summary>The journal new recorders of this thread write to (tests run one at a time per thread).</summary>
    [ThreadStatic]
    public static List<string>? CurrentJournal;

    public List<string> Journal { get; set; } = CurrentJournal ?? [];

    public string Label { get; set; } = "";

    public Action<Recorder>? OnUpdate { get; set; }

    public Action<Recorder>? OnDestroyed { get; set; }

    private string Who => Label.Length > 0 ? Label : Name;

    protected override void Awake() => Journal.Add($"{Who}:Awake");

    protected override void OnEnable() => Journal.Add($"{Who}:OnEnable");

    protected override void Start() => Journal.Add($"{Who}:Start");

    protected override void Update()
    {
        Journal.Add($"{Who}:Update");
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Journal.Add($"{Who}:LateUpdate");

    protected override void FixedUpdate() => Journal.Add($"{Who}:FixedUpdate");

    protected override void OnDisable() => Journal.Add($"{Who}:OnDisable");

    protected override void OnDestroy()
    {
        Journal.Add($"{Who}:OnDestroy");
        OnDestroyed?.Invoke(this);
    }
}
