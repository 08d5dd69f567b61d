using Ostrelan.Platform.DI;

// The bundle-requirement check's signals.
// Each is declared once per container by an installer and reaches that container and its children;
// Fire is synchronous.
namespace VeskCo.DI;

/// <summary>Every bundle tag of a requirement is present.</summary>
public sealed class RequirementTagCheckFinished : Signal;

/// <summary>A requirement is missing bundle tags: the requirement tag and its bundle tags.</summary>
public sealed class RequirementTagCheckStarted : Signal<string, string[]>;

/// <summary>A bundle's new file has just been installed: loaded copies of it are stale.</summary>
public sealed class AssetBundleDownloadedSignal : Signal<VeskCo.Osk.Loading.Bundle>;
