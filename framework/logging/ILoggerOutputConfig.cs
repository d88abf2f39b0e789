using System.Diagnostics.CodeAnalysis;

namespace Ambrel.FilteredLogger;

/// <summary>An output type paired with its filter.</summary>
public interface ILoggerOutputConfig
{
    /// <summary>Category entries, or null for none.</summary>
    List<CategoryConfig>? Categories { get; }

    Severity TypeFilter { get; }

    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
    Type OutputProviderType { get; }

    /// <summary>When set, the built-in engine-log output is removed while this configuration is active.</summary>
    bool DisableBuiltInOutput { get; }
}
