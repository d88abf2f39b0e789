namespace Platform.Rendering;

/// <summary>A <see cref="FileDecoding{T}"/> whatever its result type, as <see cref="DecodedFiles"/> keeps them.</summary>
public interface IFileDecoding
{
    string Kind { get; }

    object Decode(string path);
}
