using Ostrelan.Platform.DI;
using VeskCo.Osk.Data;

namespace VeskCo.DI;

/// <summary>The presence connection delivered a push message for the player.</summary>
public sealed class OrlunPushMessageSignal : Signal<PushMessage>;
