namespace Platform.Core;

/// <summary>Why reflection over the game's own types holds in the native executable.</summary>
public static class OwnAssemblies
{
    /// <summary>For reflection over types that names in level files, configuration or messages lead to.</summary>
    public const string KeptWhole =
        "The types come from the game's own assemblies, which the native build keeps whole with their members (TrimmerRootAssembly in game/Game.csproj).";
}
