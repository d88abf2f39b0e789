namespace Platform.Android;

/// <summary>A device profile that cannot be used; the message names the file and the field.</summary>
public sealed class DeviceProfileException(string file, string field, string problem)
    : Exception($"Device profile '{file}': {(field.Length == 0 ? "" : $"field '{field}': ")}{problem}")
{
    public string File { get; } = file;

    public string Field { get; } = field;
}
