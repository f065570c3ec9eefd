using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace MeadowHop.Platform.Raylib;

/// <summary>
/// Sound through the system's audio device. Each source gets its own voice (a sound alias, or its own music
/// stream), so several sources can play one clip at once. Without a device every call does nothing and the
/// engine's sources still follow their clips' durations.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    // What a clip keeps once loaded: the decoded sound (effects) or the bytes music is streamed from.
    private sealed class LoadedClip
    {
        public Sound Sound;
        public bool HasSound;
        public byte[]? StreamBytes;
        // The decoder's name for the bytes: ".wav" for clips made in memory, the file's extension otherwise.
        public string StreamType = ".wav";
        public bool Failed;
    }

    private sealed class Voice
    {
        public required AudioSource Source;
        public AudioClip? Clip;
        public Sound Alias;
        public bool HasAlias;
        public Music Music;
        public bool HasMusic;
        public GCHandle MusicBytes;
        // Music bound to be played once (with trailing silence where it can) rather than looped seamlessly.
        public bool Once;
        public bool Loop;
        public bool Playing;
    }

    private readonly Dictionary<AudioSource, Voice> voices = new();
    private readonly List<Voice> voiceList = new();
    private readonly List<AudioClip> loadedClips = new();
    private Log? log;
    private bool opened;

    public bool IsReady { get; private set; }

    /// <summary>
    /// Opens the device; without one, says so once and stays silent. Only the first call opens it; it needs no
    /// window, so the launcher opens it on another thread while the window opens.
    /// </summary>
    public void Open(Log log)
    {
        if (opened) return;
        opened = true;
        this.log = log;
        // The window may not have quietened raylib yet: the device's own lines stay out of the player's console.
        Rl.SetTraceLogLevel(TraceLogLevel.Error);
        AlsaQuiet.Apply();
        Rl.InitAudioDevice();
        IsReady = Rl.IsAudioDeviceReady();
        if (!IsReady) log.Warn("No audio device could be opened; the game runs without sound.");
    }

    public void Prepare(AudioClip clip)
    {
        if (!IsReady) return;
        Load(clip);
    }

    /// <summary>Loads the clips of the scene's audio sources, so the first frames do not stall.</summary>
    public void Prepare(Scene scene)
    {
        if (!IsReady) return;
        foreach (var o in scene.Objects)
            foreach (var c in o.Components)
                if (c is AudioSource a && a.Clip != null) Load(a.Clip);
    }

    public void Play(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        if (!IsReady) return;
        var loaded = Load(clip);
        if (loaded.Failed) return;
        var v = VoiceOf(source);
        if (v.Clip != clip || (clip.Streamed && v.Once == loop)) Bind(v, clip, loaded, pad: !loop);
        v.Loop = loop;
        if (v.HasMusic)
        {
            v.Music.Looping = loop;
            Rl.SetMusicVolume(v.Music, volume);
            Rl.StopMusicStream(v.Music);
            Rl.PlayMusicStream(v.Music);
            v.Playing = true;
        }
        else if (v.HasAlias)
        {
            Rl.SetSoundVolume(v.Alias, volume);
            Rl.StopSound(v.Alias);
            Rl.PlaySound(v.Alias);
            v.Playing = true;
        }
    }

    public void Stop(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v)) return;
        v.Playing = false;
        if (v.HasMusic) Rl.StopMusicStream(v.Music);
        if (v.HasAlias) Rl.StopSound(v.Alias);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (!voices.TryGetValue(source, out var v)) return;
        if (v.HasMusic) Rl.SetMusicVolume(v.Music, volume);
        if (v.HasAlias) Rl.SetSoundVolume(v.Alias, volume);
    }

    /// <summary>Feeds the music streams, repeats looping effects and lets go of voices whose source is gone.</summary>
    public void Update()
    {
        for (int i = voiceList.Count - 1; i >= 0; i--)
        {
            var v = voiceList[i];
            var src = v.Source;
            // Unloaded scenes and destroyed objects stop their sources; their voices are freed here.
            if (src.Object == null || src.Object.IsDestroyed || (!v.Playing && !src.Scene.IsLive))
            {
                Release(v);
                voiceList.RemoveAt(i);
                voices.Remove(src);
                continue;
            }
            if (!v.Playing) continue;
            if (v.HasMusic)
            {
                Rl.UpdateMusicStream(v.Music);
                if (!v.Loop && !Rl.IsMusicStreamPlaying(v.Music)) v.Playing = false;
            }
            else if (v.HasAlias && !Rl.IsSoundPlaying(v.Alias))
            {
                if (v.Loop) Rl.PlaySound(v.Alias);
                else v.Playing = false;
            }
        }
    }

    private Voice VoiceOf(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v))
        {
            v = new Voice { Source = source };
            voices[source] = v;
            voiceList.Add(v);
        }
        return v;
    }

    private void Bind(Voice v, AudioClip clip, LoadedClip loaded, bool pad)
    {
        Release(v);
        v.Clip = clip;
        if (clip.Streamed)
        {
            // raylib stops a stream that is not looped as soon as its last samples are queued, so the final
            // two buffers never sound: a track played once gets silence behind it to be cut instead.
            var bytes = loaded.StreamBytes!;
            var type = loaded.StreamType;
            // A compressed track is decoded whole and streamed as PCM: streamed from memory as QOA, raylib played
            // the menu theme 3 dB above its file.
            if ((pad || type != ".wav") && Padded(bytes, type, pad ? TailFrames(clip.SampleRate) : 0) is { } pcm) (bytes, type) = (pcm, ".wav");
            // The stream keeps reading these bytes while it plays: pinned until the stream is unloaded.
            v.MusicBytes = GCHandle.Alloc(bytes, GCHandleType.Pinned);
            var m = LoadMusicFromMemory(type, v.MusicBytes, bytes.Length);
            v.Once = pad;
            if (!Rl.IsMusicValid(m))
            {
                if (v.MusicBytes.IsAllocated) v.MusicBytes.Free();
                log?.Warn($"Could not stream the music \"{clip.Name}\".");
                return;
            }
            v.Music = m;
            v.HasMusic = true;
        }
        else if (loaded.HasSound && Rl.IsSoundValid(loaded.Sound))
        {
            // An alias shares the decoded samples but plays on its own.
            v.Alias = Rl.LoadSoundAlias(loaded.Sound);
            v.HasAlias = Rl.IsSoundValid(v.Alias);
        }
    }

    /// <summary>
    /// A track to be played once as WAV bytes with silence behind it: a WAV file as it is, a compressed one decoded
    /// first (no silence can be appended to its frames). Null when it cannot be decoded; it then streams unpadded.
    /// </summary>
    private static unsafe byte[]? Padded(byte[] file, string type, int silentFrames)
    {
        if (type == ".wav") return WithSilence(file, silentFrames);
        var wave = Rl.LoadWaveFromMemory(type, file);
        if (wave.Data == null || wave.SampleCount == 0) return null;
        try
        {
            if (wave.SampleSize != 16) Rl.WaveFormat(ref wave, (int)wave.SampleRate, 16, (int)wave.Channels);
            var samples = new ReadOnlySpan<short>(wave.Data, (int)(wave.SampleCount * wave.Channels));
            return PcmWav(samples, (int)wave.SampleRate, (int)wave.Channels, silentFrames);
        }
        finally { Rl.UnloadWave(wave); }
    }

    /// <summary>Silence long enough to cover raylib's two stream buffers (a thirtieth of a second each at 48 kHz).</summary>
    public static int TailFrames(int sampleRate) => Math.Max(4096, sampleRate / 4);

    /// <summary>
    /// The WAV file with the given number of silent frames after its sound data. Files that are not plain PCM
    /// WAV come back unchanged.
    /// </summary>
    public static byte[] WithSilence(byte[] wav, int frames)
    {
        var b = wav.AsSpan();
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8)) return wav;
        int pos = 12, blockAlign = 0, bits = 0, format = 0;
        while (pos + 8 <= b.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(b[(pos + 4)..]);
            if (size < 0 || pos + 8 + (long)size > b.Length) return wav;
            if (b.Slice(pos, 4).SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(b[(pos + 8)..]);
                blockAlign = BinaryPrimitives.ReadInt16LittleEndian(b[(pos + 20)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(b[(pos + 22)..]);
            }
            else if (b.Slice(pos, 4).SequenceEqual("data"u8))
            {
                // PCM (1) or float (3); anything compressed has no plain silence to append.
                if ((format != 1 && format != 3) || blockAlign <= 0 || size % blockAlign != 0) return wav;
                int extra = frames * blockAlign;
                int end = pos + 8 + size;
                var o = new byte[wav.Length + extra];
                b[..end].CopyTo(o);
                // 8-bit samples are unsigned: their silence is the middle value.
                if (bits == 8) o.AsSpan(end, extra).Fill(0x80);
                b[end..].CopyTo(o.AsSpan(end + extra));
                BinaryPrimitives.WriteInt32LittleEndian(o.AsSpan(pos + 4), size + extra);
                BinaryPrimitives.WriteInt32LittleEndian(o.AsSpan(4), o.Length - 8);
                return o;
            }
            pos += 8 + size + (size & 1);
        }
        return wav;
    }

    private static unsafe Music LoadMusicFromMemory(string type, GCHandle pinned, int length)
    {
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type + "\0");
        fixed (byte* t = typeBytes)
            return Rl.LoadMusicStreamFromMemory((sbyte*)t, (byte*)pinned.AddrOfPinnedObject(), length);
    }

    private static void Release(Voice v)
    {
        if (v.HasMusic)
        {
            Rl.StopMusicStream(v.Music);
            Rl.UnloadMusicStream(v.Music);
            v.HasMusic = false;
        }
        if (v.MusicBytes.IsAllocated) v.MusicBytes.Free();
        if (v.HasAlias)
        {
            Rl.StopSound(v.Alias);
            Rl.UnloadSoundAlias(v.Alias);
            v.HasAlias = false;
        }
        v.Clip = null;
        v.Once = false;
        v.Playing = false;
    }

    private LoadedClip Load(AudioClip clip)
    {
        if (clip.Handle is LoadedClip l) return l;
        l = new LoadedClip();
        clip.Handle = l;
        loadedClips.Add(clip);
        try
        {
            if (clip.Streamed)
            {
                // Read and checked once more: only bytes that passed the check reach the decoder, never the path.
                if (clip.FilePath != null) (l.StreamBytes, l.StreamType) = (clip.ReadFile(), TypeOf(clip.FilePath));
                else if (clip.Samples != null) l.StreamBytes = ToWav(clip);
                l.Failed = l.StreamBytes == null;
                return l;
            }
            if (clip.FilePath != null)
            {
                var wave = Rl.LoadWaveFromMemory(TypeOf(clip.FilePath), clip.ReadFile());
                l.Sound = Rl.LoadSoundFromWave(wave);
                Rl.UnloadWave(wave);
            }
            else if (clip.Samples != null)
            {
                var bytes = ToWav(clip);
                var wave = Rl.LoadWaveFromMemory(".wav", bytes);
                l.Sound = Rl.LoadSoundFromWave(wave);
                Rl.UnloadWave(wave);
            }
            l.HasSound = Rl.IsSoundValid(l.Sound);
            l.Failed = !l.HasSound;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            l.Failed = true;
            log?.Warn($"Could not load the sound \"{clip.Name}\" ({e.Message}); it stays silent.");
            return l;
        }
        if (l.Failed) log?.Warn($"Could not load the sound \"{clip.Name}\"; it stays silent.");
        return l;
    }

    private static string TypeOf(string path) => Path.GetExtension(path).ToLowerInvariant();

    /// <summary>A clip made in memory as the bytes of a 16-bit PCM WAV file.</summary>
    public static byte[] ToWav(AudioClip clip) => PcmWav(clip.Samples ?? [], clip.SampleRate, clip.Channels, 0);

    /// <summary>16-bit samples, interleaved by channel, as a PCM WAV file with the given number of silent frames after them.</summary>
    public static byte[] PcmWav(ReadOnlySpan<short> sound, int sampleRate, int channelCount, int silentFrames)
    {
        int channels = Math.Max(1, channelCount), rate = Math.Max(1, sampleRate);
        int dataBytes = (sound.Length + silentFrames * channels) * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < sound.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], sound[i]);
        return b;
    }

    public void Dispose()
    {
        foreach (var v in voiceList) Release(v);
        voiceList.Clear();
        voices.Clear();
        foreach (var c in loadedClips)
        {
            if (c.Handle is LoadedClip l && l.HasSound) Rl.UnloadSound(l.Sound);
            c.Handle = null;
        }
        loadedClips.Clear();
        if (IsReady) Rl.CloseAudioDevice();
        IsReady = false;
        opened = false;
    }
}
