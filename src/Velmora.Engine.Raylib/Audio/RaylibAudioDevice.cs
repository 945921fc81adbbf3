using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;

namespace Velmora.Engine.Raylib.Audio;

/// <summary>
/// The desktop sound card. Mirrors the engine's audio sources every frame: one-shot sources play a sound alias of
/// their clip (so many sources can sound the same clip at once); looping sources play a music stream of their clip,
/// which loops inside the mixer without a gap. Volume is the source's volume times the music or effects volume,
/// the listener volume is the master volume. Without a working device <see cref="IsReady"/> is false and the game
/// is silent. Main thread only; <see cref="Dispose"/> releases everything it loaded and closes the device.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>What this device made of one clip: its sound (for aliases) and its WAV image (for music streams).</summary>
    sealed class ClipData
    {
        public required RaylibAudioDevice Owner;
        public Sound? Sound;
        public byte* Wav;
        public int WavSize;
    }

    /// <summary>What is sounding for one source.</summary>
    sealed class Voice
    {
        public required AudioClip Clip;
        public required bool Looping;
        public Sound Alias;
        public Music Stream;
        public int PlayCount = -1;
        public bool Playing;
        public float Volume = -1, Pitch = -1;
    }

    readonly Log log;
    readonly Dictionary<AudioSource, Voice> voices = new();
    readonly List<ClipData> clips = new();
    readonly HashSet<AudioSource> seen = new();
    readonly List<AudioSource> gone = new();
    readonly HashSet<AudioClip> refused = new();
    float master = -1;
    bool disposed;
    bool reportedFailure;

    /// <summary>Opens the default sound device. Never throws: a missing device leaves <see cref="IsReady"/> false.</summary>
    public RaylibAudioDevice(Log log)
    {
        this.log = log;
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
            IsReady = Raylib_cs.Raylib.IsAudioDeviceReady();
            if (!IsReady) log.Error("audio: no sound device could be opened; the game runs silent");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Error($"audio: the sound library is missing ({e.Message}); the game runs silent");
            IsReady = false;
        }
    }

    public bool IsReady { get; private set; }

    /// <summary>Factor for sources marked as music (desktop setting), 0 to 1.</summary>
    public float MusicVolume { get; set; } = 1f;
    /// <summary>Factor for every other source (desktop setting), 0 to 1.</summary>
    public float EffectsVolume { get; set; } = 1f;

    public void Sync(IReadOnlyList<AudioSource> sources, float listenerVolume)
    {
        if (!IsReady || disposed) return;
        float m = Math.Clamp(listenerVolume, 0f, 1f);
        if (m != master) { Raylib_cs.Raylib.SetMasterVolume(m); master = m; }

        seen.Clear();
        foreach (var s in sources)
        {
            seen.Add(s);
            try { SyncSource(s); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Logged once; the clip is not tried again every frame.
                if (!reportedFailure) log.Error($"audio: '{s.Clip?.Name}' cannot be played ({e.Message})");
                reportedFailure = true;
                if (s.Clip != null) refused.Add(s.Clip);
                Release(s);
            }
        }

        gone.Clear();
        foreach (var s in voices.Keys) if (!seen.Contains(s)) gone.Add(s);
        foreach (var s in gone) Release(s);
    }

    void SyncSource(AudioSource s)
    {
        var clip = s.Clip;
        bool want = clip != null && clip.Samples.Length > 0 && s.IsPlaying && s.IsActiveAndEnabled && !refused.Contains(clip);
        voices.TryGetValue(s, out var v);
        if (v != null && (v.Clip != clip || v.Looping != s.Loop)) { Release(s); v = null; }
        if (!want)
        {
            if (v is { Playing: true }) Stop(v);
            return;
        }

        v ??= Create(s, clip!);
        if (v.PlayCount != s.PlayCount || !v.Playing)
        {
            if (v.Playing) Stop(v);
            Start(v);
            v.PlayCount = s.PlayCount;
        }

        float volume = Math.Clamp(s.Volume * (s.IsMusic ? MusicVolume : EffectsVolume), 0f, 1f);
        float pitch = Math.Clamp(float.IsFinite(s.Pitch) ? s.Pitch : 1f, 0.05f, 4f);
        if (volume != v.Volume)
        {
            if (v.Looping) Raylib_cs.Raylib.SetMusicVolume(v.Stream, volume); else Raylib_cs.Raylib.SetSoundVolume(v.Alias, volume);
            v.Volume = volume;
        }
        if (pitch != v.Pitch)
        {
            if (v.Looping) Raylib_cs.Raylib.SetMusicPitch(v.Stream, pitch); else Raylib_cs.Raylib.SetSoundPitch(v.Alias, pitch);
            v.Pitch = pitch;
        }

        if (v.Looping)
        {
            Raylib_cs.Raylib.UpdateMusicStream(v.Stream);
            // A stream that stopped by itself (the mixer ran dry) starts again while the source still plays.
            if (!Raylib_cs.Raylib.IsMusicStreamPlaying(v.Stream)) Raylib_cs.Raylib.PlayMusicStream(v.Stream);
        }
        // A one-shot that finished on the card before the engine's clock says so simply stays quiet.
    }

    Voice Create(AudioSource s, AudioClip clip)
    {
        var data = DataOf(clip);
        var v = new Voice { Clip = clip, Looping = s.Loop };
        if (v.Looping)
        {
            if (data.Wav == null) MakeWav(clip, data);
            fixed (byte* type = ".wav\0"u8)
                v.Stream = Raylib_cs.Raylib.LoadMusicStreamFromMemory((sbyte*)type, data.Wav, data.WavSize);
            if (!Raylib_cs.Raylib.IsMusicValid(v.Stream)) throw new InvalidOperationException("the mixer refused the stream");
            v.Stream.Looping = true;
        }
        else
        {
            data.Sound ??= MakeSound(clip);
            v.Alias = Raylib_cs.Raylib.LoadSoundAlias(data.Sound.Value);
        }
        voices[s] = v;
        return v;
    }

    void Start(Voice v)
    {
        if (v.Looping) Raylib_cs.Raylib.PlayMusicStream(v.Stream); else Raylib_cs.Raylib.PlaySound(v.Alias);
        v.Playing = true;
    }

    static void Stop(Voice v)
    {
        if (v.Looping) Raylib_cs.Raylib.StopMusicStream(v.Stream); else Raylib_cs.Raylib.StopSound(v.Alias);
        v.Playing = false;
    }

    void Release(AudioSource s)
    {
        if (!voices.Remove(s, out var v)) return;
        if (v.Playing) Stop(v);
        if (v.Looping) { if (v.Stream.CtxData != null) Raylib_cs.Raylib.UnloadMusicStream(v.Stream); }
        else Raylib_cs.Raylib.UnloadSoundAlias(v.Alias);
    }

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
            var sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);     // copies the samples into the mixer's format
            if (!Raylib_cs.Raylib.IsSoundValid(sound)) throw new InvalidOperationException("the mixer refused the sound");
            return sound;
        }
        finally { NativeMemory.Free(pcm); }
    }

    /// <summary>A 16-bit mono WAV image of the clip, kept in native memory while streams read from it.</summary>
    static void MakeWav(AudioClip clip, ClipData data)
    {
        int n = clip.Samples.Length, dataBytes = n * 2, size = 44 + dataBytes;
        var p = (byte*)NativeMemory.Alloc((nuint)size);
        var span = new Span<byte>(p, size);
        "RIFF"u8.CopyTo(span);
        BitConverter.TryWriteBytes(span[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BitConverter.TryWriteBytes(span[16..], 16);
        BitConverter.TryWriteBytes(span[20..], (short)1);                 // PCM
        BitConverter.TryWriteBytes(span[22..], (short)1);                 // mono
        BitConverter.TryWriteBytes(span[24..], clip.SampleRate);
        BitConverter.TryWriteBytes(span[28..], clip.SampleRate * 2);
        BitConverter.TryWriteBytes(span[32..], (short)2);
        BitConverter.TryWriteBytes(span[34..], (short)16);
        "data"u8.CopyTo(span[36..]);
        BitConverter.TryWriteBytes(span[40..], dataBytes);
        var pcm = MemoryMarshal.Cast<byte, short>(span[44..]);
        for (int i = 0; i < n; i++) pcm[i] = ToPcm(clip.Samples[i]);
        if (!BitConverter.IsLittleEndian) for (int i = 0; i < n; i++) pcm[i] = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(pcm[i]);
        data.Wav = p;
        data.WavSize = size;
    }

    static short ToPcm(float x) => (short)Math.Round(Math.Clamp(float.IsFinite(x) ? x : 0f, -1f, 1f) * 32767f);

    /// <summary>Stops and unloads every sound, alias and stream, frees the WAV images and closes the device.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!IsReady) return;
        foreach (var s in voices.Keys.ToArray()) Release(s);
        foreach (var d in clips)
        {
            if (d.Sound is { } sound) Raylib_cs.Raylib.UnloadSound(sound);
            d.Sound = null;
            if (d.Wav != null) { NativeMemory.Free(d.Wav); d.Wav = null; }
        }
        clips.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
        IsReady = false;
    }
}
