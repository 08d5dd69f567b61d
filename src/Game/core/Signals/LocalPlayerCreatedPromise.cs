using Ostrelan.Platform;
using Ostrelan.Platform.Promises;

namespace VeskCo.DI;

/// <summary>
/// The local player's soldier, resolved once when it is ready to be controlled; controls created later
/// still receive it. One per container.
/// </summary>
public sealed class LocalPlayerCreatedPromise : Promise<SceneObject>;
