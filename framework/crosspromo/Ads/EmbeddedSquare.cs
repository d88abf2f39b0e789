using Ambrel.Utility;
using Platform.Core;
using Platform.Rendering;
using Platform.Video;

namespace Ambrel.CrossPromo;

/// <summary>
/// A square that plays the promoted app's video into a texture the caller provides, on a video
/// player it adds to the caller's scene object. At the end of a video it moves on to the next
/// promoted app by itself (or loops, or hides, as its flags say); each display reports an
/// impression. Hiding is final: the square is disposed and the caller's hide callback runs.
/// A video that cannot be played fails the square: <see cref="IAd.ShowFailed"/>, then it hides.
/// </summary>
/// <remarks>Main thread; only <see cref="Show(Texture, SceneObject, Action{EmbeddedSquare})"/> accepts other threads and moves the display there.</remarks>
public sealed class EmbeddedSquare : IAd
{
    public const string ShowNotSupportedMessage =
        "This method is not supported for EmbeddedSquare. Use EmbeddedSquare.Show(targetTexture, host, hideElementDisplayingAdHandler) to display it into a texture.";

    private readonly CrossPromoService service;
    private string assetUrl;
    private bool isVideo;
    private DisplayedAdInfo currentlyDisplayedAdInfo;
    private bool isDestroyed;
    private VideoPlayer? videoPlayer;
    private SceneObject? hostObject;
    private Texture? renderTexture;
    private Action<EmbeddedSquare>? hideElementDisplayingAd;
    private Task? currentClickTask;

    internal EmbeddedSquare(CrossPromoService service, string assetUrl, bool isVideo, DisplayedAdInfo info)
    {
        this.service = service;
        this.assetUrl = assetUrl;
        this.isVideo = isVideo;
        currentlyDisplayedAdInfo = info;
    }

    public event Action? Shown;

    public event Action? Hidden;

    public event Action? ShowFailed;

    public event Action? Clicked;

    /// <summary>Whether displays report their impression themselves; true throughout this program.</summary>
    public bool AutoExecuteImpression { get; set; } = true;

    /// <summary>At the end of a video, move on to the next promoted app.</summary>
    public bool AutoDisplayNextCreation { get; set; } = true;

    /// <summary>With <see cref="AutoDisplayNextCreation"/> off: loop the video (true) or hide at its end (false).</summary>
    public bool LoopCreationInManualMode { get; set; } = true;

    /// <summary>Local path of the video being shown.</summary>
    public string AssetUrl => assetUrl;

    public bool IsVideo => isVideo;

    public DisplayedAdInfo CurrentlyDisplayedAdInfo => currentlyDisplayedAdInfo;

    public bool IsDestroyed => isDestroyed;

    public VideoPlayer? VideoPlayer => videoPlayer;

    /// <summary>Whether a click is still being handled.</summary>
    public bool IsHandlingClick => currentClickTask is not null;

    /// <exception cref="InvalidOperationException">The square is disposed.</exception>
    public bool CanBeUsed() => AdDisposal.CanBeUsed(isDestroyed);

    /// <summary>Starts playing the square's video into <paramref name="targetTexture"/> on a player added to <paramref name="host"/>.</summary>
    /// <param name="hideElementDisplayingAdHandler">Called with the square when it hides, so the caller can take its texture off screen.</param>
    /// <exception cref="InvalidOperationException">The square is disposed.</exception>
    /// <exception cref="ArgumentNullException">The handler, the host or the texture is missing (checked in that order).</exception>
    public void Show(Texture targetTexture, SceneObject host, Action<EmbeddedSquare> hideElementDisplayingAdHandler)
    {
        CanBeUsed();
        ArgumentNullException.ThrowIfNull(hideElementDisplayingAdHandler);
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(targetTexture);
        hideElementDisplayingAd = hideElementDisplayingAdHandler;
        hostObject = host;
        renderTexture = targetTexture;
        if (ThreadUtility.IsMainThread)
            Display();
        else
            ThreadUtility.ExecuteOnMainThread(Display);
    }

    /// <exception cref="NotSupportedException">Always: the square needs a texture and a host to be shown.</exception>
    public void Show() => throw new NotSupportedException(ShowNotSupportedMessage);

    /// <summary>Reports the click, raises <see cref="Clicked"/> at once, then acts as the configuration's <c>behaviourOnClick</c> says. A click while one is being handled does nothing.</summary>
    public void Click()
    {
        try
        {
            CanBeUsed();
            if (currentClickTask is not null)
                return;
            var clickTask = service.ExecuteClickAsync(AdUnit.EmbeddedSquare, currentlyDisplayedAdInfo);
            currentClickTask = clickTask;
            _ = ClearWhenDone(clickTask);
            Clicked?.Invoke();
            var node = Core.Config?.GetDeserializedPropertyTree<CrossPromoConfigNode>(CrossPromoConfigNode.ConfigNodeKey);
            if (node?.embeddedSquareConfiguration is not { } settings)
            {
                Next();
                return;
            }
            switch (settings.behaviourOnClick)
            {
                case EmbeddedSquareBehaviourOnClick.DoNothing:
                    break;
                case EmbeddedSquareBehaviourOnClick.ShowNextVideo:
                    Next();
                    break;
                case EmbeddedSquareBehaviourOnClick.Hide:
                    HideSquare();
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(settings.behaviourOnClick), settings.behaviourOnClick, null);
            }
        }
        catch (Exception exception)
        {
            Log.ErrorFormat("[CP] Exception during click.\n{0}", exception);
        }
    }

    /// <exception cref="InvalidOperationException">The square is already disposed.</exception>
    public void Hide() => HideSquare();

    public void Destroy() => HideSquare();

    /// <summary>The caller has nothing to show the square for; it hides.</summary>
    public void OnNoAdAvailable() => HideSquare();

    /// <summary>Moves on to the placement's next ready ad, or hides when there is none.</summary>
    /// <exception cref="InvalidOperationException">The square is disposed.</exception>
    public void Next()
    {
        CanBeUsed();
        if (service.GetAd(AdUnit.EmbeddedSquare, currentlyDisplayedAdInfo.placementIdentifier) is EmbeddedSquare next)
        {
            assetUrl = next.assetUrl;
            isVideo = next.isVideo;
            currentlyDisplayedAdInfo = next.currentlyDisplayedAdInfo;
            if (hostObject is not null)
                Display();
            return;
        }
        HideSquare();
    }

    /// <summary>Reports an impression only when displays do not report their own.</summary>
    /// <exception cref="InvalidOperationException">The square is disposed.</exception>
    public void Impress()
    {
        CanBeUsed();
        if (!AutoExecuteImpression)
            service.ExecuteImpression(AdUnit.EmbeddedSquare, currentlyDisplayedAdInfo);
    }

    private void Display()
    {
        if (isDestroyed || hostObject is null || renderTexture is null)
            return;
        if (hostObject.IsDestroyed)
        {
            Log.Warning("[CP] The embedded square's host object is gone; the square hides.");
            HideSquare();
            return;
        }
        videoPlayer ??= hostObject.AddComponent<VideoPlayer>();
        videoPlayer.Source = VideoSource.Url;
        videoPlayer.RenderMode = VideoRenderMode.RenderTexture;
        videoPlayer.TargetTexture = renderTexture;
        videoPlayer.AudioOutputMode = VideoAudioOutputMode.None;
        videoPlayer.LoopPointReached -= OnVideoEnded;
        videoPlayer.LoopPointReached += OnVideoEnded;
        videoPlayer.IsLooping = !AutoDisplayNextCreation && LoopCreationInManualMode;
        // Every display starts at the video's beginning, also when it is the same file again.
        videoPlayer.Stop();
        videoPlayer.Url = assetUrl;
        videoPlayer.Play();
        if (videoPlayer.Error is { } error)
        {
            // A creative the player cannot decode fails this ad, not the caller.
            Log.ErrorFormat("[CP] Could not play the embedded square's video {0}: {1}", assetUrl, error);
            ShowFailed?.Invoke();
            HideSquare();
            return;
        }
        Shown?.Invoke();
        Log.Info("[CP] Show embedded square with promoted app id " + currentlyDisplayedAdInfo.promotedAppId + ".");
        service.ExecuteImpression(AdUnit.EmbeddedSquare, currentlyDisplayedAdInfo);
    }

    private void OnVideoEnded(VideoPlayer player)
    {
        player.LoopPointReached -= OnVideoEnded;
        if (isDestroyed)
            return;
        if (AutoDisplayNextCreation)
            Next();
        else if (!LoopCreationInManualMode)
            HideSquare();
    }

    private void HideSquare()
    {
        CanBeUsed();
        isDestroyed = true;
        if (videoPlayer is { } player)
        {
            player.LoopPointReached -= OnVideoEnded;
            player.Stop();
            if (!player.IsDestroyed)
                player.DestroySelf();
            videoPlayer = null;
        }
        hideElementDisplayingAd?.Invoke(this);
        hostObject = null;
        renderTexture = null;
        Hidden?.Invoke();
        Hidden = null;
        hideElementDisplayingAd = null;
    }

    private async Task ClearWhenDone(Task clickTask)
    {
        try
        {
            await clickTask;
        }
        finally
        {
            if (currentClickTask == clickTask)
                currentClickTask = null;
        }
    }
}
