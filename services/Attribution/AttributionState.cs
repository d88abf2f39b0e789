using Platform.Core;

namespace Services.Attribution;

/// <summary>The attribution component's class-level events in one run: receipts accepted and refused.</summary>
public sealed class AttributionState(Engine engine) : RunState<AttributionState>(engine)
{
    internal readonly RunEvent PurchaseValidateSuccess = new();
    internal readonly RunEvent PurchaseValidateFail = new();
}
