using Platform.Core;

namespace Services.Conversion;

/// <summary>The conversion values' class-level state in one run: the reporter the facade chose, and the purchases' base prices.</summary>
public sealed class ConversionState(Engine engine)
{
    internal ConversionReporter? Reporter;
    internal IReadOnlyDictionary<string, float> IapBasePrices = new Dictionary<string, float>();

    public Engine Engine { get; } = engine;

    public static ConversionState For(Engine engine) => engine.GetSystem<ConversionState>();

    /// <summary>The state of the current run; null outside a run, where no reporter exists.</summary>
    internal static ConversionState? Current => Engine.Current is { } engine ? For(engine) : null;
}
