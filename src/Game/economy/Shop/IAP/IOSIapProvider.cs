using Ostrelan.Platform.Promises;
using VeskCo.Shop.Core;

namespace VeskCo.Shop.IAP;

/// <summary>
/// The purchase provider of Apple's store: it restores earlier transactions; it validates no receipt. This
/// desktop build has no Apple store, so a restore is refused with a warning and answers false.
/// </summary>
public sealed class IOSIapProvider(IStorePurchasingHandler purchasingHandler) : BaseIapProvider(purchasingHandler)
{
    private bool _pendingRestoreOperation;
    private Promise<bool>? _transactionRestored;

    public override IPromise<bool> Restore()
    {
        if (_pendingRestoreOperation && _transactionRestored is not null)
            return _transactionRestored;
        _pendingRestoreOperation = true;
        var promise = _transactionRestored = new Promise<bool>();
        // No Apple platform here: say so and answer, rather than leave the restore under way for good.
        Tavrin.Log.Log.Warning(Environment.OSVersion.Platform + " is not a supported platform for the IOSIapProvider.");
        OnTransactionsRestored(false);
        return promise;
    }

    public override IPromise<string> ExecuteValidatedPurchase(PurchaseReceiptModel receipt) =>
        Promise<string>.Rejected(new NotImplementedException("Receipts are validated only for Google Play."));

    private void OnTransactionsRestored(bool success)
    {
        Tavrin.Log.Log.Trace($"Transactions restored successfully: {success}");
        var promise = _transactionRestored;
        _transactionRestored = null;
        _pendingRestoreOperation = false;
        promise?.Resolve(success);
    }
}
