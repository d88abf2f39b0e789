using System.Diagnostics.CodeAnalysis;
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
    private const string ReflectionOnlyWhereAllowed =
        "The reflection resolver and enum converter are made only where reflection is allowed; the native build switches it off, and the trimmer drops them.";

    public static readonly JsonSerializerOptions SerializerOptions = CreateSerializerOptions();

    /// <summary>
    /// Enums by name, members case-insensitive, numbers also from texts. The node types come from
    /// <see cref="ConfigJsonContext"/>; where reflection is allowed (the JIT build, tests with nodes
    /// of their own) other types fall back to it, which the native executable leaves out.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = ReflectionOnlyWhereAllowed)]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = ReflectionOnlyWhereAllowed)]
    private static JsonSerializerOptions CreateSerializerOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = true,
            NumberHandling = JsonNumberHandling.AllowReadingFromString,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            Converters =
            {
                new JsonStringEnumConverter<CrossPromo.AdUnit>(), new JsonStringEnumConverter<Privacy.ConsentStatus>(),
                new JsonStringEnumConverter<Privacy.ConsentType>(), new JsonStringEnumConverter<CrossPromo.EmbeddedSquareBehaviourOnClick>(),
                new JsonStringEnumConverter<Severity>(), new JsonStringEnumConverter<Files.TargetDirectory>(),
                new JsonStringEnumConverter<Utility.TextCaseFormat>(),
            },
            TypeInfoResolver = JsonSerializer.IsReflectionEnabledByDefault
                ? JsonTypeInfoResolver.Combine(ConfigJsonContext.Default, new DefaultJsonTypeInfoResolver())
                : ConfigJsonContext.Default,
        };
        if (JsonSerializer.IsReflectionEnabledByDefault)
            options.Converters.Add(new JsonStringEnumConverter());
        return options;
    }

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

    /// <summary>A node type is made with its constructor when its part of the configuration is missing or broken.</summary>
    private const DynamicallyAccessedMemberTypes Created = DynamicallyAccessedMemberTypes.PublicParameterlessConstructor;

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

    public T GetDeserializedPropertyTree<[DynamicallyAccessedMembers(Created)] T>(string key) where T : class, new() =>
        (T)GetDeserializedPropertyTree(typeof(T), key);

    public object GetDeserializedPropertyTree([DynamicallyAccessedMembers(Created)] Type type, string key) => Produce(type, key, GetPropertyTree(key), "property tree");

    public T GetDeserializedContainer<[DynamicallyAccessedMembers(Created)] T>(string key) where T : class, new() =>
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

    private object Produce([DynamicallyAccessedMembers(Created)] Type type, string key, PropertyTree? subtree, string what)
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
            result = JsonSerializer.Deserialize(json, SerializerOptions.GetTypeInfo(type)) ?? CreateDefault(type);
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

    private static object CreateDefault([DynamicallyAccessedMembers(Created)] Type type)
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
