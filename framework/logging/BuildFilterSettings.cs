using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Serialization;
using Ambrel.FilteredLogger.Output;

namespace Ambrel.FilteredLogger;

/// <summary>The output and masks of one kind of build.</summary>
[Serializable]
public sealed class BuildFilterSettings
{
    public string outputType = typeof(EngineOutput).FullName!;
    public Severity typeFilter = (Severity)0x7FFFFFFF;
    public bool autogenerateCategories = true;

    /// <summary>The output type named by <see cref="outputType"/>; the engine-log output when the name does not resolve to an output class that can be created.</summary>
    [JsonIgnore]
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
    public Type OutputProviderType => NamedOutput() ?? typeof(EngineOutput);

    /// <summary>Whether <see cref="outputType"/> names an output class that can be created.</summary>
    [JsonIgnore]
    public bool NamesAnOutput => NamedOutput() is not null;

    [return: DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
    private Type? NamedOutput()
    {
        var type = TypeLookup.Find(outputType);
        return type is { IsClass: true, IsAbstract: false, ContainsGenericParameters: false } &&
            typeof(ILoggerOutput).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null
            ? type
            : null;
    }
}
