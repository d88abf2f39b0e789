using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Ambrel.Data;

/// <summary>
/// The whole configuration: a property tree plus the typed objects already produced from it. Those
/// are held weakly so that a node nobody uses can go away; a patch updates the live ones in place.
/// </summary>
public sealed class Config : PropertyTree
{
    public static readonly JsonSerializerOptions SerializerOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        Converters = { new JsonStringEnumConverter() },
        TypeInfoResolver = JsonTypeInfoResolver.Combine(ConfigJsonContext.Default, new DefaultJsonTypeInfoResolver()),
    };

    /// <summary>The nodes every start reads, whose contracts <see cref="PrepareStartupContracts"/> builds.</summary>
    private static readonly Type[] StartupNodeTypes =
    [
        typeof(ServicesFacadeConfig), typeof(DiagnosticsConfig), typeof(FilteredLogger.LoggerOutputConfig), typeof(PluginsRemoteHandlerConfig),
        typeof(Assets.AssetsConfigNode), typeof(Privacy.ConsentConfigNode), typeof(Privacy.PrivacyPolicyViewConfigNode),
        typeof(CrossPromo.CrossPromoConfigNode),
    ];

    /// <summary>
    /// Builds the serializer contracts of the nodes every start reads, on the calling thread, so that
    /// a framework starting meanwhile on another thread finds them made, and loads the hash that
    /// checks the configuration text (its native library comes up at first use). Any thread, any time.
    /// </summary>
    public static void PrepareStartupContracts()
    {
        _ = Utility.CryptographyUtility.MD5("");
        foreach (var type in StartupNodeTypes)
            SerializerOptions.GetTypeInfo(type);
    }

    private readonly Dictionary<string, List<WeakReference<object>>> produced = new();
    private readonly Dictionary<string, object> defaults = new();

    public Config()
    {
    }

    public Config(PropertyTree tree)
    {
        foreach (var (key, property) in tree.Properties)
            Properties[key] = property;
        foreach (var (key, child) in tree.PropertyTrees)
            PropertyTrees[key] = child;
        foreach (var (key, child) in tree.Containers)
            Containers[key] = child;
    }

    public T GetDeserializedPropertyTree<T>(string key) where T : class, new() =>
        (T)GetDeserializedPropertyTree(typeof(T), key);

    public object GetDeserializedPropertyTree(Type type, string key) => Produce(type, key, GetPropertyTree(key), "property tree");

    public T GetDeserializedContainer<T>(string key) where T : class, new() =>
        (T)Produce(typeof(T), key, GetContainer(key), "container");

    /// <summary>Merges <paramref name="patch"/> into the tree, then into every typed object already produced from it.</summary>
    public override void Update(PropertyTree patch)
    {
        base.Update(patch);
        foreach (var (key, subtree) in patch.PropertyTrees)
        {
            var live = LiveObjects(key);
            if (live.Count == 0)
                continue;
            using var document = JsonDocument.Parse(subtree.ToJson());
            foreach (var target in live)
            {
                ObjectPatcher.Apply(target, document.RootElement, SerializerOptions);
                if (target is ConfigNode node)
                {
                    // A patch writes into the node as a load does, so the node's repairs run again.
                    node.Validate();
                    node.isUpToDateWithConfig = true;
                    if (node.WantsExternalUpdates)
                        node.OnContentExternallyUpdated();
                }
            }
        }
    }

    /// <summary>
    /// Whether <paramref name="patch"/> would update every typed object already produced without a
    /// conversion error; nothing is changed either way.
    /// </summary>
    public bool CanUpdate(PropertyTree patch, [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out Exception? error)
    {
        error = null;
        foreach (var (key, subtree) in patch.PropertyTrees)
        {
            var live = LiveObjects(key);
            if (live.Count == 0)
                continue;
            try
            {
                using var document = JsonDocument.Parse(subtree.ToJson());
                foreach (var target in live)
                    ObjectPatcher.Check(target, document.RootElement, SerializerOptions);
            }
            catch (Exception exception)
            {
                error = exception;
                return false;
            }
        }
        return true;
    }

    private object Produce(Type type, string key, PropertyTree? subtree, string what)
    {
        foreach (var live in LiveObjects(key))
        {
            if (type.IsInstanceOfType(live))
                return live;
        }

        object result;
        if (subtree is null)
        {
            FrameworkLog.Info($"Could not find {what} data under {key}. Defaulting values!");
            result = CreateDefault(type);
            defaults[key] = result;
            return result;
        }

        var json = subtree.ToJson();
        try
        {
            result = JsonSerializer.Deserialize(json, type, SerializerOptions) ?? CreateDefault(type);
            if (result is ConfigNode node)
            {
                node.OnDeserialization();
                node.Validate();
            }
        }
        catch (Exception exception)
        {
            // Any failure of the serializer or of the node's own validation leaves the defaults.
            FrameworkLog.Error($"Error while deserializing config for key {key}:\n{exception.Message}\n{json}\n{exception.StackTrace}. Defaulting values");
            result = CreateDefault(type);
            defaults[key] = result;
            return result;
        }

        if (!produced.TryGetValue(key, out var list))
            produced[key] = list = new List<WeakReference<object>>();
        list.Add(new WeakReference<object>(result));
        return result;
    }

    private static object CreateDefault(Type type)
    {
        var result = Activator.CreateInstance(type)!;
        if (result is ConfigNode node)
            node.Validate();
        return result;
    }

    private List<object> LiveObjects(string key)
    {
        var result = new List<object>();
        if (produced.TryGetValue(key, out var list))
        {
            list.RemoveAll(reference => !reference.TryGetTarget(out _));
            foreach (var reference in list)
            {
                if (reference.TryGetTarget(out var target))
                    result.Add(target);
            }
        }
        if (defaults.TryGetValue(key, out var fallback))
            result.Add(fallback);
        return result;
    }
}
