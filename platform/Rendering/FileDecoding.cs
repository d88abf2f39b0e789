namespace Platform.Rendering;

/// <summary>
/// One way of decoding a file for the screen, such as an animation for the video player: a name
/// that tells it from the other ways, and the decoding itself, which must be safe on any thread
/// and report a bad file in its result rather than throw.
/// </summary>
public sealed class FileDecoding<T>(string kind, Func<string, T> decode) : IFileDecoding
{
    public string Kind { get; } = kind;

    public T Decode(string path) => decode(path);

    object IFileDecoding.Decode(string path) => decode(path)!;
}
