/*
 * Builds the indicator in code: a view with an icon at its right edge and a label that becomes its
 * StatusImage. The label's states are defined under the ConnectionStatus constants, because that
 * view switches them by those names.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using static VeskCo.Osk.UI.UIBuild;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The connection indicator: a round icon that a <c>ConnectionStatus</c> component colours, and beside it a
/// label whose three states ("Ready", "Connected", "Disconnected") the view <see cref="ConnectionStatus"/> switches.
/// </summary>
public static class ConnectionStatusTemplates
{
    public const string ViewId = "Connection Status";
    public const string IconName = "Connection Icon";
    public const string ReadyText = "ONLINE";
    public const string ConnectedText = "CONNECTING";
    public const string DisconnectedText = "OFFLINE";

    public static ConnectionStatus Build(Component parent, Vector2 position)
    {
        var status = View<ConnectionStatus>(parent, ViewId, position, new Vector2(270f, 70f));
        var icon = RectTransform.Create(IconName, status.Transform);
        // Anchor and pivot share the right edge's middle, so the 40-wide icon ends 10 inside it:
        // from 220 to 260 across the 270-wide view.
        icon.AnchorMin = icon.AnchorMax = new Vector2(1f, 0.5f);
        icon.Pivot = new Vector2(1f, 0.5f);
        icon.SizeDelta = new Vector2(40f, 40f);
        icon.AnchoredPosition = new Vector2(-10f, 0f);
        Image(icon, MutedText, UIArt.Disc, raycast: false);

        var label = Label(status, "Connection State", new Vector2(-35f, 0f), new Vector2(200f, 60f), 30f, MutedText, FontStyle.Bold, TextAnchor.MiddleRight);
        // Set directly, so the label reads OFFLINE before any state is applied, such as while
        // there is no client.
        label.Text.Value = DisconnectedText;
        // Each state changes only the text; the label's colour stays MutedText.
        label.DefineState(ConnectionStatus.ReadyState, () => label.Text.Value = ReadyText);
        label.DefineState(ConnectionStatus.ConnectedState, () => label.Text.Value = ConnectedText);
        label.DefineState(ConnectionStatus.DisconnectedState, () => label.Text.Value = DisconnectedText);
        status.StatusImage = label;
        return status;
    }
}
