/*
 * Carries the store's failure reason beside the message, so callers can branch on it without
 * reading text. PlayfabShopProvider also tests for this type before it reports a cancelled
 * purchase.
 */
using Ostrelan.Platform.Store;

namespace VeskCo.Shop.Core;

/// <summary>A real-money purchase was refused or failed: the store's reason.</summary>
public sealed class IapPurchaseException : Exception
{
    public IapPurchaseException(string message, PurchaseFailureReason reason)
        : base(message)
    {
        PurchaseFailureReason = reason;
    }

    public IapPurchaseException(string message, PurchaseFailureReason reason, Exception? inner)
        : base(message, inner)
    {
        PurchaseFailureReason = reason;
    }

    public PurchaseFailureReason PurchaseFailureReason { get; }
}
