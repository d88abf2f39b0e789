namespace Game.LevelFlow;

/// <summary>A control of the boot scene: on its first frame it asks the loading screen for the first level.</summary>
public sealed class LoadSceneOnStart : Platform.Core.Component
{
    public string sceneName = "";

    protected override void Start()
    {
        if (sceneName.Length == 0)
            throw new InvalidOperationException($"'{Name}' names no scene to load.");
        var loading = Loading.Instance ?? throw new InvalidOperationException("The boot scene has no loading screen.");
        loading.LoadScene(sceneName);
    }
}
