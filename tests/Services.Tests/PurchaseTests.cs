/*
 * Sends purchase calls that must be refused and checks the error name, in most cases with the HTTP
 * status. Orders are started with malformed or unsellable items, by callers without a player
 * session, and paid in a currency that was not offered. Receipts are signed with the same key the
 * services are configured with, so they get past the signature check and fail on their content.
 */
using System.Text;
using System.Text.Json.Nodes;
using Ostrelan.Contracts;

namespace Ostrelan.Services.Tests;

/// <summary>The purchase operations refuse what a player must not ask for, with a clear error and nothing changed.</summary>
public sealed class PurchaseTests : ServicesFixture
{
    /// <summary>
    /// Used both in the options and to sign receipts; if the two differed, the receipt tests would
    /// no longer reach the checks on the purchase data.
    /// </summary>
    private const string StoreKey = "store-key-for-services-tests-0123456789ab";

    public override ServicesOptions Options => base.Options with { StoreKey = StoreKey };

    /// <summary>
    /// Each row is a request body, the error name and the status. One order takes one kind of item,
    /// and quantities of 101 and -1 are out of range. An unknown item, one not on sale and another
    /// catalog version all give ItemNotFound.
    /// </summary>
    public static TheoryData<string, string, int> BadStarts => new()
    {
        { """{"Items":[]}""", "InvalidParams", 400 },
        { """{"Items":[{"ItemId":"perk_swift_step"},{"ItemId":"perk_body_armor"}]}""", "InvalidParams", 400 },
        { """{"Items":[{"ItemId":"perk_swift_step","Quantity":101}]}""", "InvalidParams", 400 },
        { """{"Items":[{"ItemId":"perk_swift_step","Quantity":-1}]}""", "InvalidParams", 400 },
        { """{"Items":[{"ItemId":"start_soldiers"}]}""", "ItemNotFound", 404 },
        { """{"Items":[{"ItemId":"nothing"}]}""", "ItemNotFound", 404 },
        { """{"Items":[{"ItemId":"hc_pack_small"}]}""", "InvalidPaymentOption", 400 },
        { """{"Items":[{"ItemId":"perk_swift_step"}],"CatalogVersion":"other"}""", "ItemNotFound", 404 },
        { """{"Items":"perk_swift_step"}""", "InvalidParams", 400 },
    };

    [Theory]
    [MemberData(nameof(BadStarts))]
    public async Task A_start_for_no_item_on_sale_or_of_a_wrong_shape_is_refused(string body, string name, int status)
    {
        var (_, session) = await LogIn("device");

        var (answer, error) = await Backend("StartPurchase", new As(session), JsonNode.Parse(body)!.AsObject());

        Assert.Equal((status, name), (answer, error["name"]!.GetValue<string>()));
    }

    [Fact]
    public async Task Purchases_need_a_session_and_a_price_from_the_catalog()
    {
        Assert.Equal(401, (await Backend("StartPurchase", As.Nobody, new JsonObject())).Status);
        // The server's credential does not stand in for a player: it gets 403, where a caller with
        // no identity gets 401.
        Assert.Equal(403, (await Backend("ValidateGooglePlayPurchase", As.Server, new JsonObject())).Status);
        var (_, session) = await LogIn("device");

        var order = await Ok("StartPurchase", new As(session), JsonNode.Parse("""{"Items":[{"ItemId":"perk_steady_nerves","Quantity":3}]}""")!.AsObject());

        // Prices are multiplied by the quantity: 600 SC each makes 3 * 600 = 1800, and 60 HC is 20
        // each. Sorting by price makes the comparison independent of the order of the options.
        Assert.Equal(
            [("SC", 1800L), ("HC", 60L)],
            order["PaymentOptions"]!.AsArray().Select(o => (o!["Currency"]!.GetValue<string>(), o["Price"]!.GetValue<long>())).OrderByDescending(o => o.Item2).ToList());
        var wrong = await Backend("PayForPurchase", new As(session), new JsonObject { ["OrderId"] = order["OrderId"]!.GetValue<string>(), ["Currency"] = "RM" });
        Assert.Equal("InvalidPaymentOption", wrong.Body["name"]!.GetValue<string>());
    }

    [Theory]
    [InlineData("not JSON", "InvalidReceipt")]
    [InlineData("[1]", "InvalidReceipt")]
    [InlineData("""{"productId":"hc_pack_small"}""", "InvalidReceipt")]
    [InlineData("""{"orderId":"GPA.1","productId":"hc_pack_small","purchaseState":1}""", "InvalidReceipt")]
    [InlineData("""{"orderId":"GPA.1","productId":"nothing"}""", "ItemNotFound")]
    public async Task A_signed_receipt_whose_purchase_data_is_unusable_is_refused(string data, string name)
    {
        var (_, session) = await LogIn("device");

        // The signature covers the exact string sent as ReceiptJson, so even text that is not JSON
        // is validly signed. The last row has no purchaseState and still gets as far as the
        // product lookup.
        var (status, error) = await Backend("ValidateGooglePlayPurchase", new As(session), new JsonObject
        {
            ["ReceiptJson"] = data,
            ["Signature"] = StoreReceipt.Sign(Encoding.UTF8.GetBytes(StoreKey), data),
            ["CurrencyCode"] = "EUR",
            ["PurchasePrice"] = 199,
        });

        Assert.NotEqual(200, status);
        Assert.Equal(name, error["name"]!.GetValue<string>());
    }
}
