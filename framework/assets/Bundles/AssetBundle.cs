using System.IO.Compression;

namespace Ambrel.Assets;

/// <summary>
/// A bundle of named assets: a zip archive held in memory, its entries read on demand. A bundle
/// is named by its archive comment, or by its file name when the archive has none, and only one
/// bundle of a name can be loaded at a time. The archive comes from a server, so reading an entry
/// stops at its declared size and at <see cref="MaxAssetLength"/>.
/// </summary>
/// <remarks>Loading runs on a worker; a loaded bundle is used from the main thread.</remarks>
public sealed class AssetBundle
{
    /// <summary>The largest single asset a bundle may hand out, in bytes.</summary>
    public const long MaxAssetLength = 256L * 1024 * 1024;

    private readonly object gate = new();
    private readonly LoadedBundles registry;
    private readonly ZipArchive archive;
    private readonly Dictionary<string, ZipArchiveEntry> entries = new(StringComparer.Ordinal);
    private readonly List<string> names = new();

    private AssetBundle(string name, ZipArchive archive, LoadedBundles registry)
    {
        Name = name;
        this.archive = archive;
        this.registry = registry;
        foreach (var entry in archive.Entries)
        {
            // Folders have no data; a repeated name keeps its first entry.
            if (entry.FullName.EndsWith('/') || !entries.TryAdd(entry.FullName, entry))
                continue;
            names.Add(entry.FullName);
        }
    }

    public string Name { get; }

    public bool IsUnloaded { get; private set; }

    /// <summary>The bundle of that name that is loaded now, or null.</summary>
    public static AssetBundle? GetLoaded(string name)
    {
        var loaded = FrameworkContext.Required.LoadedAssetBundles;
        lock (loaded)
            return loaded.FirstOrDefault(b => b.Name == name);
    }

    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles()
    {
        var loaded = FrameworkContext.Required.LoadedAssetBundles;
        lock (loaded)
            return loaded.ToArray();
    }

    /// <summary>Starts loading the bundle file on a worker; the operation ends with no bundle when the file is missing, not an archive, or names a bundle already loaded.</summary>
    public static AssetBundleLoadOperation LoadFromFileAsync(string path)
    {
        var operation = new AssetBundleLoadOperation();
        ThreadPool.QueueUserWorkItem(_ => operation.Complete(TryLoad(path, out var error), error));
        return operation;
    }

    /// <summary>Loads the bundle file now; null when it cannot be loaded (the reason is in <paramref name="error"/>).</summary>
    public static AssetBundle? TryLoad(string path, out string? error)
    {
        ZipArchive archive;
        try
        {
            archive = new ZipArchive(new MemoryStream(File.ReadAllBytes(path), writable: false), ZipArchiveMode.Read);
        }
        catch (Exception exception) when (exception is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"\"{Path.GetFileName(path)}\" is not a readable bundle: {exception.Message}";
            return null;
        }
        var name = string.IsNullOrEmpty(archive.Comment) ? Path.GetFileName(path) : archive.Comment;
        var loaded = FrameworkContext.Required.LoadedAssetBundles;
        var bundle = new AssetBundle(name, archive, loaded);
        lock (loaded)
        {
            if (loaded.Any(b => b.Name == name))
            {
                archive.Dispose();
                error = $"A bundle named \"{name}\" is already loaded.";
                return null;
            }
            loaded.Add(bundle);
        }
        error = null;
        return bundle;
    }

    public IReadOnlyList<string> GetAllAssetNames()
    {
        lock (gate)
            return names.ToArray();
    }

    public bool Contains(string assetName)
    {
        lock (gate)
            return !IsUnloaded && entries.ContainsKey(assetName);
    }

    /// <summary>The asset's bytes; null when the bundle has no such asset, is unloaded, or the entry is damaged or too large.</summary>
    public byte[]? LoadAsset(string assetName)
    {
        lock (gate)
        {
            if (IsUnloaded || !entries.TryGetValue(assetName, out var entry))
                return null;
            if (entry.Length > MaxAssetLength)
            {
                Log.ErrorFormat("Asset \"{0}\" of bundle \"{1}\" is {2} bytes, more than a bundle may hand out.", assetName, Name, entry.Length);
                return null;
            }
            try
            {
                using var stream = entry.Open();
                var data = new byte[entry.Length];
                stream.ReadExactly(data);
                // More data than the archive declares means a damaged or crafted entry.
                if (stream.ReadByte() != -1)
                    throw new InvalidDataException("The entry holds more data than its declared size.");
                return data;
            }
            catch (Exception exception) when (exception is IOException or InvalidDataException)
            {
                Log.ErrorFormat("Asset \"{0}\" of bundle \"{1}\" cannot be read: {2}", assetName, Name, exception.Message);
                return null;
            }
        }
    }

    /// <summary>The asset as UTF-8 text without a byte-order mark, or null as for <see cref="LoadAsset"/>.</summary>
    public string? LoadText(string assetName)
    {
        if (LoadAsset(assetName) is not { } data)
            return null;
        var preamble = System.Text.Encoding.UTF8.Preamble;
        var text = data.AsSpan().StartsWith(preamble) ? data.AsSpan(preamble.Length) : data;
        return System.Text.Encoding.UTF8.GetString(text);
    }

    /// <summary>Frees the archive and its name. Assets already taken from the bundle stay valid: they are copies.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        lock (gate)
        {
            if (IsUnloaded)
                return;
            IsUnloaded = true;
            archive.Dispose();
        }
        lock (registry)
            registry.Remove(this);
    }

    /// <summary>Unloads every bundle; for a fresh start in tests.</summary>
    internal static void UnloadAll()
    {
        foreach (var bundle in GetAllLoadedAssetBundles())
            bundle.Unload(true);
    }

    /// <summary>The bundles loaded in one run's framework, by which a bundle name is taken; its own lock.</summary>
    internal sealed class LoadedBundles : List<AssetBundle>;
}
