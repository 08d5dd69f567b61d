/*
 * Checks ReceiptPersistenceService against real files in the test's temporary folder. Tests write
 * receipts through the service, or put a prepared file or link in their place, and then read back
 * both the service's answers and the raw files. The receipts form one JSON list in which a
 * transaction id occurs once.
 */
using VeskCo.Shop.Core;

namespace Ostrelan.Game.Tests.Economy.Shop;

/// <summary>The receipts of paid purchases on disk: kept per transaction, owner-only, never through a link, never lost to a bad file.</summary>
public sealed class ReceiptPersistenceTests : GameTest
{
    /// <summary>
    /// Builds a new service at each use, so a value read back must come from the disk and not from
    /// an instance's memory.
    /// </summary>
    private ReceiptPersistenceService Receipts => new(TempDir);

    [Fact]
    public void Receipts_are_kept_per_transaction_until_each_is_removed()
    {
        Receipts.PersistPurchaseReceipt(new PurchaseReceiptModel("{\"a\":1}", "t1"));
        Receipts.PersistPurchaseReceipt(new PurchaseReceiptModel("{\"b\":2}", "t2"));
        // The same transaction again: its receipt is replaced (2 becomes 3) in its old position,
        // and no second entry is added.
        Receipts.PersistPurchaseReceipt(new PurchaseReceiptModel("{\"b\":3}", "t2"));

        Assert.Equal([("t1", "{\"a\":1}"), ("t2", "{\"b\":3}")], Receipts.RetrievePurchaseReceipts().Select(r => (r.TransactionId, r.ReceiptJson)));
        Assert.True(Receipts.RemovePurchaseReceipt("t1"));
        Assert.Equal("t2", Receipts.RetrievePurchaseReceipt()!.TransactionId);
        Assert.True(Receipts.RemovePurchaseReceipt());
        // Removing when nothing is left still reports success, so callers may repeat it.
        Assert.True(Receipts.RemovePurchaseReceipt());
        Assert.Null(Receipts.RetrievePurchaseReceipt());
    }

    [Fact]
    public void The_receipt_file_is_its_owners_only()
    {
        // Unix file modes cannot be read on Windows, where GetUnixFileMode throws.
        if (OperatingSystem.IsWindows())
            return;
        Receipts.PersistPurchaseReceipt(new PurchaseReceiptModel("{}", "t1"));
        Receipts.KeepUnconfirmedOrder("order-1");

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Receipts.ReceiptPath));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Receipts.OrdersPath));
        Assert.EndsWith("persistentReceipt.json", Receipts.ReceiptPath, StringComparison.Ordinal);
    }

    [Fact]
    public void A_link_in_the_receipts_place_is_neither_read_nor_written_through()
    {
        var target = Path.Combine(TempDir, "elsewhere.json");
        // A well-formed list, so that following the link would show up as a receipt named
        // "planted" and not as an empty result.
        File.WriteAllText(target, "[{\"receiptJson\":\"{}\",\"transactionId\":\"planted\"}]");
        File.CreateSymbolicLink(Receipts.ReceiptPath, target);

        Assert.Empty(Receipts.RetrievePurchaseReceipts());
        Receipts.PersistPurchaseReceipt(new PurchaseReceiptModel("{}", "t1"));

        // LinkTarget is null for an ordinary file: the write replaced the link itself, and the
        // file it pointed to keeps its text.
        Assert.Null(new FileInfo(Receipts.ReceiptPath).LinkTarget);
        Assert.Equal("t1", Receipts.RetrievePurchaseReceipt()!.TransactionId);
        Assert.Contains("planted", File.ReadAllText(target), StringComparison.Ordinal);
    }

    [Fact]
    public void An_unreadable_file_is_kept_aside_rather_than_overwritten()
    {
        // JSON cut off in the middle, as an interrupted write could leave it.
        File.WriteAllText(Receipts.ReceiptPath, "[{\"receiptJson\":");

        Assert.False(Receipts.HasPurchaseReceipt());
        Receipts.PersistPurchaseReceipt(new PurchaseReceiptModel("{}", "t1"));

        // The damaged text moves to a neighbouring file, so a paid purchase can still be looked up
        // by hand while new receipts start a clean list.
        Assert.Equal("[{\"receiptJson\":", File.ReadAllText(Receipts.ReceiptPath + ".unreadable"));
        Assert.Single(Receipts.RetrievePurchaseReceipts());
    }
}
