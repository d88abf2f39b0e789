using Platform.Core;

namespace Services.Helpers;

/// <summary>The platform helpers' class-level state in one run: the facade's whitelist mechanism and the device's answer to "only Huawei services?", asked once.</summary>
public sealed class PlatformHelpersState(Engine engine) : RunState<PlatformHelpersState>(engine)
{
    internal WhitelistMechanism? Whitelist;
    internal bool? HmsOnly;
}
