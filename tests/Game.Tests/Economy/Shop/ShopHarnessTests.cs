using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Osk.Loading;
using VeskCo.Shop;

namespace Ostrelan.Game.Tests.Economy.Shop;

/// <summary>The shop harness over the services: its buttons buy, and the balance it shows follows.</summary>
public sealed class ShopHarnessTests : ShopPurchaseTest
{
    [Fact]
    public void The_harness_buys_a_soft_currency_item_and_shows_the_balance_drop_by_its_price()
    {
        var run = StartRun();
        var debugger = new SceneObject("Shop Service Debugger").AddComponent<ShopServiceDebugger>();
        debugger.Construct(run.Shop, null, null, Player.Service, Player.Currencies);
        ShopHarnessView.Create(debugger);
        Frame();
        Assert.Contains("SC 1000", Status());

        Click("Buy perk_swift_step SC");
        Main.PumpUntil(() => debugger.LastOutcome.Length > 0);
        Frame();

        Assert.Equal(ShopServiceDebugger.SuccessLog, debugger.LastOutcome);
        Assert.Contains("SC 600", Status());
        Assert.Equal(600, ServerBalance("SC"));
        Assert.Contains(Log.Lines, l => l.Message.Contains(ShopServiceDebugger.SuccessLog, StringComparison.Ordinal));

        // Two buys at once with enough for one: either may answer last, so both outcomes are awaited in the log.
        Click("Buy perk_body_armor HC");
        Click("Buy perk_body_armor HC");
        int Outcomes(string prefix) => Log.Lines.Count(l => l.Message.StartsWith(prefix, StringComparison.Ordinal));
        Main.PumpUntil(() => Outcomes(ShopServiceDebugger.FailurePrefix) >= 1 && Outcomes(ShopServiceDebugger.SuccessLog) >= 2);
        Assert.Equal(2, Outcomes(ShopServiceDebugger.SuccessLog));
        Assert.Equal(10, ServerBalance("HC"));
    }

    private static string Status() => SceneObject.Find("Status")!.GetComponent<Text>()!.Content;

    private static void Click(string button) => SceneObject.Find(button)!.GetComponent<Button>()!.OnClick.Invoke();
}
