namespace Device.Store;

/// <summary>What kind of product a purchase bought.</summary>
public enum ProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}
