using Platform.Core;

namespace Services.Attribution;

/// <summary>The attribution component's class-level events in one run: receipts accepted and refused.</summary>
public sealed class AttributionState(Engine engine)
{
    internal readonly RunEvent PurchaseValidateSuccess = new();
    internal readonly RunEvent PurchaseValidateFail = new();

    public Engine Engine { get; } = engine;

    public static AttributionState For(Engine engine) => engine.GetSystem<AttributionState>();

    /// <summary>The state of the current run; null outside a run, where no receipt is validated.</summary>
    internal static AttributionState? Current => Engine.Current is { } engine ? For(engine) : null;
}
