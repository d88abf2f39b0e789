namespace Game.Audio.Synthesis;

/// <summary>Oscillator shapes.</summary>
internal enum Wave
{
    Sine,
    Square,
    Saw,
    Triangle,
}
