using Game.Audio;
using Game.LevelFlow;
using Platform.Audio;

namespace Game.Tests.Audio;

public sealed class SoundManagerTests
{
    [Fact]
    public void CrateHits_AreLimitedToOneSoundPerTenthOfASecond()
    {
        using var s = new SoundScene();
        var crate = s.NewSource();
        s.Run(0.2);

        s.Manager.PlayCrateSound(crate, 0.5f);
        s.Run(0.05);
        s.Manager.PlayCrateSound(crate, 0.5f);
        Assert.Single(s.Device.Opened, "hitingCrate");

        s.Run(0.06);
        s.Manager.PlayCrateSound(crate, 0.5f);
        Assert.Equal(2, s.Device.Opened.Count(n => n == "hitingCrate"));
    }

    [Fact]
    public void TheStoredVolumes_ScaleMusicAndEffectsApart_UnderTheSoundSwitch()
    {
        using var s = new SoundScene(stored: p => p.SetFloat(SoundManager.MusicVolumePreference, 0.5f));
        s.Manager.PlayBackGroundMusic("Level01");
        s.Manager.PlayCoinSound();
        var music = s.Manager.musicAS!.OutputGroup!;
        var coin = s.Manager.gameplayAS![0].OutputGroup!;

        Assert.Equal((0.5f, 1f), (music.Attenuation, coin.Attenuation), new ToleranceComparer(1e-4f));
        s.Manager.EffectsVolume = 0.25f;
        s.Manager.MusicVolume = 2f;
        Assert.Equal((1f, 0.25f), (music.Attenuation, coin.Attenuation), new ToleranceComparer(1e-4f));
        Assert.Equal((1f, 0.25f), (s.Engine.Preferences.GetFloat(SoundManager.MusicVolumePreference), s.Engine.Preferences.GetFloat(SoundManager.EffectsVolumePreference)));

        s.Manager.OnOffSound();
        s.Manager.EffectsVolume = 1f;
        Assert.Equal((0f, 0f), (music.Attenuation, coin.Attenuation));
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => Math.Abs(a.Item1 - b.Item1) <= tolerance && Math.Abs(a.Item2 - b.Item2) <= tolerance;

        public int GetHashCode((float, float) obj) => 0;
    }

    [Fact]
    public void CharacterHits_AreLimitedToOnePerFifthOfASecond()
    {
        using var s = new SoundScene();
        var body = s.NewSource();
        s.Run(0.25);
        for (var i = 0; i < 3; i++)
        {
            s.Manager.PlayCharacterHitSound(body);
            s.Run(0.1);
        }
        Assert.Equal(2, s.Device.Opened.Count(n => n == "hitingCharacter"));
    }

    [Fact]
    public void FirstLaunch_StartsWithSoundOn_AndTheSwitchStoresTenOrZero()
    {
        using var s = new SoundScene(designer: m =>
        {
            m.soundOnImg = m.Engine.CreateObject("On");
            m.soundOffImg = m.Engine.CreateObject("Off");
        });
        Assert.True(s.Manager.IsSoundEnabled);
        Assert.Equal(10, s.Engine.Preferences.GetInt(PreferenceKeys.IsSoundEnabled));
        Assert.Equal(0f, s.Decibels(SoundManager.SwitchParameter));

        s.Manager.OnOffSound();
        Assert.Equal(0, s.Engine.Preferences.GetInt(PreferenceKeys.IsSoundEnabled));
        Assert.Equal(-80f, s.Decibels(SoundManager.SwitchParameter));
        Assert.Equal((false, true), (s.Manager.soundOnImg!.ActiveSelf, s.Manager.soundOffImg!.ActiveSelf));

        s.Manager.OnOffSound();
        Assert.Equal(10, s.Engine.Preferences.GetInt(PreferenceKeys.IsSoundEnabled));
        Assert.Equal(0f, s.Decibels(SoundManager.SwitchParameter));
        Assert.Equal((true, false), (s.Manager.soundOnImg.ActiveSelf, s.Manager.soundOffImg.ActiveSelf));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(10, true)]
    [InlineData(-3, false)]
    public void TheStoredSwitch_IsAppliedOnTheFirstFrame_ShownOnTheButton_AndSilencesEveryCreatedSource(int stored, bool on)
    {
        using var s = new SoundScene(p => p.SetInt(PreferenceKeys.IsSoundEnabled, stored), m =>
        {
            // As in the levels: the "on" face is shown and the "off" face hidden until the switch is read.
            m.soundOnImg = m.Engine.CreateObject("On");
            m.soundOffImg = m.Engine.CreateObject("Off");
            m.soundOffImg.SetActive(false);
        });
        Assert.Equal(on, s.Manager.IsSoundEnabled);
        Assert.Equal((on, !on), (s.Manager.soundOnImg!.ActiveSelf, s.Manager.soundOffImg!.ActiveSelf));
        Assert.Equal(on ? 0f : -80f, s.Decibels(SoundManager.SwitchParameter));
        var coin = s.Manager.PlayGameplaySound(s.Manager.sounds!.coinCollected, 1f, 1f)!;
        Assert.Same(s.Manager.mixerGroup, coin.OutputGroup);
        Assert.Equal(on ? 1f : 0f, coin.EffectiveVolume);
    }

    [Fact]
    public void AdMute_WorksOnlyWhileSoundIsOn_AndNeverTurnsSoundBackOn()
    {
        using var s = new SoundScene();
        s.Manager.MuteSoundForAd(true);
        Assert.Equal(-80f, s.Decibels(SoundManager.AdMuteParameter));
        s.Manager.MuteSoundForAd(false);
        Assert.Equal(0f, s.Decibels(SoundManager.AdMuteParameter));

        s.Manager.OnOffSound();
        s.Manager.MuteSoundForAd(true);
        Assert.Equal(0f, s.Decibels(SoundManager.AdMuteParameter));
        s.Manager.MuteSoundForAd(false);
        Assert.False(s.Manager.IsSoundEnabled);
        Assert.Equal(-80f, s.Decibels(SoundManager.SwitchParameter));
        Assert.Equal(0f, s.Manager.PlayGameplaySound(s.Manager.sounds!.coinCollected, 1f, 1f)!.EffectiveVolume);
    }

    [Fact]
    public void TheEleventhOverlappingCoin_TakesOverTheFirstPoolSource()
    {
        using var s = new SoundScene();
        for (var i = 0; i < SoundManager.GameplayPoolSize; i++)
            s.Manager.PlayCoinSound();
        var pool = s.Manager.gameplayAS!;
        Assert.All(pool, a => Assert.True(a.IsPlaying));
        Assert.Equal(pool.Length, pool.Distinct().Count());

        s.Run(0.05);
        var replaced = s.Manager.PlayGameplaySound(s.Manager.sounds!.coinCollected, 1f, 1f, priority: 1);
        Assert.Same(pool[0], replaced);
        Assert.Equal(0f, pool[0].Time);
        Assert.All(pool.Skip(1), a => Assert.True(a.Time > 0.04f));
    }

    [Theory]
    // Busy pool priorities (pool order), the new sound's priority, the index taken (-1: dropped).
    [InlineData(new[] { 1, 5, 5, 3 }, 4, 1)]
    [InlineData(new[] { 1, 5, 5, 3 }, 5, 1)]
    [InlineData(new[] { 1, 5, 9, 3 }, 2, 2)]
    [InlineData(new[] { 1, 5, 5, 3 }, 6, -1)]
    [InlineData(new[] { 200, 128, 256, 0 }, 0, 2)]
    public void ABusyPool_GivesTheLeastImportantSourceNotMoreImportantThanTheNewSound(int[] busy, int priority, int expected)
    {
        using var s = new SoundScene();
        var clip = s.Manager.sounds!.fanfare;
        for (var i = 0; i < SoundManager.GameplayPoolSize; i++)
            s.Manager.PlayGameplaySound(clip, 1f, 1f, i < busy.Length ? busy[i] : 0, loop: true);

        var chosen = s.Manager.PlayGameplaySound(s.Manager.sounds.click, 0.5f, 1.2f, priority);
        if (expected < 0)
        {
            Assert.Null(chosen);
            return;
        }
        Assert.Same(s.Manager.gameplayAS![expected], chosen);
        Assert.Equal((priority, 0.5f, 1.2f, false, "click"), (chosen!.Priority, chosen.Volume, chosen.Pitch, chosen.Loop, chosen.Clip!.Name));
    }

    [Fact]
    public void AnIdleSource_IsReusedOnceItsSoundHasEnded()
    {
        using var s = new SoundScene();
        var first = s.Manager.PlayGameplaySound(s.Manager.sounds!.click, 1f, 1f);
        Assert.NotSame(first, s.Manager.PlayGameplaySound(s.Manager.sounds.click, 1f, 1f));
        s.Run(0.1);
        Assert.Same(first, s.Manager.PlayGameplaySound(s.Manager.sounds.click, 1f, 1f));
    }

    [Fact]
    public void TheJetLoop_FadesOutOverTwoSeconds_ThenStops()
    {
        using var s = new SoundScene();
        var jet = s.Manager.PlayJetEngineSound()!;
        Assert.Equal((0.4f, true, "jet"), (jet.Volume, jet.Loop, jet.Clip!.Name));
        s.Manager.EndJetEngineSound(jet);
        s.Run(1.0);
        Assert.InRange(jet.Volume, 0.15f, 0.25f);
        Assert.True(jet.IsPlaying);
        s.Run(1.1);
        Assert.Equal(0f, jet.Volume);
        Assert.False(jet.IsPlaying);
    }

    [Fact]
    public void TheShreddingLoop_RisesToItsTopVolume_HoldsWhileShredding_ThenFallsSilent()
    {
        using var s = new SoundScene();
        var loop = s.Manager.shreddingAS!;
        Assert.Equal((true, true, 0f, "shredding"), (loop.IsPlaying, loop.Loop, loop.Volume, loop.Clip!.Name));
        s.Run(0.5);
        Assert.Equal(0f, loop.Volume);

        s.Manager.PlayShreddingSound(isGoodCar: true);
        Assert.Contains("carCached", s.Device.Opened);
        s.Run(0.05);
        Assert.InRange(loop.Volume, 0.2f, 0.3f);
        s.Run(1.5);
        Assert.Equal(0.5f, loop.Volume, 3);
        s.Run(1.0);
        Assert.Equal(0f, loop.Volume);
    }

    [Fact]
    public void TheEngineHum_StartsWhenAimingBegins_AndAFailSilencesTheMotors()
    {
        using var s = new SoundScene();
        s.Manager.PlayCarSound(GameState.StartOfGame, GameState.StartOfGame);
        Assert.Null(s.Manager.engineAS);

        s.Manager.PlayCarSound(GameState.BeforeJump, GameState.StartOfGame);
        s.Manager.StartGameplaySounds();
        s.Run(3.1);
        var engine = s.Manager.engineAS!;
        Assert.Equal((true, 0.1f, 1.1f), (engine.IsPlaying, engine.Volume, engine.Pitch));
        Assert.Equal(0.25f, s.Manager.bladesAS!.Volume, 4);

        s.Manager.SetupEndGameSounds(isWin: true);
        Assert.True(engine.IsPlaying);
        s.Manager.SetupEndGameSounds(isWin: false);
        Assert.False(engine.IsPlaying || s.Manager.bladesAS.IsPlaying || s.Manager.shreddingAS!.IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MusicFanfareAndMoneyCount_FollowTheBackgroundMusicFlag(bool music)
    {
        using var s = new SoundScene(designer: m => m.enableBackgroundMusic = music);
        s.Manager.PlayBackGroundMusic("Level1");
        s.Manager.PlayFanfareSound();
        s.Manager.PlayMoneyCountSound();
        string[] expected = music ? ["music0", "fanfare", "countingMoney"] : [];
        Assert.Equal(expected, s.Device.Opened);
        if (!music)
            return;
        Assert.Equal((true, 0.5f), (s.Manager.musicAS!.Loop, s.Manager.musicAS.Volume));
        Assert.True(s.Manager.otherAS!.Loop);

        s.Manager.StopMoneyCountSound();
        Assert.Equal((false, null, false), (s.Manager.otherAS.Loop, s.Manager.otherAS.Clip, s.Manager.otherAS.IsPlaying));
    }

    [Fact]
    public void OneShots_PlayTheirSlotsClip_OnTheRightSource_WithARandomPitchInRange()
    {
        using var s = new SoundScene();
        var prop = s.NewSource();
        var cases = new (Action Play, string Clip, Func<AudioSource?> Source, float Min, float Max)[]
        {
            (() => s.Manager.PlayExplosionSound(prop), "barrelExplosion", () => prop, 0.95f, 1f),
            (() => s.Manager.PlaySpringSound(prop), "spring", () => prop, 0.95f, 1f),
            (s.Manager.PlayStuntPopupSound, "stuntPopup", () => s.Manager.musicAS, 0.95f, 1f),
            (s.Manager.PlayShowingButtonSound, "showButton", () => s.Manager.musicAS, 0.95f, 1f),
            (s.Manager.PlayUpdateButtonSound, "upgradeButton", () => s.Manager.buttonsAS, 0.95f, 1f),
            (s.Manager.PlayClickSound, "click", () => s.Manager.buttonsAS, 0.95f, 1f),
            (() => s.Manager.PlayUpgradeButtonSound(s.Manager.sounds!.coinCollected), "coinCollected", () => s.Manager.buttonsAS, 0.95f, 1f),
        };
        foreach (var (play, clip, source, min, max) in cases)
        {
            s.Device.Opened.Clear();
            play();
            Assert.Equal([clip], s.Device.Opened);
            Assert.InRange(source()!.Pitch, min, max);
        }

        s.Device.Opened.Clear();
        s.Manager.sounds!.stuntPopup = null;
        s.Manager.PlayStuntPopupSound();
        s.Manager.PlayUpgradeButtonSound(null);
        Assert.Empty(s.Device.Opened);
    }

    [Fact]
    public void PoolSounds_UseTheirVolumesAndPriorities()
    {
        using var s = new SoundScene();
        var m = s.Manager;
        var cases = new (Action Play, string[] Clips, float Volume, int Priority)[]
        {
            (m.PlayCoinSound, ["coinCollected"], 1f, 1),
            (m.PlayColorChangeSound, ["colorChange"], 0.75f, 1),
            (() => m.PlayCheckpointSound(3f), ["checkpoint", "checkpointDing"], 0.05f, SoundManager.DefaultGameplayPriority),
            (() => m.PlayShreddingSound(false), ["wrongCarCached"], 0.5f, SoundManager.DefaultGameplayPriority),
            (m.PlayCrashSound, ["carCrash1", "carCrash2", "carCrash3"], 0.3f, SoundManager.DefaultGameplayPriority),
            (m.PlayCarLandingSound, ["carLanding", "carLanding2"], 0.8f, SoundManager.DefaultGameplayPriority),
        };
        foreach (var (play, clips, volume, priority) in cases)
        {
            s.Run(1.1);
            s.Device.Opened.Clear();
            play();
            Assert.All(s.Device.Opened, n => Assert.Contains(n, clips));
            var last = m.gameplayAS!.Where(a => a.IsPlaying).Single(a => a.Clip!.Name == s.Device.Opened[^1]);
            Assert.Equal((volume, priority), (last.Volume, last.Priority));
        }
    }

    [Fact]
    public void ALevelFile_SetsDesignerValues_AndClipsByName_WhileUnsetOnesGetDefaults()
    {
        using var s = new SoundScene();
        var registry = Platform.Scenes.ComponentRegistry.WithEngineComponents().RegisterAssembly(typeof(SoundManager).Assembly);
        var file = Platform.Scenes.LevelFile.Parse("""
        {
          "objects": [
            { "name": "On" }, { "name": "Off" },
            { "name": "Audio", "components": [ { "type": "SoundManager", "enableBackgroundMusic": false, "shreddingVolume": 0.3,
                "soundOnImg": "On", "soundOffImg": "Off", "sounds": { "click": "coinCollected" } } ] }
          ]
        }
        """, "level.json", registry);
        s.Engine.Scenes.SetBuildList([Platform.Scenes.SceneSource.FromBuilder("L", (e, scene) => file.Instantiate(e, scene))]);
        s.Engine.Scenes.LoadScene(0);
        s.Engine.RunFrames(2);

        var m = SoundManager.Instance!;
        Assert.NotSame(s.Manager, m);
        Assert.Equal((false, 0.3f, "On"), (m.enableBackgroundMusic, m.shreddingVolume, m.soundOnImg!.Name));
        Assert.Equal("coinCollected", m.sounds!.click!.Name);
        Assert.Null(m.sounds.fanfare);
        Assert.NotNull(m.mixer);
        Assert.Same(m.mixer, m.mixerGroup!.Mixer);
    }
}
