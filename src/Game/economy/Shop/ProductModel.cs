using Ostrelan.Platform.Store;

namespace VeskCo.Data;

/// <summary>A snapshot of one store product: its definition and price, and its receipt while a paid transaction is pending.</summary>
public sealed record ProductModel(StoreProductDefinition Definition, ProductMetadata Metadata, bool AvailableToPurchase, string? TransactionID, bool HasReceipt, string? Receipt)
{
    public ProductModel(StoreProduct product)
        : this(product.Definition, product.Metadata, product.AvailableToPurchase, product.TransactionID, product.HasReceipt, product.Receipt)
    {
    }
}
