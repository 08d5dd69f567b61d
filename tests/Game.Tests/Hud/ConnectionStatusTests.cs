/*
 * Checks that the connection icon and the indicator label follow the state of an OrlunClient.
 * Presence makes a client that never wakes, so each test sets CurrentState itself. Because the
 * widgets look at the client about once a second, the tests change the state and then run the
 * engine for 1.2 s before reading the colour or the text. One test leaves the icon without a
 * client and lets it find a live one.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI.Views;

namespace Ostrelan.Game.Tests.Hud;

/// <summary>The connection icon's colour and the indicator view's state follow the presence client's state each second.</summary>
public sealed class ConnectionStatusTests : GameTest
{
    private static readonly Color Ready = new(0f, 1f, 0f);
    private static readonly Color Connecting = new(1f, 1f, 0f);
    private static readonly Color Down = new(1f, 0f, 0f);

    // Never enabled, so it does not connect: the test sets its state.
    private static OrlunClient Presence()
    {
        var so = new SceneObject("presence");
        // Must come before AddComponent: in an active object the client would wake as soon as it
        // is added.
        so.SetActive(false);
        return so.AddComponent<OrlunClient>();
    }

    [Theory]
    [InlineData(OrlunClient.State.Ready, "ready", false)]
    [InlineData(OrlunClient.State.Connected, "connecting", false)]
    [InlineData(OrlunClient.State.Disconnected, "down", false)]
    [InlineData(OrlunClient.State.Ready, "ready", true)]
    [InlineData(OrlunClient.State.Connected, "connecting", true)]
    [InlineData(OrlunClient.State.Disconnected, "down", true)]
    public void The_icon_takes_the_colour_of_the_presence_state(OrlunClient.State state, string expected, bool pulsing)
    {
        var presence = Presence();
        var so = new SceneObject("icon");
        // Kept inactive while the parts are added and the fields set, so that ConnectionStatus
        // starts with its image, colours and client in place.
        so.SetActive(false);
        var image = so.AddComponent<Image>();
        // White is none of the three state colours, so an icon that is never coloured fails.
        image.Color = Color.White;
        var throb = pulsing ? so.AddComponent<UIThrobEffect>() : null;
        var status = so.AddComponent<ConnectionStatus>();
        status.Image = image;
        status.ConnectedColor = Ready;
        status.ConnectingColor = Connecting;
        status.DisconnectedColor = Down;
        status.Client = presence;
        // The icon first settles on Disconnected. The Ready and Connected rows then need a later
        // change to be noticed; the Disconnected rows check that the colour stays.
        presence.CurrentState = OrlunClient.State.Disconnected;
        so.SetActive(true);
        Frame();

        presence.CurrentState = state;
        // 24 steps of 0.05 s last longer than the one-second interval, so at least one look at the
        // client falls after the change.
        EngineLoop.RunFor(1.2f, 0.05f);
        var colour = expected switch { "ready" => Ready, "connecting" => Connecting, _ => Down };
        if (throb is null)
            Assert.Equal(colour, image.Color);
        else
        {
            // The effect pulses in that colour: only the opacity swings.
            Assert.Equal(colour, throb.Colour);
            Assert.Equal((colour.R, colour.G, colour.B), (image.Color.R, image.Color.G, image.Color.B));
        }
    }

    [Fact]
    public void Without_a_presence_client_the_icon_waits_and_colours_once_one_lives()
    {
        var so = new SceneObject("icon");
        var image = so.AddComponent<Image>();
        image.Color = Color.White;
        var status = so.AddComponent<ConnectionStatus>();
        status.Image = image;
        // Client is left unset and none is alive, so two seconds of looking must neither throw nor
        // touch the colour.
        EngineLoop.RunFor(2f, 0.1f);
        Assert.Equal(Color.White, image.Color);

        // The live client is the one that woke up in an active object.
        var presence = new SceneObject("presence").AddComponent<OrlunClient>();
        presence.CurrentState = OrlunClient.State.Ready;
        Frame();
        // Two frames are far less than a second: an icon still waiting for a client must take its
        // colour without sitting out the interval.
        Frame();
        Assert.Equal(status.ConnectedColor, image.Color);
    }

    [Theory]
    [InlineData(OrlunClient.State.Ready, "Ready", "ONLINE")]
    [InlineData(OrlunClient.State.Connected, "Connected", "CONNECTING")]
    [InlineData(OrlunClient.State.Disconnected, "Disconnected", "OFFLINE")]
    public void The_indicator_view_switches_its_label_to_the_state_of_the_presence_client(OrlunClient.State state, string viewState, string text)
    {
        var presence = Presence();
        var holder = ViewFactory.Create<Region>(null, "holder");
        var view = ConnectionStatusTemplates.Build(holder, System.Numerics.Vector2.Zero);
        view.Init(presence);
        // Picks a starting state that differs from the expected one, Disconnected for Ready and
        // Ready for the other two, so a label that never switches cannot pass.
        presence.CurrentState = state == OrlunClient.State.Ready ? OrlunClient.State.Disconnected : OrlunClient.State.Ready;
        Frame();
        presence.CurrentState = state;
        EngineLoop.RunFor(1.2f, 0.05f);

        // IsType accepts Label itself and no subclass, and the cast gives access to the state name
        // and the caption, which must change together.
        var label = Assert.IsType<Label>(view.StatusImage);
        Assert.Equal(viewState, label.State.Value);
        Assert.Equal(text, label.Text.Value);
    }
}
