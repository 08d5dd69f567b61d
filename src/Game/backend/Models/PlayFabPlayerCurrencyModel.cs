namespace VeskCo.Models;

/// <summary>One snapshot of the player's currency balances by currency code.</summary>
public sealed class PlayFabPlayerCurrencyModel
{
    private readonly Dictionary<string, int> _currencies;

    public PlayFabPlayerCurrencyModel(IReadOnlyDictionary<string, int>? currencies)
    {
        if (currencies is null)
        {
            Tavrin.Log.Log.Error("No Currency data");
            _currencies = new Dictionary<string, int>(StringComparer.Ordinal);
            return;
        }

        _currencies = new Dictionary<string, int>(currencies, StringComparer.Ordinal);
    }

    public IReadOnlyDictionary<string, int> Currencies => _currencies;

    /// <summary>Adds the change, never going below 0; an unknown code is logged and changes nothing.</summary>
    public void UpdateCurrency(string code, int change)
    {
        if (!_currencies.TryGetValue(code, out int held))
        {
            Tavrin.Log.Log.Error("The game doesn't use this currency: " + code);
            return;
        }

        _currencies[code] = (int)Math.Clamp((long)held + change, 0, int.MaxValue);
    }

    public bool HasCurrency(string code) => _currencies.ContainsKey(code);

    public int GetCurrencyAmount(string code) => _currencies.GetValueOrDefault(code);
}
