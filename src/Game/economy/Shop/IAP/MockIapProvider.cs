using Ostrelan.Platform.Promises;
using VeskCo.Shop.Core;

namespace VeskCo.Shop.IAP;

/// <summary>The purchase provider of desktops and the editor: the store works, but no receipt is validated.</summary>
public sealed class MockIapProvider(IStorePurchasingHandler purchasingHandler) : BaseIapProvider(purchasingHandler)
{
    public override IPromise<string> ExecuteValidatedPurchase(PurchaseReceiptModel receipt) =>
        Promise<string>.Rejected(new NotImplementedException("Receipts are validated only for Google Play."));
}
