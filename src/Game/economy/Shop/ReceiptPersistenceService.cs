using System.Text;
using System.Text.Json;
using Ostrelan.Platform;

namespace VeskCo.Shop.Core;

/// <summary>
/// The receipts of paid purchases that the backend has not validated yet, keyed by transaction id, in
/// "persistentReceipt.json" of the data folder, and the ids of paid orders whose confirmation failed, in
/// "pendingOrders.json". Both files are written atomically and readable by their owner only; a link in
/// their place is never followed, and their text is never logged. Main thread.
/// </summary>
public class ReceiptPersistenceService
{
    public const string ReceiptFileName = "persistentReceipt";
    public const string OrdersFileName = "pendingOrders";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    private readonly string _folder;

    /// <param name="folder">The data folder; none takes the application's persistent data path.</param>
    public ReceiptPersistenceService(string? folder = null) => _folder = folder ?? Application.PersistentDataPath;

    public string ReceiptPath => Path.Combine(_folder, ReceiptFileName + ".json");

    public string OrdersPath => Path.Combine(_folder, OrdersFileName + ".json");

    public virtual bool HasPurchaseReceipt() => ReadReceipts().Count > 0;

    /// <summary>Keeps the receipt under its transaction id, beside any others not yet validated.</summary>
    public virtual void PersistPurchaseReceipt(PurchaseReceiptModel receipt)
    {
        ArgumentNullException.ThrowIfNull(receipt);
        var receipts = ReadReceipts();
        if (receipts.Any(r => r.TransactionId != receipt.TransactionId))
            Tavrin.Log.Log.Error("Try to persist receipt. There is some receipt that isn't resolved.");
        receipts.RemoveAll(r => r.TransactionId == receipt.TransactionId);
        receipts.Add(new StoredReceipt(receipt.ReceiptJson, receipt.TransactionId));
        Write(ReceiptPath, receipts);
    }

    /// <summary>The oldest receipt kept, or null.</summary>
    public virtual PurchaseReceiptModel? RetrievePurchaseReceipt()
    {
        var receipt = RetrievePurchaseReceipts().FirstOrDefault();
        if (receipt is null)
            Tavrin.Log.Log.Error("Try to retrieve receipt. There is no receipt in local.");
        return receipt;
    }

    /// <summary>Every receipt kept, oldest first.</summary>
    public virtual IReadOnlyList<PurchaseReceiptModel> RetrievePurchaseReceipts() =>
        ReadReceipts().Select(r => new PurchaseReceiptModel(r.ReceiptJson, r.TransactionId)).ToList();

    /// <summary>Forgets the receipt of that transaction; true when it is no longer kept.</summary>
    public virtual bool RemovePurchaseReceipt(string transactionId)
    {
        var receipts = ReadReceipts();
        if (receipts.RemoveAll(r => r.TransactionId == transactionId) > 0)
            Write(ReceiptPath, receipts);
        return !ReadReceipts().Any(r => r.TransactionId == transactionId);
    }

    /// <summary>Deletes the file; true when no file remains.</summary>
    public virtual bool RemovePurchaseReceipt()
    {
        if (File.Exists(ReceiptPath) || new FileInfo(ReceiptPath).LinkTarget is not null)
            File.Delete(ReceiptPath);
        return !File.Exists(ReceiptPath);
    }

    /// <summary>Keeps a paid order whose confirmation failed, to confirm it at the next start.</summary>
    public virtual void KeepUnconfirmedOrder(string orderId)
    {
        var orders = Read<string>(OrdersPath);
        if (orders.Contains(orderId, StringComparer.Ordinal))
            return;
        orders.Add(orderId);
        Write(OrdersPath, orders);
    }

    public virtual IReadOnlyList<string> UnconfirmedOrders() => Read<string>(OrdersPath);

    public virtual void ForgetOrder(string orderId)
    {
        var orders = Read<string>(OrdersPath);
        if (orders.RemoveAll(o => o == orderId) > 0)
            Write(OrdersPath, orders);
    }

    private List<StoredReceipt> ReadReceipts() =>
        Read<StoredReceipt>(ReceiptPath).Where(r => r is { ReceiptJson: not null, TransactionId: not null }).ToList();

    private List<T> Read<T>(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            Tavrin.Log.Log.Error($"{Path.GetFileName(path)} is a link and was not read; it will be replaced by a file of its own.");
            return [];
        }

        if (!info.Exists)
            return [];
        if (!OperatingSystem.IsWindows() && (info.UnixFileMode & ~OwnerOnly) != 0)
            File.SetUnixFileMode(path, OwnerOnly);
        try
        {
            using var stream = new FileStream(path, new FileStreamOptions { Mode = FileMode.Open, Access = FileAccess.Read, Options = FileOptions.None });
            return JsonSerializer.Deserialize<List<T>>(stream, Json) ?? [];
        }
        catch (JsonException e)
        {
            // Never dropped: what is paid must stay findable, so the unreadable file is kept aside.
            var aside = path + ".unreadable";
            File.Move(path, aside, overwrite: true);
            Tavrin.Log.Log.Error($"{Path.GetFileName(path)} could not be read (line {e.LineNumber}); it was kept as {Path.GetFileName(aside)}.");
            return [];
        }
    }

    private void Write<T>(string path, List<T> entries)
    {
        Directory.CreateDirectory(_folder);
        var bytes = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(entries, Json));
        AtomicFile.Write(path, stream => stream.Write(bytes), mode: OperatingSystem.IsWindows() ? null : OwnerOnly);
    }

    private sealed record StoredReceipt(string ReceiptJson, string TransactionId);
}

/// <summary>The receipts and orders kept in memory only: for tests and the mock shop.</summary>
public sealed class MockReceiptPersistenceService : ReceiptPersistenceService
{
    private readonly List<PurchaseReceiptModel> _receipts = new();
    private readonly List<string> _orders = new();

    public MockReceiptPersistenceService()
        : base(Path.GetTempPath())
    {
    }

    public override bool HasPurchaseReceipt() => _receipts.Count > 0;

    public override void PersistPurchaseReceipt(PurchaseReceiptModel receipt)
    {
        _receipts.RemoveAll(r => r.TransactionId == receipt.TransactionId);
        _receipts.Add(receipt);
    }

    public override PurchaseReceiptModel? RetrievePurchaseReceipt() => _receipts.FirstOrDefault();

    public override IReadOnlyList<PurchaseReceiptModel> RetrievePurchaseReceipts() => _receipts.ToList();

    public override bool RemovePurchaseReceipt(string transactionId)
    {
        _receipts.RemoveAll(r => r.TransactionId == transactionId);
        return true;
    }

    public override bool RemovePurchaseReceipt()
    {
        _receipts.Clear();
        return true;
    }

    public override void KeepUnconfirmedOrder(string orderId)
    {
        if (!_orders.Contains(orderId))
            _orders.Add(orderId);
    }

    public override IReadOnlyList<string> UnconfirmedOrders() => _orders.ToList();

    public override void ForgetOrder(string orderId) => _orders.Remove(orderId);
}
