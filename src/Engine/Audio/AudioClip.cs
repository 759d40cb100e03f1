/*
 * Holds a sound as floats and decodes WAV bytes into that form. Create wraps samples the caller
 * already has and throws on bad arguments, while LoadWav reads a file and passes its bytes to
 * FromWav, which logs the fault TryDecode returns. Both routes end in the private constructor,
 * which relies on them for 1 to 8 channels, a positive frequency and a whole number of frames.
 */
using System.Buffers.Binary;

namespace Arena.Engine.Audio;

/// <summary>
/// Sound data in memory: interleaved float samples in [−1, 1]. <see cref="samples"/> counts frames
/// (one sample per channel), so <see cref="length"/> is samples / frequency seconds.
/// </summary>
public sealed class AudioClip
{
    /// <summary>
    /// Checks nothing itself; samples and length divide by channels and frequency, so callers must
    /// have ruled out zero.
    /// </summary>
    AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        Data = data;
        this.channels = channels;
        this.frequency = frequency;
    }

    public string name { get; }
    public int channels { get; }
    public int frequency { get; }
    public int samples => Data.Length / channels;
    /// <summary>
    /// The cast avoids integer division. For example, 66150 floats in 2 channels are 33075 frames,
    /// which at 44100 Hz last 0.75 seconds.
    /// </summary>
    public float length => samples / (float)frequency;

    /// <summary>The interleaved samples; shared, not copied.</summary>
    public float[] Data { get; }

    /// <summary>A clip over interleaved PCM samples (kept, not copied).</summary>
    public static AudioClip Create(string name, float[] interleaved, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        if (channels < 1 || channels > 8) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 to 8 channels.");
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "The frequency must be positive.");
        // A partial frame at the end would leave samples that belong to no complete frame.
        if (interleaved.Length % channels != 0) throw new ArgumentException($"{interleaved.Length} samples do not divide into {channels} channels.", nameof(interleaved));
        return new AudioClip(name, interleaved, channels, frequency);
    }

    /// <summary>Reads a WAV file; a missing or unreadable file logs one line and gives null.</summary>
    public static AudioClip? LoadWav(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logging.Debug.LogError($"{path}: cannot read sound file: {e.Message}");
            return null;
        }
        // The clip is named after the bare file name, while the full path goes along for the log
        // message.
        return FromWav(Path.GetFileNameWithoutExtension(path), bytes, path);
    }

    /// <summary>Decodes WAV bytes: PCM 8, 16, 24 or 32 bit, or 32-bit float. A fault logs one line and gives null.</summary>
    public static AudioClip? FromWav(string name, ReadOnlySpan<byte> wav, string? source = null)
    {
        string where = source ?? name;
        string? fault = TryDecode(name, wav, out var clip);
        if (fault != null) Logging.Debug.LogError($"{where}: not a usable WAV file: {fault}");
        return clip;
    }

    /// <summary>
    /// Returns the fault as text, or null on success; clip is set only on success. The chunks are
    /// walked first and the samples converted afterwards, so the format chunk may also follow the
    /// data.
    /// </summary>
    static string? TryDecode(string name, ReadOnlySpan<byte> wav, out AudioClip? clip)
    {
        clip = null;
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav[8..12].SequenceEqual("WAVE"u8)) return "no RIFF/WAVE header";
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        int at = 12;
        while (at + 8 <= wav.Length)
        {
            var id = wav.Slice(at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(wav[(at + 4)..]);
            int body = at + 8;
            // A chunk that claims more bytes than remain is cut to what is there, so a truncated
            // recording still yields its first part.
            int available = (int)Math.Min(size, wav.Length - body);
            if (id.SequenceEqual("fmt "u8))
            {
                // The fields read below end at byte 16, the last being the two bytes at offset 14.
                if (available < 16) return "the format chunk is too short";
                var f = wav.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // The extensible format names the real one in its sub-format's first two bytes.
                if (format == 0xFFFE && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = wav.Slice(body, available);
                haveData = true;
            }
            // Chunks are padded to an even size, and the pad byte is not counted in the size: a
            // chunk of 5 bytes starting at 20 is followed by a header at 26.
            at = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        if (channels == 0) return "no format chunk";
        if (!haveData) return "no data chunk";
        // The rate is read as a signed number, so one above int.MaxValue shows up negative and is
        // refused here.
        if (channels > 8 || rate <= 0) return $"{channels} channels at {rate} Hz";
        // Format 1 is integer PCM and format 3 is IEEE float.
        bool pcm = format == 1 && bits is 8 or 16 or 24 or 32;
        bool ieee = format == 3 && bits == 32;
        if (!pcm && !ieee) return $"format {format} with {bits} bits per sample is not supported";
        int bytesPer = bits / 8;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2 frames
        // and leave 2 bytes unused.
        int frames = data.Length / (bytesPer * channels);
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytesPer, bytesPer);
            // Integers are divided by half their range, so the lowest value becomes exactly −1.
            // Eight-bit samples are unsigned around 128, so 0 gives −1 and 128 gives 0. For 24
            // bits, the shift up and back copies the sign bit into the top byte: ff ff ff becomes
            // −1 before the division. Float samples are taken as stored.
            samples[i] = ieee ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        clip = new AudioClip(name, samples, channels, rate);
        return null;
    }

    public override string ToString() => name;
}
