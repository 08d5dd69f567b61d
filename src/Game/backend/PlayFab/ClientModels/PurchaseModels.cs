/*
 * Covers two ways of buying. In the first, a start request lists items, and the order id from its
 * result is carried into the pay and then the confirm request. In the second, a store receipt from
 * Google Play or iOS is handed over for validation.
 */
using PlayFab.SharedModels;

namespace PlayFab.ClientModels;

public sealed class ItemPurchaseRequest
{
    public string? ItemId { get; set; }

    /// <summary>
    /// Starts at 0 and is sent even then, so the caller must set it.
    /// </summary>
    public uint Quantity { get; set; }
}

public sealed class StartPurchaseRequest : PlayFabRequestCommon
{
    public string? CatalogVersion { get; set; }

    public List<ItemPurchaseRequest>? Items { get; set; }

    public string? StoreId { get; set; }
}

public sealed class CartItem
{
    public string? ItemId { get; set; }
}

/// <summary>
/// Currency and ProviderName have counterparts in PayForPurchaseRequest, which is how a chosen
/// option is passed on.
/// </summary>
public sealed class PaymentOption
{
    public string? Currency { get; set; }

    public uint Price { get; set; }

    public string? ProviderName { get; set; }
}

public sealed class StartPurchaseResult : PlayFabResultCommon
{
    public string? OrderId { get; set; }

    public List<CartItem>? Contents { get; set; }

    public List<PaymentOption>? PaymentOptions { get; set; }
}

public sealed class PayForPurchaseRequest : PlayFabRequestCommon
{
    public string? OrderId { get; set; }

    public string? Currency { get; set; }

    public string? ProviderName { get; set; }
}

public sealed class PayForPurchaseResult : PlayFabResultCommon
{
    public string? OrderId { get; set; }
}

public sealed class ConfirmPurchaseRequest : PlayFabRequestCommon
{
    public string? OrderId { get; set; }
}

public sealed class ConfirmPurchaseResult : PlayFabResultCommon
{
    public string? OrderId { get; set; }
}

public sealed class ValidateGooglePlayPurchaseRequest : PlayFabRequestCommon
{
    public string? CurrencyCode { get; set; }

    /// <summary>In hundredths of the currency unit.</summary>
    public uint? PurchasePrice { get; set; }

    /// <summary>
    /// Goes with Signature, which is checked against this exact text; pass it on unchanged, as
    /// parsing and rewriting it could alter the bytes.
    /// </summary>
    public string? ReceiptJson { get; set; }

    public string? Signature { get; set; }
}

/// <summary>What the backend granted for one store order; no items when it had granted them before.</summary>
public sealed class PurchaseReceiptFulfillment
{
    public string? OrderId { get; set; }

    public List<CartItem>? FulfilledItems { get; set; }
}

public sealed class ValidateGooglePlayPurchaseResult : PlayFabResultCommon
{
    public List<PurchaseReceiptFulfillment>? Fulfillments { get; set; }
}

/// <summary>
/// PurchasePrice is not nullable here, so an unset price is sent as 0, where the Google request
/// leaves it out. A price of 4.99 is sent as 499.
/// </summary>
public sealed class ValidateIOSReceiptRequest : PlayFabRequestCommon
{
    public string? CurrencyCode { get; set; }

    /// <summary>In hundredths of the currency unit.</summary>
    public int PurchasePrice { get; set; }

    public string? ReceiptData { get; set; }
}

/// <summary>
/// Carries no list of granted items, unlike the Google result, so success alone does not tell the
/// caller what was granted.
/// </summary>
public sealed class ValidateIOSReceiptResult : PlayFabResultCommon;
