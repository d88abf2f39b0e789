using System.Diagnostics.CodeAnalysis;
using Ambrel.FilteredLogger.Output;

namespace Ambrel.FilteredLogger;

/// <summary>The built-in configuration, active before anything else is loaded: every severity to the engine's log.</summary>
public sealed class DefaultOutputConfig : ILoggerOutputConfig
{
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
    public Type outputProviderType = typeof(EngineOutput);
    public Severity typeFilter = (Severity)0x7FFFFFFF;

    public List<CategoryConfig>? Categories => null;

    public Severity TypeFilter => typeFilter;

    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
    public Type OutputProviderType
    {
        get => outputProviderType;
        set => outputProviderType = value;
    }

    public bool DisableBuiltInOutput => false;
}
