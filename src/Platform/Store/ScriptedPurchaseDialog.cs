namespace Ostrelan.Platform.Store;

/// <summary>Answers the purchase dialog from a script, then with <see cref="Otherwise"/> (buy, unless set).</summary>
public sealed class ScriptedPurchaseDialog : IPurchaseDialog
{
    private readonly Queue<PurchaseDialogAnswer> _answers = new();

    public ScriptedPurchaseDialog(params PurchaseDialogAnswer[] answers)
    {
        foreach (var answer in answers)
            _answers.Enqueue(answer);
    }

    public PurchaseDialogAnswer Otherwise { get; set; } = PurchaseDialogAnswer.Buy;

    /// <summary>Products the dialog was shown for, in order.</summary>
    public List<string> Asked { get; } = new();

    public void Enqueue(PurchaseDialogAnswer answer) => _answers.Enqueue(answer);

    public PurchaseDialogAnswer Ask(StoreProduct product)
    {
        Asked.Add(product.Definition.Id);
        return _answers.Count > 0 ? _answers.Dequeue() : Otherwise;
    }
}
