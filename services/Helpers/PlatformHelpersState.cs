using Platform.Core;

namespace Services.Helpers;

/// <summary>The platform helpers' class-level state in one run: the facade's whitelist mechanism and the device's answer to "only Huawei services?", asked once.</summary>
public sealed class PlatformHelpersState(Engine engine)
{
    internal WhitelistMechanism? Whitelist;
    internal bool? HmsOnly;

    public Engine Engine { get; } = engine;

    public static PlatformHelpersState For(Engine engine) => engine.GetSystem<PlatformHelpersState>();

    /// <summary>The state of the current run; null outside a run.</summary>
    internal static PlatformHelpersState? Current => Engine.Current is { } engine ? For(engine) : null;
}
