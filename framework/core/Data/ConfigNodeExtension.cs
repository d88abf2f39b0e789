namespace Ambrel.Data;

/// <summary>A configuration asset that extends another node type and merges its values into it.</summary>
public abstract class ConfigNodeExtension
{
    public abstract Type ExtendedType { get; }

    public abstract void MergeTo(ConfigNode node);
}
