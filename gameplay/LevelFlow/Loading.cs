using System.Collections;
using System.Numerics;
using Game.Audio;
using Game.View;
using Platform.Core;
using Platform.Routines;
using Platform.Scenes;
using Platform.UI;

namespace Game.LevelFlow;

/// <summary>
/// The additive loading screen: shows its content over a blurred capture of the last frame, starts
/// the music, loads a scene beside the loaded ones while a bar shows the progress, then makes it the
/// active scene and hides itself.
/// </summary>
public sealed class Loading : Singleton<Loading>
{
    public SceneObject? progressBarPivot;
    public SceneObject? content;
    public Image? backgroundImage;
    public SceneLoadOperation? async;
    public string currentlyLoadingSceneName = "";

    public event Action? BeforeUnloadingScene;

    private Action<Scene, LoadSceneMode>? loadedHandler;

    public void LoadScene(string sceneNameToLoad)
    {
        loadedHandler ??= OnSceneLoaded;
        Engine.Scenes.SceneLoaded += loadedHandler;
        SoundManager.Instance?.PlayBackGroundMusic(sceneNameToLoad);
        content?.SetActive(true);
        ShowBlurredBackground();
        currentlyLoadingSceneName = sceneNameToLoad;
        StartRoutine(LoadRoutine(sceneNameToLoad));
        SetBar(0f);
    }

    private void ShowBlurredBackground()
    {
        if (backgroundImage is null)
            return;
        var blur = new BlurScreenshot(Engine);
        blur.CaptureBlurScreenshot();
        backgroundImage.Texture = blur.OutputTexture;
    }

    private IEnumerator LoadRoutine(string sceneName)
    {
        async = Engine.Scenes.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
        async.AllowSceneActivation = true;
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            SetBar(async.Progress);
        }
    }

    // The load advances at the start of a frame, and the routine's end-of-frame update comes after the
    // frame was drawn; so the bar is set again before drawing, or every frame shown would lag one behind
    // and a short load would show nothing but an empty bar.
    protected override void LateUpdate()
    {
        if (async is not null && content is { ActiveSelf: true })
            SetBar(async.Progress);
    }

    private void SetBar(float progress)
    {
        if (progressBarPivot is null)
            return;
        var scale = progressBarPivot.Transform.LocalScale;
        progressBarPivot.Transform.LocalScale = new Vector3(progress, scale.Y, scale.Z);
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name != currentlyLoadingSceneName)
            return;
        if (loadedHandler is not null)
            Engine.Scenes.SceneLoaded -= loadedHandler;
        Engine.Scenes.SetActiveScene(scene);
        content?.SetActive(false);
    }

    public void UnloadScene(string sceneName)
    {
        BeforeUnloadingScene?.Invoke();
        Engine.Scenes.UnloadSceneAsync(sceneName);
    }

    protected override void OnDestroy()
    {
        if (loadedHandler is not null)
            Engine.Scenes.SceneLoaded -= loadedHandler;
    }
}
