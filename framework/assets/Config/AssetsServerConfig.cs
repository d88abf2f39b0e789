namespace Ambrel.Assets;

/// <summary>A server that hosts resources.</summary>
[Serializable]
public sealed class AssetsServerConfig
{
    /// <summary>Base URL; resource paths are joined to it with <see cref="AssetsUtility.CombineUri"/>.</summary>
    public string url = "";
}
