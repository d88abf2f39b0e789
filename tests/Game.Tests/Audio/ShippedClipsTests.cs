using Game.Audio;
using Game.Audio.Synthesis;
using Platform.Audio;

namespace Game.Tests.Audio;

public sealed class ShippedClipsTests
{
    private const string Regenerate = "dotnet run --project tools/regenerate-sounds";

    [Fact]
    public void EveryShippedClip_IsTheSynthesizersOutput_MonoAt22050Hz()
    {
        foreach (var name in SoundLibrary.AllNames)
        {
            var path = Path.Combine(AppContext.BaseDirectory, SoundLibrary.FolderName, name + ".wav");
            Assert.True(File.Exists(path), $"{path} is missing; run `{Regenerate}` and rebuild.");
            var shipped = WavFile.Read(path);
            var made = SoundLibrary.Synthesize(name);
            Assert.Equal((1, SoundLibrary.SampleRate), (shipped.Channels, shipped.SampleRate));
            Assert.InRange(made.Length, 0.04f, 4.5f);
            Assert.Equal(made.FrameCount, shipped.FrameCount);
            var a = shipped.Samples.Span;
            var b = made.Samples.Span;
            var worst = 0f;
            for (var i = 0; i < a.Length; i++)
                worst = Math.Max(worst, Math.Abs(a[i] - b[i]));
            Assert.True(worst <= 1.5f / short.MaxValue, $"{name}.wav differs from the synthesizer by {worst}; run `{Regenerate}` and rebuild.");
        }
    }

    [Fact]
    public void ClipsAreAudibleAndUnclipped()
    {
        foreach (var name in SoundLibrary.AllNames)
        {
            var samples = SoundLibrary.Synthesize(name).Samples.Span;
            var peak = 0f;
            foreach (var s in samples)
                peak = Math.Max(peak, Math.Abs(s));
            Assert.InRange(peak, 0.3f, 1f);
            Assert.DoesNotContain(samples.ToArray(), float.IsNaN);
        }
    }

    [Fact]
    public void LoadedSounds_FillEverySlot()
    {
        var sounds = Sounds.Load(Path.Combine(AppContext.BaseDirectory, SoundLibrary.FolderName));
        foreach (var field in typeof(Sounds).GetFields().Where(f => f.FieldType == typeof(AudioClip)))
            Assert.Equal(field.Name, ((AudioClip?)field.GetValue(sounds))?.Name);
        Assert.Equal(Sounds.BackgroundClipSlots, sounds.backgroundClips.Length);
        Assert.All(sounds.backgroundClips, c => Assert.NotNull(c));
        Assert.Equal(SoundLibrary.MusicNames, sounds.backgroundClips.Select(c => c!.Name));
    }
}
