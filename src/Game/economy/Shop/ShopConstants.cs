/*
 * Holds the currency codes that key ShopService's currency table and match, case-sensitively, the
 * catalog's price and bundle keys.
 */
namespace VeskCo.Shop.Core;

/// <summary>The shop's currency codes and item classes.</summary>
public static class ShopConstants
{
    public const string RealMoneyIdentifier = "RM";
    public const string HardCurrencyIdentifier = "HC";
    public const string SoftCurrencyIdentifier = "SC";
    public const string TokenItemClass = "token";
    public const string SoldierTokenClass = "soldier_token";
}
