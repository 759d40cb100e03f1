/*
 * Checks AudioSource playback on a silent clock and the decoding of WAV bytes by AudioClip. The
 * playback tests step a HeadlessHost in 0.1 s frames and read back time, isPlaying and
 * oneShotCount, so positions follow from the number of frames. The WAV tests need no host:
 * WriteWav builds a file in memory and FromWav decodes it.
 */
using Arena.Engine.Audio;
using Arena.Engine.Timing;

namespace Arena.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// One channel at 100 samples a second by default, so 0.25 s becomes 25 samples; a fraction of
    /// a sample is cut off.
    /// </summary>
    static AudioClip Clip(string name, float seconds, int frequency = 100) =>
        AudioClip.Create(name, new float[(int)(seconds * frequency)], 1, frequency);

    static AudioSource Source() => new GameObject("speaker").AddComponent<AudioSource>();

    static AudioSource Playing(AudioClip clip)
    {
        var source = Source();
        source.clip = clip;
        source.Play();
        return source;
    }

    [Fact]
    public void The_silent_clock_advances_with_real_frame_time_and_a_clip_ends_or_loops()
    {
        using var host = new HeadlessHost(0.1f);
        var source = Playing(Clip("music", 1f));
        // Game time stands still here, yet the position must still reach 0.3 s, because playback
        // runs on real frame time.
        Time.timeScale = 0f;
        host.Step(3);
        Time.timeScale = 1f;
        Assert.Equal(0.3f, source.time, 4);
        // Seven more frames bring the total to 1 s, the clip's length: playback stops and the
        // position returns to 0.
        host.Step(7);
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);

        source.loop = true;
        source.Play();
        host.Step(12);
        Assert.True(source.isPlaying);
        // Twelve frames are 1.2 s in a 1 s loop, so the position wraps to 0.2.
        Assert.Equal(0.2f, source.time, 3);
    }

    [Fact]
    public void A_one_shot_keeps_the_source_playing_and_stop_cuts_it()
    {
        using var host = new HeadlessHost(0.1f);
        var source = Source();
        source.PlayOneShot(Clip("hit", 0.5f), 0.5f);
        source.PlayOneShot(Clip("hit2", 0.25f));
        Assert.True(source.isPlaying);
        host.Step(3);
        // After 0.3 s the 0.25 s shot has ended and the 0.5 s shot remains. The source has no
        // clip, so that shot alone keeps isPlaying true.
        Assert.Equal(1, source.oneShotCount);
        Assert.True(source.isPlaying);
        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Equal(0, source.oneShotCount);
    }

    [Fact]
    public void Pause_holds_the_position_and_setting_a_clip_resets_it()
    {
        using var host = new HeadlessHost(0.1f);
        var source = Playing(Clip("a", 2f));
        host.Step(5);
        source.Pause();
        Assert.False(source.isPlaying);
        host.Step(5);
        Assert.Equal(0.5f, source.time, 4);
        source.UnPause();
        host.Step();
        Assert.Equal(0.6f, source.time, 4);
        source.time = 99f;
        // Seeking past the end is clamped to the clip's 2 s length.
        Assert.Equal(2f, source.time);
        source.clip = Clip("b", 2f);
        Assert.Equal(0f, source.time);
        Assert.False(source.isPlaying);
        source.time = 1.5f;
        source.Play();
        host.Step();
        // A position set while stopped survives Play: 1.5 s plus one frame is 1.6 s.
        Assert.Equal(1.6f, source.time, 4);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0.7f)]
    public void Volume_is_clamped_to_zero_one(float value, float expected)
    {
        using var host = new HeadlessHost();
        var source = Source();
        // Set first so that the NaN row can show that NaN leaves the earlier volume in place.
        source.volume = 0.7f;
        source.volume = value;
        Assert.Equal(expected, source.volume);
    }

    [Theory]
    [InlineData(1, 16)]
    [InlineData(1, 8)]
    [InlineData(1, 24)]
    [InlineData(3, 32)]
    public void Wav_files_decode_to_the_same_samples(int format, int bits)
    {
        float[] samples = [0f, 0.5f, -0.5f, 0.25f];
        var wav = WriteWav(samples, 2, 8000, format, bits);
        var clip = AudioClip.FromWav("tone", wav)!;
        Assert.Equal(2, clip.channels);
        // The four values are interleaved over two channels, so the clip counts 2 samples per
        // channel.
        Assert.Equal(2, clip.samples);
        Assert.Equal(8000, clip.frequency);
        Assert.Equal(2 / 8000f, clip.length);
        // The tolerance covers 8-bit rounding: 0.5 is stored as byte 191, which is 63 above the
        // midpoint of 128 and reads back slightly under 0.5.
        for (int i = 0; i < samples.Length; i++) Assert.InRange(clip.Data[i], samples[i] - 0.01f, samples[i] + 0.01f);
    }

    [Fact]
    public void A_broken_wav_logs_one_line_and_gives_null()
    {
        using var log = new LogCapture();
        Assert.Null(AudioClip.FromWav("bad", "RIFF....WAVEjunk"u8.ToArray()));
        Assert.Contains("bad: not a usable WAV file", Assert.Single(log.Errors));
    }

    /// <summary>
    /// Writes a 44-byte header and then the interleaved samples. The RIFF size is 36 plus the data,
    /// as it leaves out its own first 8 bytes. Format 3 needs bits = 32, since each sample is
    /// written as a 4-byte float; format 1 needs 8, 16 or 24.
    /// </summary>
    static byte[] WriteWav(float[] samples, int channels, int rate, int format, int bits)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int bytesPer = bits / 8;
        w.Write("RIFF"u8); w.Write(36 + samples.Length * bytesPer); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)format); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * bytesPer); w.Write((short)(channels * bytesPer)); w.Write((short)bits);
        w.Write("data"u8); w.Write(samples.Length * bytesPer);
        foreach (var s in samples)
        {
            if (format == 3) { w.Write(s); continue; }
            switch (bits)
            {
                // 8-bit WAV samples are unsigned with silence at 128, unlike the signed wider
                // formats.
                case 8: w.Write((byte)(s * 127 + 128)); break;
                case 16: w.Write((short)(s * 32767)); break;
                // Low byte first: -0.5 becomes -4194303, written as 01 00 C0.
                case 24: int v = (int)(s * 8388607); w.Write((byte)v); w.Write((byte)(v >> 8)); w.Write((byte)(v >> 16)); break;
            }
        }
        return ms.ToArray();
    }
}
