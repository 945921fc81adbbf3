namespace Velmora.Engine.Audio;

/// <summary>A sound: mono 32-bit float samples at <see cref="SampleRate"/>. Made in code (synthesized in code).</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name; Samples = samples; SampleRate = sampleRate;
    }
    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
    /// <summary>Slot for the audio device's own handle of this clip.</summary>
    public object? DeviceHandle { get; set; }
    public override string ToString() => Name;
}
