namespace Veltrand.Engine.Store;

/// <summary>The purchase dialogue without a screen: gives the queued answers in order, then <see cref="Default"/>.</summary>
public sealed class ScriptedPurchaseConfirmation : IPurchaseConfirmation
{
    private readonly Queue<PurchaseAnswer> _answers = new();

    public PurchaseAnswer Default { get; set; } = PurchaseAnswer.Buy;

    public void Enqueue(PurchaseAnswer answer) => _answers.Enqueue(answer);

    public Task<PurchaseAnswer> AskAsync(Product product) =>
        Task.FromResult(_answers.TryDequeue(out var answer) ? answer : Default);
}
