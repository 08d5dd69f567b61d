using System.Collections;
using Ostrelan.Platform;
using VeskCo.Osk.Loading;

namespace VeskCo.Osk.UI;

/// <summary>
/// Makes sure every bundle of a requirement tag ("online", or several tags joined by commas) is on the device
/// before what needs them starts: when all are there it passes one frame later; at the first missing tag it
/// moves every tag's bundles to the front of the background download and hands over to <c>start</c> (or the
/// download popup), and never passes itself. The check runs on its host, and stops with it.
/// </summary>
public static class RequirementTagChecker
{
    public const string OnlineTag = "online";

    public static void TagCheck(Behaviour routineHost, Action? pass, Action<string, string[]>? start, string requirementTag) =>
        TagCheck(routineHost, pass, start, requirementTag,
            tag => AssetManager.Instance?.HasBundleTag(tag) ?? true,
            tag => AssetDownloader.Instance?.PrioritizeTag(tag));

    /// <summary>The check with its look-ups given: whether a tag's bundles are all present, and how to put a tag first.</summary>
    public static void TagCheck(Behaviour routineHost, Action? pass, Action<string, string[]>? start, string requirementTag,
        Func<string, bool> hasTag, Action<string> prioritize)
    {
        string[] tags = requirementTag.Split(',');
        routineHost.StartCoroutine(Check(pass, start, requirementTag, tags, hasTag, prioritize));
    }

    private static IEnumerator Check(Action? pass, Action<string, string[]>? start, string requirementTag, string[] tags,
        Func<string, bool> hasTag, Action<string> prioritize)
    {
        foreach (string tag in tags)
        {
            if (hasTag(tag))
                continue;
            foreach (string each in tags)
                prioritize(each);
            if (start is not null)
                start(requirementTag, tags);
            else
                // The download popup comes with the content-delivery screens; until then the missing bundles only move up.
                PlatformLog.LogWarning($"No download popup in this scene for \"{requirementTag}\"");
            yield break;
        }

        if (pass is null)
            yield break;
        yield return null;
        pass();
    }
}
