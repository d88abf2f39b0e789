namespace Device.Store;

/// <summary>A product the store sells: its ids, kind and price.</summary>
public sealed record StoreProduct(string ProductId, string StoreSpecificId, ProductType Type, decimal Price, string IsoCurrencyCode);
