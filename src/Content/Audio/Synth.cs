using Arena.Engine.Audio;

namespace Arena.Content.Audio;

public enum Wave { Sine, Square, Saw, Triangle, Noise }

/// <summary>Attack, decay to a sustain level, and release at the end of the tone; times in seconds.</summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release)
{
    public static Envelope Pluck => new(0.005f, 0.12f, 0.3f, 0.08f);
    public static Envelope Pad => new(0.08f, 0.2f, 0.7f, 0.2f);
    public static Envelope Hit => new(0.001f, 0.05f, 0.2f, 0.05f);

    public float At(float t, float length)
    {
        if (t < 0f || t >= length) return 0f;
        float level = t < attack ? t / attack
            : t < attack + decay ? 1f - (1f - sustain) * (t - attack) / decay
            : sustain;
        float untilEnd = length - t;
        return untilEnd < release ? level * untilEnd / release : level;
    }
}

/// <summary>One sounding tone: a wave sweeping exponentially from one pitch to another under an envelope.</summary>
public sealed record Tone(Wave wave, float startHz, float endHz, float start, float length, Envelope envelope, float gain = 0.5f);

/// <summary>A sound: tones laid out in time, rendered to <see cref="length"/> seconds (0: until the last tone ends).</summary>
public sealed record SoundRecipe(string name, IReadOnlyList<Tone> tones, float length = 0f);

/// <summary>
/// Renders recipes to mono clips. Noise comes from a fixed-seed generator of its own, so every
/// start-up renders the same sounds and the game's random sequence is not disturbed.
/// </summary>
public static class Synth
{
    public const int SampleRate = 22050;

    /// <summary>−1 dBFS: no rendered sound peaks above it.</summary>
    public static readonly float PeakCeiling = MathF.Pow(10f, -1f / 20f);

    public static AudioClip Render(SoundRecipe recipe, int sampleRate = SampleRate)
    {
        float length = recipe.length;
        if (length <= 0f)
            foreach (var t in recipe.tones) length = MathF.Max(length, t.start + t.length);
        var data = new float[Math.Max(1, (int)(length * sampleRate))];
        uint noise = 0x9E3779B9u;
        foreach (var tone in recipe.tones)
        {
            int first = Math.Max(0, (int)(tone.start * sampleRate));
            int count = Math.Min(data.Length - first, (int)(tone.length * sampleRate));
            double phase = 0;
            float ratio = tone.startHz > 0f && tone.endHz > 0f ? tone.endHz / tone.startHz : 1f;
            float held = 0f;
            for (int i = 0; i < count; i++)
            {
                float t = i / (float)sampleRate;
                float hz = tone.startHz * MathF.Pow(ratio, t / tone.length);
                double previous = phase;
                phase = (phase + hz / sampleRate) % 1.0;
                float p = (float)phase;
                float v;
                switch (tone.wave)
                {
                    case Wave.Sine: v = MathF.Sin(p * MathF.Tau); break;
                    case Wave.Square: v = p < 0.5f ? 1f : -1f; break;
                    case Wave.Saw: v = 2f * p - 1f; break;
                    case Wave.Triangle: v = 1f - 4f * MathF.Abs(p - 0.5f); break;
                    default:
                        // Pitched noise: a new random value each cycle of the tone's frequency.
                        if (phase < previous || i == 0)
                        {
                            noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                            held = noise / (float)uint.MaxValue * 2f - 1f;
                        }
                        v = held;
                        break;
                }
                data[first + i] += v * tone.gain * tone.envelope.At(t, tone.length);
            }
        }
        // A soft limiter keeps overlapping tones from clipping harshly; the ceiling leaves headroom.
        float peak = 0f;
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = MathF.Tanh(data[i]);
            peak = MathF.Max(peak, MathF.Abs(data[i]));
        }
        if (peak > PeakCeiling)
        {
            float gain = PeakCeiling / peak;
            for (int i = 0; i < data.Length; i++) data[i] *= gain;
        }
        return AudioClip.Create(recipe.name, data, 1, sampleRate);
    }

    /// <summary>
    /// Tones from a note line such as "C4 E4 G4 - C5:2": one note per step, "-" a rest, ":n" holds
    /// a note for n steps. Notes are a letter, an optional # and an octave (A4 = 440 Hz).
    /// </summary>
    public static IEnumerable<Tone> Sequence(string notes, float step, Wave wave, Envelope envelope, float gain, float offset = 0f)
    {
        float at = offset;
        foreach (var word in notes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = word.Split(':');
            int steps = parts.Length > 1 && int.TryParse(parts[1], out int n) && n > 0 ? n : 1;
            if (parts[0] != "-")
            {
                float hz = NoteHz(parts[0]);
                yield return new Tone(wave, hz, hz, at, step * steps, envelope, gain);
            }
            at += step * steps;
        }
    }

    public static float NoteHz(string note)
    {
        int semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => -9, 'D' => -7, 'E' => -5, 'F' => -4, 'G' => -2, 'A' => 0, 'B' => 2,
            _ => throw new FormatException($"'{note}' is not a note."),
        };
        int i = 1;
        if (i < note.Length && note[i] == '#') { semitone++; i++; }
        if (!int.TryParse(note.AsSpan(i), out int octave)) throw new FormatException($"'{note}' has no octave.");
        return 440f * MathF.Pow(2f, (semitone + (octave - 4) * 12) / 12f);
    }
}
