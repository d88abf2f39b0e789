using Game.Haptics;
using Game.LevelFlow;
using Platform.Audio;
using Platform.Core;
using Platform.Haptics;

namespace Game.Audio;

/// <summary>
/// Plays every game sound of a level through audio sources made on its own object, applies the
/// player's sound switch through the mixer and persists it. Times are the engine's scaled time.
/// </summary>
/// <remarks>Main thread only. A level that sets no clips or mixer gets the shipped clips and a default mixer.</remarks>
public sealed partial class SoundManager : Singleton<SoundManager>
{
    /// <summary>The mixer parameter of the sound switch, in decibels.</summary>
    public const string SwitchParameter = "Volume";

    /// <summary>The mixer parameter of the mute while an ad plays, in decibels.</summary>
    public const string AdMuteParameter = "volume";

    public const int GameplayPoolSize = 10;
    public const int DefaultGameplayPriority = 128;

    public bool enableBackgroundMusic = true;
    public AudioMixer? mixer;
    public AudioMixerGroup? mixerGroup;
    public Sounds? sounds;
    public SceneObject? soundOnImg;
    public SceneObject? soundOffImg;
    public AudioSource? musicAS;
    public AudioSource? buttonsAS;
    public AudioSource? otherAS;
    public float shreddingVolume = 0.5f;
    public float lastCarShreddingStart = float.MinValue;
    public float shreddingSoundDuration = 2f;
    public float shreddingSoundFadeInOutDuration = 0.1f;
    public AudioSource? shreddingAS;
    public AudioSource? bladesAS;
    public AudioSource[]? gameplayAS;
    public AudioSource? engineAS;
    public float lastCratePlayTime;
    public float lastHitCharacterSoundTime;

    static SoundManager() => ClipBinding.Register();

    /// <summary>The random pitches' source, seeded so that a run repeats; tests replace it to fix the draws.</summary>
    /// <remarks>Its own stream rather than the engine's, so that playing or muting sound never changes what the physics draws.</remarks>
    internal Random Random { get; set; } = new(PitchSeed);

    private const int PitchSeed = 0x50D;

    public bool IsSoundEnabled => Engine.Preferences.GetInt(PreferenceKeys.IsSoundEnabled, 1) > 0;

    private float Now => (float)Engine.Time.Time;

    private Sounds Clips => sounds ??= Sounds.LoadDefault(Engine);

    private AudioSource Music
    {
        get
        {
            if (musicAS is null)
            {
                musicAS = CreateSource(loop: true, playOnAwake: false);
                musicAS.OutputGroup = musicGroup ?? mixerGroup;
            }
            musicAS.Volume = 0.5f;
            return musicAS;
        }
    }

    private AudioSource Buttons => buttonsAS ??= CreateSource(loop: false, playOnAwake: false);

    private AudioSource Other => otherAS ??= CreateSource(loop: false, playOnAwake: false);

    private AudioSource Shredding
    {
        get
        {
            if (shreddingAS is null)
            {
                shreddingAS = CreateSource(loop: true, playOnAwake: true, Clips.shredding, volume: 0f);
                shreddingAS.Play();
            }
            return shreddingAS;
        }
    }

    private AudioSource Blades => bladesAS ??= CreateSource(loop: true, playOnAwake: false, Clips.bladesEngine);

    private AudioSource EngineSource => engineAS ??= CreateSource(loop: true, playOnAwake: false);

    private AudioSource[] Pool
    {
        get
        {
            if (gameplayAS is null || gameplayAS.Length == 0)
            {
                gameplayAS = new AudioSource[GameplayPoolSize];
                for (var i = 0; i < gameplayAS.Length; i++)
                    gameplayAS[i] = CreateSource(loop: false, playOnAwake: false);
            }
            return gameplayAS;
        }
    }

    public void PlayExplosionSound(AudioSource source) => PlayOneShot(source, Clips.barrelExplosion, 0.95f, 1f);

    public void PlaySpringSound(AudioSource source) => PlayOneShot(source, Clips.spring, 0.95f, 1f);

    /// <summary>Plays at <paramref name="hitStrength"/> times full volume, at most once per 0.1 s.</summary>
    public void PlayCrateSound(AudioSource source, float hitStrength)
    {
        if (Now - lastCratePlayTime <= 0.1f)
            return;
        lastCratePlayTime = Now;
        PlayOneShot(source, Clips.hitingCrate, 0.95f, 1.05f, hitStrength);
    }

    /// <summary>At most once per 0.2 s, with a light haptic.</summary>
    public void PlayCharacterHitSound(AudioSource source)
    {
        if (Now - lastHitCharacterSoundTime <= 0.2f)
            return;
        lastHitCharacterSoundTime = Now;
        PlayOneShot(source, Clips.hitingCharacter, 0.95f, 1f);
        Vibration.Haptic(HapticType.LightImpact);
    }

    public void PlayStuntPopupSound()
    {
        if (Clips.stuntPopup is { } clip)
            PlayOneShot(Music, clip, 0.95f, 1f);
    }

    public void PlayShowingButtonSound() => PlayOneShot(Music, Clips.showButton, 0.95f, 1f);

    public void PlayFanfareSound()
    {
        if (enableBackgroundMusic)
            PlayOneShot(Music, Clips.fanfare, 0.95f, 1f);
    }

    public void PlayMoneyCountSound()
    {
        if (!enableBackgroundMusic)
            return;
        var other = Other;
        other.Pitch = RandomRange(0.95f, 1f);
        other.Clip = Clips.countingMoney;
        other.Loop = true;
        other.Play();
    }

    public void StopMoneyCountSound()
    {
        var other = Other;
        other.Loop = false;
        other.Clip = null;
        other.Stop();
    }

    public void PlayCoinSound() => PlayGameplaySound(Clips.coinCollected, 1f, 1f, priority: 1);

    public void PlayColorChangeSound() => PlayGameplaySound(Clips.colorChange, 0.75f, 1f, priority: 1);

    /// <summary>The checkpoint chord and its quiet ding; <paramref name="pitchHeight"/> is kept for the callers and not used.</summary>
    public void PlayCheckpointSound(float pitchHeight)
    {
        PlayGameplaySound(Clips.checkpoint, 1f, 1f);
        PlayGameplaySound(Clips.checkpointDing, 0.05f, 1f);
    }

    /// <summary>Starts the jet loop on a pool source; null when every source is busy with something more important.</summary>
    public AudioSource? PlayJetEngineSound() => PlayGameplaySound(Clips.jet, 0.4f, 1f, loop: true);

    /// <summary>Fades the source out over 2 s of game time, then stops it.</summary>
    public void EndJetEngineSound(AudioSource? source)
    {
        if (source is null || source.IsDestroyed)
            return;
        Engine.Tweens.Kill(source);
        Engine.Tweens.Value(source.Volume, 0f, 2f, v => source.Volume = v, target: source).OnComplete(source.Stop);
    }

    public void PlayShreddingSound(bool isGoodCar)
    {
        if (isGoodCar)
            PlayGameplaySound(Clips.carCached, 0.75f, 1f);
        else
            PlayGameplaySound(Clips.wrongCarCached, 0.5f, 1f);
        lastCarShreddingStart = Now;
    }

    public void PlayUpdateButtonSound() => PlayOneShot(Buttons, Clips.upgradeButton, 0.95f, 1f);

    /// <summary>The click, with a selection haptic.</summary>
    public void PlayClickSound()
    {
        PlayOneShot(Buttons, Clips.click, 0.95f, 1f);
        Vibration.Haptic(HapticType.Selection);
    }

    public void PlayUpgradeButtonSound(AudioClip? clip)
    {
        if (clip is not null)
            PlayOneShot(Buttons, clip, 0.95f, 1f);
    }

    public void PlayCrashSound()
    {
        var clips = Clips;
        var clip = Random.Next(3) switch
        {
            0 => clips.carCrash1,
            1 => clips.carCrash2,
            _ => clips.carCrash3,
        };
        PlayGameplaySound(clip, 0.3f, 1f);
    }

    /// <summary>One of the two landings, with a soft haptic.</summary>
    public void PlayCarLandingSound()
    {
        PlayGameplaySound(Random.Next(2) == 0 ? Clips.carLanding : Clips.carLanding2, 0.8f, 1f);
        Vibration.Haptic(HapticType.SoftImpact);
    }

    /// <summary>Starts the blades loop silently and fades it up to 0.25 over 3 s.</summary>
    public void StartGameplaySounds()
    {
        var blades = Blades;
        blades.Clip = Clips.bladesEngine;
        blades.Volume = 0f;
        blades.Play();
        Engine.Tweens.Kill(blades);
        Engine.Tweens.Value(0f, 0.25f, 3f, v => blades.Volume = v, target: blades);
    }

    /// <summary>Loops the first background clip; <paramref name="sceneName"/> is kept for the callers and not used.</summary>
    public void PlayBackGroundMusic(string? sceneName)
    {
        if (!enableBackgroundMusic)
            return;
        var music = Music;
        music.Clip = Clips.backgroundClips.Length > 0 ? Clips.backgroundClips[0] : null;
        music.Volume = 0.5f;
        music.Loop = true;
        music.Play();
    }

    /// <summary>After a fail the motors fall silent; a win keeps them.</summary>
    public void SetupEndGameSounds(bool isWin)
    {
        if (isWin)
            return;
        engineAS?.Stop();
        bladesAS?.Stop();
        shreddingAS?.Stop();
    }

    /// <summary>
    /// A game-state listener that starts the engine hum when aiming begins. Nothing attaches it
    /// by default; a level may add it to the state manager's change event.
    /// </summary>
    public void PlayCarSound(GameState currentState, GameState lastState)
    {
        if (currentState != GameState.BeforeJump)
            return;
        var engineSource = EngineSource;
        engineSource.Clip = Clips.engine;
        engineSource.Loop = true;
        engineSource.Volume = 0f;
        Engine.Tweens.Kill(engineSource);
        Engine.Tweens.Value(0f, 0.1f, 2f, v => engineSource.Volume = v, target: engineSource);
        engineSource.Play();
    }

    /// <summary>
    /// Plays a short sound on the first idle pool source; when all ten are busy, takes over the
    /// least important one that is not more important than this sound (the first on ties).
    /// </summary>
    /// <returns>The source used, or null when every source plays something more important.</returns>
    public AudioSource? PlayGameplaySound(AudioClip? clip, float volume, float pitch, int priority = DefaultGameplayPriority, bool loop = false)
    {
        var pool = Pool;
        AudioSource? chosen = null;
        foreach (var source in pool)
        {
            if (!source.IsPlaying)
            {
                chosen = source;
                break;
            }
        }
        if (chosen is null)
        {
            var chosenPriority = int.MinValue;
            foreach (var source in pool)
            {
                if (source.Priority >= priority && source.Priority > chosenPriority)
                {
                    chosen = source;
                    chosenPriority = source.Priority;
                }
            }
        }
        if (chosen is null)
            return null;

        // A fade still running from the source's previous sound must not reach the new one.
        Engine.Tweens.Kill(chosen);
        chosen.Clip = clip;
        chosen.Pitch = pitch;
        chosen.PlayOnAwake = false;
        chosen.Volume = volume;
        chosen.Loop = loop;
        chosen.Priority = priority;
        chosen.Play();
        return chosen;
    }

    protected override void Awake()
    {
        sounds ??= Sounds.LoadDefault(Engine);
        if (mixer is null)
        {
            mixer = mixerGroup?.Mixer ?? CreateDefaultMixer();
            mixerGroup ??= mixer.FindGroup(EffectsGroupName) ?? mixer.FindGroup(DefaultGroupName);
        }
        mixerGroup ??= mixer.Master;
        mixer.ExposeParameter(SwitchParameter);
        mixer.ExposeParameter(AdMuteParameter);
        musicGroup = mixer.FindGroup(MusicGroupName) ?? mixerGroup;
    }

    protected override void Start()
    {
        LoadLastSoundSettings();
        ApplyVolumes();
        _ = Shredding;
    }

    protected override void Update()
    {
        if (engineAS is { IsPlaying: true })
            engineAS.Pitch = 1.1f;
        UpdateShreddingLoop();
    }

    private const string DefaultGroupName = "Game";

    /// <summary>
    /// The switch on the master group, the ad mute on the group every game source plays through, and
    /// under that the player's music and effects volumes.
    /// </summary>
    public static AudioMixer CreateDefaultMixer()
    {
        var created = new AudioMixer("GameMixer", masterVolumeParameter: SwitchParameter);
        var game = created.AddGroup(DefaultGroupName, volumeParameter: AdMuteParameter);
        created.AddGroup(MusicGroupName, game, MusicVolumeParameter);
        created.AddGroup(EffectsGroupName, game, EffectsVolumeParameter);
        return created;
    }

    private void UpdateShreddingLoop()
    {
        if (shreddingAS is not { IsPlaying: true } source)
            return;
        var t = Now - (lastCarShreddingStart + shreddingSoundDuration);
        if (t <= 1f)
        {
            var fade = shreddingSoundFadeInOutDuration;
            var step = shreddingVolume * Engine.Time.DeltaTime / fade;
            if (t < fade)
                source.Volume = MoveTowards(source.Volume, shreddingVolume, step);
            else if (t < shreddingSoundDuration - fade)
                source.Volume = MoveTowards(source.Volume, 0f, step);
        }
        else if (source.Volume > 0f)
        {
            source.Volume = 0f;
        }
    }

    private AudioSource CreateSource(bool loop, bool playOnAwake, AudioClip? clip = null, float volume = 1f)
    {
        // The source is enabled as it is added, before it has a clip, so it cannot start by itself here.
        var source = SceneObject.AddComponent<AudioSource>();
        source.PlayOnAwake = playOnAwake;
        source.Loop = loop;
        source.Volume = volume;
        source.OutputGroup = mixerGroup;
        source.Clip = clip;
        return source;
    }

    private void PlayOneShot(AudioSource? source, AudioClip? clip, float minPitch, float maxPitch, float volumeScale = 1f)
    {
        if (source is null || source.IsDestroyed)
            return;
        // A prop's own source that names no group still goes through the switch and the ad mute.
        source.OutputGroup ??= mixerGroup;
        source.Pitch = RandomRange(minPitch, maxPitch);
        source.PlayOneShot(clip, volumeScale);
    }

    private float RandomRange(float min, float max) => min + (max - min) * (float)(Random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));

    private static float MoveTowards(float current, float target, float maxDelta) =>
        Math.Abs(target - current) <= maxDelta ? target : current + Math.Sign(target - current) * maxDelta;
}
