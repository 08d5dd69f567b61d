/*
 * Builds common warnings from localised text keys and hands them to a popup. The two disk-space
 * warnings go through a function supplied by the caller and offer RestartGame as their confirm
 * action, while the e-mail and ban notices fetch the info popup from an overlay manager.
 */
using Ostrelan.Platform;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;

namespace VeskCo.Utils;

/// <summary>The ready-made texts of the common warnings, opened through the caller's popup or the info popup.</summary>
public static class PopupTemplates
{
    public const string KeyNoSpaceTitle = "no_space_title";
    public const string KeyNoSpaceBody = "no_space_body";
    public const string KeyNoSpaceButton = "no_space_button";
    public const string KeyNotEnoughSpaceTitle = "not_enough_space_title";
    public const string KeyNotEnoughSpaceBody = "not_enough_space_body";
    public const string KeyNotEnoughSpaceButton = "not_enough_space_button";

    private static readonly Action RestartGameAction = RestartGame;

    /// <summary>Opens a popup: (title, message, confirm action, button text).</summary>
    public delegate void PopupOpenFunction(string title, string message, Action confirmAction, string buttonText);

    public static void ShowNoDiskSpaceWarning(PopupOpenFunction popupOpenFunction) =>
        popupOpenFunction(MenuResources.Text(KeyNoSpaceTitle), MenuResources.Text(KeyNoSpaceBody), RestartGameAction, MenuResources.Text(KeyNoSpaceButton));

    public static void ShowNotEnoughDiskSpaceWarning(long requiredBytes, long availableBytes, PopupOpenFunction popupOpenFunction)
    {
        // The text takes the required size as {0} and the available size as {1}. A text without
        // placeholders is valid and just shows no sizes, but a {2} or a stray brace throws a
        // FormatException, and the raw text is then shown so that the player still gets the
        // warning and its button.
        var format = MenuResources.Text(KeyNotEnoughSpaceBody);
        string message;
        try
        {
            message = string.Format(System.Globalization.CultureInfo.CurrentCulture, format,
                FormatUtils.FormatBytes(requiredBytes), FormatUtils.FormatBytes(availableBytes));
        }
        catch (FormatException)
        {
            PlatformLog.LogWarning($"The text of \"{KeyNotEnoughSpaceBody}\" is not a format of two sizes");
            message = format;
        }

        popupOpenFunction(MenuResources.Text(KeyNotEnoughSpaceTitle), message, RestartGameAction, MenuResources.Text(KeyNotEnoughSpaceButton));
    }

    /// <summary>Starts the game again from its loading scene, downloading what it skipped.</summary>
    public static void RestartGame()
    {
        // Set before the load, so the loading scene starts with downloads switched on.
        PersistentData.SkipDownloads = false;
        SceneManager.LoadScene(Config.LoadingScene);
    }

    /// <summary>Through <paramref name="overlays"/>, or the current manager.</summary>
    public static void ShowEmailVerificationSentPopup(OverlayManager? overlays = null)
    {
        // With neither a manager passed in nor a current one, or with no such overlay, the popup
        // is null and the notice is silently dropped.
        var popup = (overlays ?? OverlayManager.Instance)?.GetOverlay<InfoPopupModern>();
        if (popup is null)
            return;
        popup.Show(MenuResources.Text("verification_sent_title"), MenuResources.Text("verification_sent_message"),
            MenuResources.Text("verification_sent_button"));
        popup.SetButtonColor(InfoPopupModern.ButtonColor.Green);
    }

    /// <summary>
    /// Each null step ends the chain: without a manager or popup nothing is shown, and
    /// confirmAction isn't called from here.
    /// </summary>
    public static void ShowBannedUserPopup(Action? confirmAction, OverlayManager? overlays = null) =>
        (overlays ?? OverlayManager.Instance)?.GetOverlay<InfoPopupModern>()?.Show(MenuResources.Text("banned_header"),
            MenuResources.Text("banned_body"), MenuResources.Text("banned_confirm"), confirmAction);
}
