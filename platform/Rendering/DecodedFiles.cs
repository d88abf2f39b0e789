using System.Collections.Concurrent;
using Platform.Core;

namespace Platform.Rendering;

/// <summary>
/// The engine's decoded animations and pictures, each file decoded once per way of decoding it and
/// kept for the run. A file that has just arrived (a downloaded creative) is decoded on a worker
/// at once, so that showing it later finds its frames ready; showing a file that is still being
/// decoded waits for that decoding, so what is shown never depends on how fast the worker was.
/// </summary>
/// <remarks>
/// A file is known by its full path, length and time of last change, so one written again is
/// decoded again. The decoded frames are shared by everyone who shows the file: read them only.
/// Any thread.
/// </remarks>
public sealed class DecodedFiles(Engine engine)
{
    private readonly ConcurrentDictionary<(string Kind, string Path, long Length, DateTime Changed), Lazy<Task<object>>> decoded = new();
    private readonly ConcurrentDictionary<string, IFileDecoding> onArrival = new(StringComparer.Ordinal);

    public Engine Engine { get; } = engine;

    public static DecodedFiles For(Engine engine) => engine.GetSystem<DecodedFiles>();

    /// <summary>Decodes every file that <see cref="Arrived"/> reports this way too, ahead of its first showing.</summary>
    public void DecodeOnArrival(IFileDecoding decoding) => onArrival[decoding.Kind] = decoding;

    /// <summary>A file that may soon be shown: every way registered with <see cref="DecodeOnArrival"/> starts decoding it on a worker.</summary>
    public void Arrived(string path)
    {
        foreach (var decoding in onArrival.Values)
            _ = Start(decoding, path);
    }

    /// <summary>The decoded file, waiting for a decoding already under way or decoding it on the calling thread.</summary>
    public T Get<T>(FileDecoding<T> decoding, string path) =>
        Entry(decoding, path, onWorker: false) is { } entry ? (T)entry.Value.GetAwaiter().GetResult() : decoding.Decode(path);

    private Task<object>? Start(IFileDecoding decoding, string path) => Entry(decoding, path, onWorker: true)?.Value;

    /// <summary>The file's entry; null for a path the file system refuses, which is decoded (and fails) as it is.</summary>
    private Lazy<Task<object>>? Entry(IFileDecoding decoding, string path, bool onWorker)
    {
        FileInfo file;
        try
        {
            file = new FileInfo(path);
        }
        catch (Exception exception) when (exception is ArgumentException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
        var key = file.Exists ? (decoding.Kind, file.FullName, file.Length, file.LastWriteTimeUtc) : (decoding.Kind, file.FullName, -1L, default(DateTime));
        return decoded.GetOrAdd(key, _ => new Lazy<Task<object>>(
            () => onWorker ? Task.Run(() => decoding.Decode(path)) : Task.FromResult(decoding.Decode(path)),
            LazyThreadSafetyMode.ExecutionAndPublication));
    }
}
