using VeskCo.Data;

namespace VeskCo.Shop.Core;

/// <summary>The store's word that a purchase was paid, as the game's model.</summary>
public sealed record PurchaseEventArgsModel(ProductModel PurchasedProduct);

/// <summary>A store receipt: the store's receipt document and its transaction id.</summary>
public class PurchaseReceiptModel
{
    public PurchaseReceiptModel(string receiptJson, string transactionID)
    {
        ReceiptJson = receiptJson;
        TransactionId = transactionID;
    }

    /// <exception cref="ArgumentException">The product holds no receipt.</exception>
    public PurchaseReceiptModel(ProductModel product)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (!product.HasReceipt || product.Receipt is null)
            throw new ArgumentException("The product does not have a receipt.", nameof(product));
        ReceiptJson = product.Receipt;
        TransactionId = product.TransactionID ?? string.Empty;
    }

    public string ReceiptJson { get; init; }

    public string TransactionId { get; init; }
}
