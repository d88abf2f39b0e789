namespace Ambrel.FilteredLogger;

/// <summary>
/// Marks the template of the logging forms: the build copies each member of the marked class into
/// the containing type once per name given, with that name in place of the first one.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
internal sealed class SeverityFormsAttribute(params string[] severityNames) : Attribute
{
    public string[] SeverityNames { get; } = severityNames;
}
