using VeskCo.Models;
using VeskCo.Playfab.Service;
using VeskCo.Shop.Core;

namespace VeskCo.Osk.Managers;

/// <summary>
/// The local balances by currency code: replaced by each log-in's or refresh's balances, then moved only by
/// the shop's balance-change signal, never below 0. Main thread.
/// </summary>
public sealed class PlayerCurrencyService : IPlayerCurrencyService, IDisposable
{
    private readonly VirtualCurrenciesChangedSignal? _virtualCurrenciesChanged;
    private PlayFabPlayerCurrencyModel? _currencyModel;

    public PlayerCurrencyService(VirtualCurrenciesChangedSignal? virtualCurrenciesChanged = null)
    {
        _virtualCurrenciesChanged = virtualCurrenciesChanged;
    }

    /// <summary>Starts following the shop's balance changes (the container's start-up hook).</summary>
    public void Initialize() => _virtualCurrenciesChanged?.ListenTry(CurrencyChanged);

    public void Dispose() => _virtualCurrenciesChanged?.UnlistenTry(CurrencyChanged);

    public void UpdatePlayerCurrencies(IReadOnlyDictionary<string, int> currencies) => _currencyModel = new PlayFabPlayerCurrencyModel(currencies);

    /// <summary>The balance; 0 for a currency the player lacks, or before any balances arrived.</summary>
    public int GetCurrencyAmount(string currency) => _currencyModel?.GetCurrencyAmount(currency) ?? 0;

    public void CurrencyChanged(VirtualCurrency virtualCurrency, int value)
    {
        ArgumentNullException.ThrowIfNull(virtualCurrency);
        if (_currencyModel is null || !_currencyModel.HasCurrency(virtualCurrency.Identifier))
        {
            Tavrin.Log.Log.Error($"Player doesn't have that currency: {virtualCurrency.Identifier}");
            return;
        }

        int held = _currencyModel.GetCurrencyAmount(virtualCurrency.Identifier);
        if (value < 0 && held < -(long)value)
            Tavrin.Log.Log.Error($"{virtualCurrency.Identifier} is less than consumed amount! Current: {held} / Consumed: {value}");
        _currencyModel.UpdateCurrency(virtualCurrency.Identifier, value);
    }
}
