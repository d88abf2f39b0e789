using System.Text.Json.Serialization;
using Ambrel.Utility;

namespace Ambrel.Data;

/// <summary>
/// Base of every typed settings object. A node is read from the subtree under its <see cref="Key"/>
/// and updated in place when a patch touches that subtree.
/// </summary>
public abstract class ConfigNode
{
    public bool useThisConfig = true;
    public bool isUpToDateWithConfig;
    public string cachedValue = "";
    public GoogleSheetsCache googleSheetsCache;

    /// <summary>Raised after a patch changed this node's values; only for nodes that want external updates.</summary>
    public event Action? UpdatedExternally;

    public event Action? ContainerUpdated;

    [JsonIgnore]
    public abstract string Key { get; }

    /// <summary>The name the configuration tools give this node's file.</summary>
    [JsonIgnore]
    public virtual string DefaultNodeFileName => GetType().Name;

    [JsonIgnore]
    public virtual bool SupportsCache => false;

    [JsonIgnore]
    public virtual bool SupportsGoogleSheets => false;

    [JsonIgnore]
    public virtual bool WantsExternalUpdates => false;

    [JsonIgnore]
    public virtual bool IsValid => true;

    public virtual void OnWillSerialize()
    {
    }

    public virtual void OnDeserialization()
    {
    }

    public virtual void OnOwnerContainerUpdated() => ContainerUpdated?.Invoke();

    public virtual void OnContentExternallyUpdated() => UpdatedExternally?.Invoke();

    /// <summary>The common validation step, run after every deserialization; subclasses repair stored values and call it.</summary>
    public virtual void Validate() => isUpToDateWithConfig = true;
}
