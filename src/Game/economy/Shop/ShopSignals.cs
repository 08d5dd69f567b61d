using Ostrelan.Platform.DI;

namespace VeskCo.Shop.Core;

/// <summary>The shop's item list was refreshed.</summary>
public sealed class ShopRefreshedSignal : Signal;

/// <summary>A purchase changed a currency balance by the given signed amount.</summary>
public sealed class VirtualCurrenciesChangedSignal : Signal<VirtualCurrency, int>;
