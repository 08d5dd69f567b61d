using System.Collections;
using Ostrelan.Platform;
using VeskCo.Osk.Loading;

namespace VeskCo.Osk.UI;

/// <summary>
/// Makes sure every bundle of a requirement tag ("online", or several tags joined by commas) is on the device
/// before what needs them starts: when all are there it passes one frame later; at the first missing tag it
/// moves every tag's bundles to the front of the background download, tells <c>start</c>, and hands the pass to
/// the scene's download popup as soon as one is active, which runs it once the bundles are in. With no popup
/// within <see cref="PopupWait"/> seconds the action does not run. A tag the downloader's table lacks is logged and
/// nothing runs. The check runs on its host, and stops with it.
/// </summary>
public static class RequirementTagChecker
{
    public const string OnlineTag = "online";
    public const float PopupWait = 5f;

    /// <summary>Shows a download popup for (requirement text, tags, pass); false when none is active in the scene.</summary>
    public delegate bool DownloadPopupShow(string requirementTag, string[] tags, Action? pass);

    public static void TagCheck(Behaviour routineHost, Action? pass, Action<string, string[]>? start, string requirementTag) =>
        TagCheck(routineHost, pass, start, requirementTag,
            tag => AssetManager.Instance?.HasBundleTag(tag) ?? true,
            tag => AssetDownloader.Instance?.PrioritizeTag(tag),
            ShowSceneDownloadPopup,
            tag => AssetDownloader.Instance is not { } downloader || downloader.Tags.HasTag(tag));

    /// <summary>The check with its look-ups given: whether a tag's bundles are all present, and how to put a tag first.</summary>
    public static void TagCheck(Behaviour routineHost, Action? pass, Action<string, string[]>? start, string requirementTag,
        Func<string, bool> hasTag, Action<string> prioritize, DownloadPopupShow? showPopup = null, Func<string, bool>? isKnown = null)
    {
        string[] tags = (requirementTag ?? string.Empty).Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (isKnown is not null && tags.FirstOrDefault(t => !isKnown(t)) is { } unknown)
        {
            PlatformLog.LogError($"The requirement \"{requirementTag}\" names the unknown content tag \"{unknown}\"; its action does not run");
            return;
        }

        routineHost.StartCoroutine(Check(pass, start, requirementTag ?? string.Empty, tags, hasTag, prioritize, showPopup));
    }

    /// <summary>The scene's download-in-queue popup, when it is there and active.</summary>
    public static bool ShowSceneDownloadPopup(string requirementTag, string[] tags, Action? pass)
    {
        if (DownloadPopup.Instance is not { IsActiveAndEnabled: true })
            return false;
        return DownloadPopup.Show(requirementTag, tags, pass) is not null;
    }

    private static IEnumerator Check(Action? pass, Action<string, string[]>? start, string requirementTag, string[] tags,
        Func<string, bool> hasTag, Action<string> prioritize, DownloadPopupShow? showPopup)
    {
        foreach (string tag in tags)
        {
            if (hasTag(tag))
                continue;
            foreach (string each in tags)
                prioritize(each);
            start?.Invoke(requirementTag, tags);
            if (showPopup is null)
            {
                PlatformLog.LogWarning($"No download popup in this scene for \"{requirementTag}\"");
                yield break;
            }

            float since = Time.UnscaledTime;
            while (!showPopup(requirementTag, tags, pass))
            {
                if (Time.UnscaledTime - since > PopupWait)
                {
                    PlatformLog.LogWarning($"No download popup within {PopupWait:0} s for \"{requirementTag}\": its action does not run");
                    yield break;
                }

                yield return null;
            }

            yield break;
        }

        if (pass is null)
            yield break;
        yield return null;
        pass();
    }
}
