using Ambrel.Data;

namespace Ambrel;

/// <summary>The framework's exception policy: whether its errors are thrown or only logged.</summary>
public sealed class DiagnosticsConfig : ConfigNode
{
    public const string ConfigKey = "diagnostics";

    public bool throwExceptions;

    public override string Key => ConfigKey;
}
