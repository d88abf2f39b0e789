using Platform.Core;

namespace Services.Conversion;

/// <summary>The conversion values' class-level state in one run: the reporter the facade chose, and the purchases' base prices.</summary>
public sealed class ConversionState(Engine engine) : RunState<ConversionState>(engine)
{
    internal ConversionReporter? Reporter;
    internal IReadOnlyDictionary<string, float> IapBasePrices = new Dictionary<string, float>();
}
