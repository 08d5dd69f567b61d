/*
 * Loading a map either deactivates this object or labels it with the version from the scene's
 * MapParameters; unloading blanks the label.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>Shows the map's version in test environments; hidden in live games and in the tutorial.</summary>
public sealed class MapVersion : Behaviour
{
    public const string TestingEnvironment = "testing";
    public const string MapParametersObject = "Map Parameters";
    public const string Separator = " ";

    public Text? versionText;

    public void OnLoadGame()
    {
        // A live build whose SERVER_ENV is "testing" still shows the version; a running tutorial
        // hides it regardless.
        if ((Config.LIVE && Config.SERVER_ENV != TestingEnvironment) || PersistentData.RunningTutorial)
        {
            SceneObject.SetActive(false);
            return;
        }

        // Cleared first, so missing parameters or an empty version leave no earlier text behind.
        SetLabel(string.Empty);
        var version = SceneObject.Find(MapParametersObject)?.GetComponent<MapParameters>()?.Version;
        if (!string.IsNullOrEmpty(version))
            SetLabel(Separator + version);
    }

    public void OnUnloadGame() => SetLabel(string.Empty);

    private void SetLabel(string text)
    {
        if (versionText is not null)
            versionText.Content = text;
    }
}
