using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Serialization;
using Ambrel.Data;
using Ambrel.FilteredLogger.Output;
using Platform.Json;

namespace Ambrel.FilteredLogger;

/// <summary>
/// The logger's filter settings as the framework configuration stores them. Only the release
/// settings are read at run time; the node always replaces the built-in engine-log output.
/// </summary>
public sealed class LoggerOutputConfig : LoggerConfiguratorConfigNode, ILoggerOutputConfig
{
    /// <summary>The name the engine-log output was stored under before it moved.</summary>
    public const string FormerEngineOutputName = "FilteredLogger.Output.EngineOutput";

    public BuildFilterSettings releaseBuildFilterSettings = new();
    public BuildFilterSettings devBuildFilterSettings = new();
    public BuildFilterSettings editorFilterSettings = new();
    public CategoryGroup predefinedCategories = new("Predefined Categories", lockCategories: true);
    public List<CategoryConfig> customCategories = new();
    public List<CategoryGroup> groupedCategories = new();

    [JsonIgnore]
    public List<CategoryConfig>? allCategories;

    /// <summary>The union of predefined, custom and grouped categories, built on first request and kept.</summary>
    [JsonIgnore]
    public List<CategoryConfig>? Categories
    {
        get
        {
            if (allCategories is not null)
                return allCategories;
            var all = new List<CategoryConfig>(predefinedCategories?.categories ?? []);
            all.AddRange(customCategories ?? []);
            foreach (var group in groupedCategories ?? [])
                all.AddRange(group?.categories ?? []);
            return allCategories = all;
        }
    }

    [JsonIgnore]
    public Severity TypeFilter => releaseBuildFilterSettings?.typeFilter ?? (Severity)0x7FFFFFFF;

    [JsonIgnore]
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
    public Type OutputProviderType => releaseBuildFilterSettings?.OutputProviderType ?? typeof(EngineOutput);

    [JsonIgnore]
    public bool DisableBuiltInOutput => true;

    /// <summary>An output type that names nothing the logger can make is the engine's log, said once with where the document names it.</summary>
    private static void WarnOfUnknownOutput(string outputType)
    {
        string[] path = [ConfigKey, nameof(releaseBuildFilterSettings), nameof(BuildFilterSettings.outputType)];
        var where = FrameworkContext.Current?.ConfigText is { } text && OutsideJson.OffsetOf(text, path) is { } offset ? $", byte {offset}" : "";
        FrameworkLog.Warning($"{ConfigTools.ConfigFilePath}{where}: {string.Join('.', path)} \"{outputType}\" names no log output; the engine's log takes its place.");
    }

    /// <summary>Renames the former engine-log output and puts defaults where stored data left a hole (a JSON null).</summary>
    public override void Validate()
    {
        releaseBuildFilterSettings ??= new BuildFilterSettings();
        devBuildFilterSettings ??= new BuildFilterSettings();
        editorFilterSettings ??= new BuildFilterSettings();
        foreach (var settings in new[] { releaseBuildFilterSettings, devBuildFilterSettings, editorFilterSettings })
        {
            if (settings.outputType is null or FormerEngineOutputName)
                settings.outputType = typeof(EngineOutput).FullName!;
        }
        if (!releaseBuildFilterSettings.NamesAnOutput)
            WarnOfUnknownOutput(releaseBuildFilterSettings.outputType);
        predefinedCategories ??= new CategoryGroup("Predefined Categories", lockCategories: true);
        predefinedCategories.categories ??= new List<CategoryConfig>();
        customCategories ??= new List<CategoryConfig>();
        groupedCategories ??= new List<CategoryGroup>();
        base.Validate();
    }
}
