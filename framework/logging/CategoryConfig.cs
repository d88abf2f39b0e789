namespace Ambrel.FilteredLogger;

/// <summary>One filter entry: a dotted category path with its own severity mask and minimum priority.</summary>
[Serializable]
public sealed class CategoryConfig
{
    public string category = "";
    public Severity logTypeFilter = (Severity)0x7FFFFFFF;
    public uint minimumPriority;

    /// <summary>Editing hint for the configuration tools; filtering ignores it.</summary>
    public bool readOnlyCategory;

    public CategoryConfig()
    {
    }

    public CategoryConfig(string category, Severity logTypeFilter = (Severity)0x7FFFFFFF, uint minimumPriority = 0)
    {
        this.category = category;
        this.logTypeFilter = logTypeFilter;
        this.minimumPriority = minimumPriority;
    }

    public static int EvaluateSeverityFilter(bool logInfo, bool logWarning, bool logError) =>
        (logInfo ? (int)Severity.Info : 0) | (logWarning ? (int)Severity.Warning : 0) | (logError ? (int)Severity.Error : 0);

    /// <param name="flags">Info, warning and error flags in that order.</param>
    public static int EvaluateSeverityFilter(bool[] flags) =>
        EvaluateSeverityFilter(flags.Length > 0 && flags[0], flags.Length > 1 && flags[1], flags.Length > 2 && flags[2]);

    public override string ToString() => category;
}
