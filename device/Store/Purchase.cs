namespace Device.Store;

/// <summary>
/// One completed store purchase as the store hands it to the program.
/// </summary>
/// <param name="ProductId">The product's definition id, the same in every store.</param>
/// <param name="StoreSpecificId">The product's id in this store.</param>
/// <param name="LocalizedPrice">The price the buyer paid, in <paramref name="IsoCurrencyCode"/>.</param>
/// <param name="Receipt">
/// The store's receipt as JSON text: "Store", "TransactionID" and "Payload", the last a JSON text
/// holding the purchase data ("json") and its signature ("signature").
/// </param>
public sealed record Purchase(
    string ProductId,
    string StoreSpecificId,
    ProductType Type,
    decimal LocalizedPrice,
    string IsoCurrencyCode,
    string TransactionId,
    string Receipt);
