namespace Ambrel.Assets;

/// <summary>The assets configuration under its older type name; it adds nothing.</summary>
public sealed class AssetsConfig : AssetsConfigNode
{
}
