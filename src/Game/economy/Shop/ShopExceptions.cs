namespace VeskCo.Shop.Core;

/// <summary>The shop refused a purchase: the item and the currency it was asked in.</summary>
public sealed class ShopPurchaseException : Exception
{
    public ShopPurchaseException(string message, string itemID, string currencyType)
        : base(message)
    {
        ItemID = itemID;
        CurrencyType = currencyType;
    }

    public string ItemID { get; }

    public string CurrencyType { get; }
}

/// <summary>A refresh delivered no items.</summary>
public sealed class ShopRefreshException(string message) : Exception(message);
