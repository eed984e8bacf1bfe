/*
 * Turns formulas into sample arrays: each recipe sizes a buffer from seconds, computes a float per
 * sample and stores it through ToSample, the one place where range is limited. No state is kept
 * between calls, and the noise generators are seeded with fixed numbers, so equal arguments give
 * equal samples. Callers own the fresh array they receive.
 */
namespace LaneBrawler.Content;

/// <summary>
/// The game's sound recipes: mono 16-bit samples at <see cref="SampleRate"/>, each a few short envelopes of
/// sine and filtered noise. <see cref="GameSounds"/> names them.
/// </summary>
internal static class ClipSynth
{
    public const int SampleRate = 22050;

    private static short[] Buffer(float seconds) => new short[(int)(seconds * SampleRate)];

    /// <summary>
    /// Clamping comes before the cast, so loud sums flatten at ±30000, inside the range of a short,
    /// instead of wrapping round.
    /// </summary>
    private static short ToSample(float v) => (short)(Math.Clamp(v, -1f, 1f) * 30000f);

    public static short[] Click()
    {
        var s = Buffer(0.05f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            s[i] = ToSample(MathF.Sin(MathF.Tau * 1400f * t) * MathF.Exp(-t * 90f) * 0.6f);
        }
        return s;
    }

    public static short[] Chime(float[] notes, float step, float tail)
    {
        var s = Buffer(step * notes.Length + tail);
        for (int k = 0; k < notes.Length; k++)
        {
            // Notes start step seconds apart but ring to the buffer's end, so they overlap: with a
            // step of 0.09, the second enters at sample 1984.
            int start = (int)(k * step * SampleRate);
            for (int i = start; i < s.Length; i++)
            {
                float t = (float)(i - start) / SampleRate;
                float env = MathF.Min(1f, t * 300f) * MathF.Exp(-t * 9f);
                float v = MathF.Sin(MathF.Tau * notes[k] * t) * 0.7f + MathF.Sin(MathF.Tau * notes[k] * 2f * t) * 0.15f;
                // Dividing by 30000 undoes ToSample's scale so the new note adds to those already
                // stored; the two numbers must stay equal.
                s[i] = ToSample(s[i] / 30000f + v * env * 0.3f);
            }
        }
        return s;
    }

    /// <summary>
    /// A punch: a falling low thump, a filtered-noise slap and, on every third variant, a short bright crack.
    /// The variant number sets the thump's pitch, the slap's brightness and both decays, so the 22 variants
    /// all differ while sounding like one family.
    /// </summary>
    public static short[] Punch(int variant)
    {
        int v = Math.Max(variant, 1);
        var rng = new Random(1000 + v);
        float pitch = 0.72f + (v - 1) * 0.031f;
        float bright = 0.12f + (v * 7 % 11) * 0.028f;
        float thumpDecay = 24f + (v % 5) * 5f;
        float slapDecay = 34f + (v * 3 % 7) * 6f;
        bool crack = v % 3 == 0;
        var s = Buffer(0.12f + (v % 4) * 0.025f);
        float low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float noise = (float)(rng.NextDouble() * 2 - 1);
            // A one-pole low-pass: a larger bright follows the noise faster and keeps more treble.
            // The snap below uses what it removes, noise minus low.
            low += (noise - low) * bright;
            float thump = MathF.Sin(MathF.Tau * (140f * pitch - t * 300f) * t) * MathF.Exp(-t * thumpDecay);
            float slap = low * MathF.Exp(-t * slapDecay);
            float snap = crack ? (noise - low) * MathF.Exp(-t * 160f) * 0.5f : 0f;
            s[i] = ToSample((thump * 0.7f + slap * 0.8f + snap) * 0.8f);
        }
        return s;
    }

    public static short[] Whoosh(float seconds = 0.28f, float gain = 0.5f)
    {
        var rng = new Random(11);
        var s = Buffer(seconds);
        float a = 0, b = 0;
        for (int i = 0; i < s.Length; i++)
        {
            // Here t is the share of the clip played, not seconds, so the sweep and fades stretch
            // with its length.
            float t = (float)i / s.Length;
            float noise = (float)(rng.NextDouble() * 2 - 1);
            float cut = 0.03f + 0.25f * MathF.Sin(MathF.PI * t);
            a += (noise - a) * cut;
            // Subtracting the second low-pass from the first leaves a band of noise, whose cut-off
            // rises to mid-clip and falls back.
            b += (a - b) * cut;
            s[i] = ToSample((a - b) * MathF.Sin(MathF.PI * t) * gain * 2.5f);
        }
        return s;
    }

    public static short[] Smash(float gain = 1f)
    {
        var rng = new Random(23);
        var s = Buffer(0.5f);
        float low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            low += ((float)(rng.NextDouble() * 2 - 1) - low) * 0.08f;
            // The phase is quadratic in t, so the heard pitch drops from 70 Hz to about 30 Hz at
            // 0.5 s.
            float boom = MathF.Sin(MathF.Tau * (70f - t * 40f) * t) * MathF.Exp(-t * 7f);
            s[i] = ToSample((boom * 0.8f + low * 1.5f * MathF.Exp(-t * 10f)) * 0.8f * gain);
        }
        return s;
    }
}
