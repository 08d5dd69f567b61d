namespace VeskCo.Playfab.Service;

/// <summary>The player's currency balances as the account population feeds them.</summary>
public interface IPlayerCurrencyService
{
    /// <summary>Takes the balances of one log-in or refresh, by currency code.</summary>
    void UpdatePlayerCurrencies(IReadOnlyDictionary<string, int> currencies);

    /// <summary>The balance of a currency code; 0 for one the player does not have.</summary>
    int GetCurrencyAmount(string currency);
}
