using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib.Audio;

/// <summary>
/// The raylib mixer behind <see cref="RaylibAudioDevice"/>. A clip becomes, once, a sound (for one-shots) and a
/// 16-bit WAV image in native memory (for loops); a one-shot voice is an alias of the clip's sound, a looping voice
/// is a music stream reading the WAV image, which the mixer loops without a gap. Main thread only.
/// </summary>
internal sealed unsafe class RaylibMixer : IMixer, IDisposable
{
    /// <summary>What this mixer made of one clip, kept in the clip's device slot.</summary>
    sealed class ClipData
    {
        public required RaylibMixer Owner;
        public Sound? Sound;
        public byte* Wav;
        public int WavSize;
    }

    sealed class Voice
    {
        public bool Looping;
        public Sound Alias;
        public Music Stream;
        public float LastPlayed = -1;
    }

    readonly Dictionary<int, Voice> voices = new();
    readonly List<ClipData> clips = new();
    int nextId = 1;

    public int CreateVoice(AudioClip clip, bool looping)
    {
        var data = DataOf(clip);
        var v = new Voice { Looping = looping };
        if (looping)
        {
            if (data.Wav == null) MakeWav(clip, data);
            fixed (byte* type = ".wav\0"u8)
                v.Stream = RL.LoadMusicStreamFromMemory((sbyte*)type, data.Wav, data.WavSize);
            if (!RL.IsMusicValid(v.Stream)) throw new InvalidOperationException("the mixer refused the stream");
            v.Stream.Looping = true;
        }
        else
        {
            data.Sound ??= MakeSound(clip);
            v.Alias = RL.LoadSoundAlias(data.Sound.Value);
        }
        int id = nextId++;
        voices[id] = v;
        return id;
    }

    public void Play(int id)
    {
        var v = voices[id];
        if (v.Looping) RL.PlayMusicStream(v.Stream); else RL.PlaySound(v.Alias);
    }

    public void Stop(int id)
    {
        var v = voices[id];
        if (v.Looping) RL.StopMusicStream(v.Stream); else RL.StopSound(v.Alias);
    }

    public void SetVolume(int id, float volume)
    {
        var v = voices[id];
        if (v.Looping) RL.SetMusicVolume(v.Stream, volume); else RL.SetSoundVolume(v.Alias, volume);
    }

    public void SetPitch(int id, float pitch)
    {
        var v = voices[id];
        if (v.Looping) RL.SetMusicPitch(v.Stream, pitch); else RL.SetSoundPitch(v.Alias, pitch);
    }

    public void Feed(int id)
    {
        var v = voices[id];
        if (!v.Looping) return;
        RL.UpdateMusicStream(v.Stream);
        // A stream that ran dry (a long stall of the game) starts again while its source still plays.
        if (!RL.IsMusicStreamPlaying(v.Stream)) RL.PlayMusicStream(v.Stream);
        Watch(v);
    }

    // ---- is the device still taking sound? ----

    readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    double lastFeed = -1;
    bool movedThisRound;

    /// <summary>Seconds of feeding (each gap between feeds counted up to a tenth of a second, so a stall of the
    /// game does not count) in which no playing stream moved on: the device has stopped pulling sound.</summary>
    public float StalledSeconds { get; private set; }
    /// <summary>Whether a stream has moved on since the device was opened (a sound server just started can take a
    /// few seconds before it pulls the first sound).</summary>
    public bool HasPlayed { get; private set; }

    void Watch(Voice v)
    {
        float played = RL.GetMusicTimePlayed(v.Stream);
        if (played != v.LastPlayed)
        {
            if (v.LastPlayed >= 0) HasPlayed = true;
            v.LastPlayed = played;
            movedThisRound = true;
        }
        double now = clock.Elapsed.TotalSeconds;
        if (lastFeed < 0) { lastFeed = now; return; }
        double gap = now - lastFeed;
        if (gap < 0.004) return;          // the same frame's other streams
        lastFeed = now;
        StalledSeconds = movedThisRound ? 0 : StalledSeconds + (float)Math.Min(gap, 0.1);
        movedThisRound = false;
    }

    public void Release(int id)
    {
        if (!voices.Remove(id, out var v)) return;
        if (v.Looping) RL.UnloadMusicStream(v.Stream); else RL.UnloadSoundAlias(v.Alias);
    }

    public void SetMasterVolume(float volume) => RL.SetMasterVolume(volume);

    ClipData DataOf(AudioClip clip)
    {
        if (clip.DeviceHandle is ClipData d && d.Owner == this) return d;
        d = new ClipData { Owner = this };
        clip.DeviceHandle = d;
        clips.Add(d);
        return d;
    }

    static Sound MakeSound(AudioClip clip)
    {
        int n = clip.Samples.Length;
        var pcm = (short*)NativeMemory.Alloc((nuint)n, sizeof(short));
        try
        {
            for (int i = 0; i < n; i++) pcm[i] = ToPcm(clip.Samples[i]);
            var wave = new Wave { SampleCount = (uint)n, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = pcm };
            var sound = RL.LoadSoundFromWave(wave);     // copies the samples into the mixer's own format
            if (!RL.IsSoundValid(sound)) throw new InvalidOperationException("the mixer refused the sound");
            return sound;
        }
        finally { NativeMemory.Free(pcm); }
    }

    /// <summary>A 16-bit mono WAV image of the clip in native memory; the streams read it in place.</summary>
    static void MakeWav(AudioClip clip, ClipData data)
    {
        int n = clip.Samples.Length, dataBytes = n * 2, size = 44 + dataBytes;
        var p = (byte*)NativeMemory.Alloc((nuint)size);
        var span = new Span<byte>(p, size);
        "RIFF"u8.CopyTo(span);
        WriteLe32(span[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        WriteLe32(span[16..], 16);
        WriteLe16(span[20..], 1);                 // PCM
        WriteLe16(span[22..], 1);                 // mono
        WriteLe32(span[24..], clip.SampleRate);
        WriteLe32(span[28..], clip.SampleRate * 2);
        WriteLe16(span[32..], 2);
        WriteLe16(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        WriteLe32(span[40..], dataBytes);
        for (int i = 0; i < n; i++) WriteLe16(span[(44 + 2 * i)..], ToPcm(clip.Samples[i]));
        data.Wav = p;
        data.WavSize = size;
    }

    static void WriteLe32(Span<byte> s, int v) => System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(s, v);
    static void WriteLe16(Span<byte> s, short v) => System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(s, v);

    static short ToPcm(float x) => (short)Math.Round(Math.Clamp(float.IsFinite(x) ? x : 0f, -1f, 1f) * 32767f);

    /// <summary>Unloads every voice, sound and WAV image. The caller closes the device afterwards.</summary>
    public void Dispose()
    {
        foreach (var id in voices.Keys.ToArray()) Release(id);
        foreach (var d in clips)
        {
            if (d.Sound is { } sound) RL.UnloadSound(sound);
            d.Sound = null;
            if (d.Wav != null) { NativeMemory.Free(d.Wav); d.Wav = null; }
        }
        clips.Clear();
    }
}
