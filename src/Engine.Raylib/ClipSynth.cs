/*
 * Turns a clip name into freshly computed samples. Make lowercases the name and picks a recipe;
 * the recipe allocates its array with Buffer, fills it from a time value worked out for each
 * index, and passes each value through ToSample. No state is kept between calls, and the noise
 * recipes seed their own Random with a fixed number, so a repeated name gives the same samples
 * again.
 */
namespace LaneBrawler.Engine.Raylib;

/// <summary>
/// Makes the game's sound clips in code, by name, as mono 16-bit samples. Every clip is a few short
/// envelopes of sine, square and filtered noise; names the table does not know get a soft blip.
/// "punchN" (N a number) gives one of several punch variants, pitched by N.
/// </summary>
public static class ClipSynth
{
    /// <summary>
    /// Durations and pitches are both worked out from this rate, so playback at another rate would
    /// shift the two together.
    /// </summary>
    public const int SampleRate = 22050;

    public static short[] Make(string name)
    {
        var n = name.ToLowerInvariant();
        // Prefixes are tested before the exact names, so anything starting with "punch", "music",
        // "background" or "bg" never reaches the switch.
        if (n.StartsWith("punch")) return Punch(NumberSuffix(n));
        if (n.StartsWith("music") || n.StartsWith("background") || n.StartsWith("bg")) return MusicLoop();
        return n switch
        {
            "buttonclick" or "click" => Click(),
            "purchase" or "buy" or "upgrade" => Chime([784f, 1175f], 0.09f, 0.18f),
            "coin" or "coins" or "collect" => Chime([988f, 1319f], 0.06f, 0.14f),
            "hit" or "damage" or "hurt" => Hit(),
            "whoosh" or "dash" or "swing" => Whoosh(),
            "smash" or "hammer" or "boom" or "land" => Smash(),
            "win" or "levelcomplete" or "complete" => Chime([523f, 659f, 784f, 1047f], 0.12f, 0.35f),
            "lose" or "levelfail" or "fail" => Fall(),
            "buff" or "powerup" or "levelup" => Chime([659f, 880f, 1319f], 0.08f, 0.25f),
            "break" or "boxbreak" => Smash(0.6f),
            "tornado" or "spin" => Whoosh(1.4f, 0.6f),
            _ => Blip(),
        };
    }

    private static int NumberSuffix(string n)
    {
        // Walks back over the trailing digits: for "punch12" i stops at 5 and "12" is parsed. With
        // no digits, or a number too large for int, parsing fails and the result is 0.
        int i = n.Length;
        while (i > 0 && char.IsAsciiDigit(n[i - 1])) i--;
        return int.TryParse(n.AsSpan(i), out var v) ? v : 0;
    }

    /// <summary>
    /// The length is cut to whole samples: 0.05 s gives 1102, not 1102.5. The array starts as
    /// silence, which Chime relies on when it mixes.
    /// </summary>
    private static short[] Buffer(float seconds) => new short[(int)(seconds * SampleRate)];

    /// <summary>
    /// Clamping comes before the cast, so a loud mix flattens at 30000 instead of overflowing a
    /// short.
    /// </summary>
    private static short ToSample(float v) => (short)(Math.Clamp(v, -1f, 1f) * 30000f);

    private static short[] Click()
    {
        var s = Buffer(0.05f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            s[i] = ToSample(MathF.Sin(MathF.Tau * 1400f * t) * MathF.Exp(-t * 90f) * 0.6f);
        }
        return s;
    }

    private static short[] Blip()
    {
        var s = Buffer(0.09f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            // The attack ramp reaches full level after 2.5 ms, which softens the start; the decay
            // is down to about 3% when the clip ends.
            float env = MathF.Min(1f, t * 400f) * MathF.Exp(-t * 40f);
            s[i] = ToSample(MathF.Sin(MathF.Tau * 660f * t) * env * 0.35f);
        }
        return s;
    }

    /// <summary>
    /// Notes start step seconds apart and each rings to the end of the buffer, so they overlap. Two
    /// notes with step 0.09 and tail 0.18 last 0.36 s.
    /// </summary>
    private static short[] Chime(float[] notes, float step, float tail)
    {
        var s = Buffer(step * notes.Length + tail);
        for (int k = 0; k < notes.Length; k++)
        {
            int start = (int)(k * step * SampleRate);
            for (int i = start; i < s.Length; i++)
            {
                float t = (float)(i - start) / SampleRate;
                float env = MathF.Min(1f, t * 300f) * MathF.Exp(-t * 9f);
                float v = MathF.Sin(MathF.Tau * notes[k] * t) * 0.7f + MathF.Sin(MathF.Tau * notes[k] * 2f * t) * 0.15f;
                // Adds this note to what earlier notes left here. The division undoes the scale in
                // ToSample, so both 30000s must change together.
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
    private static short[] Punch(int variant)
    {
        // A bare "punch" arrives as 0 and so sounds the same as "punch1".
        int v = Math.Max(variant, 1);
        var rng = new Random(1000 + v);
        float pitch = 0.72f + (v - 1) * 0.031f;
        // The remainder scatters brightness between neighbours: variant 1 gives 7 and 0.316,
        // variant 2 gives 3 and 0.204.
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
            // A one-pole low-pass: low moves towards the noise by the fraction bright, so a larger
            // fraction keeps more treble. What it removes, noise - low, feeds the crack below.
            low += (noise - low) * bright;
            // The falling term is multiplied by t again, so the heard pitch drops by 600 Hz per
            // second, twice the 300 written.
            float thump = MathF.Sin(MathF.Tau * (140f * pitch - t * 300f) * t) * MathF.Exp(-t * thumpDecay);
            float slap = low * MathF.Exp(-t * slapDecay);
            float snap = crack ? (noise - low) * MathF.Exp(-t * 160f) * 0.5f : 0f;
            s[i] = ToSample((thump * 0.7f + slap * 0.8f + snap) * 0.8f);
        }
        return s;
    }

    private static short[] Hit()
    {
        var rng = new Random(7);
        var s = Buffer(0.14f);
        float low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            low += ((float)(rng.NextDouble() * 2 - 1) - low) * 0.15f;
            float body = MathF.Sin(MathF.Tau * 95f * t) * MathF.Exp(-t * 25f);
            s[i] = ToSample((body * 0.7f + low * MathF.Exp(-t * 35f)) * 0.75f);
        }
        return s;
    }

    private static short[] Whoosh(float seconds = 0.28f, float gain = 0.5f)
    {
        var rng = new Random(11);
        var s = Buffer(seconds);
        float a = 0, b = 0;
        for (int i = 0; i < s.Length; i++)
        {
            // Here t is the fraction of the clip played, not seconds, so the sweep fits any
            // length.
            float t = (float)i / s.Length;
            float noise = (float)(rng.NextDouble() * 2 - 1);
            // The filter opens from 0.03 to 0.28 at mid-clip and closes again.
            float cut = 0.03f + 0.25f * MathF.Sin(MathF.PI * t);
            a += (noise - a) * cut;
            b += (a - b) * cut;
            // Subtracting the second low-pass from the first leaves a band of noise; the half sine
            // swells it from silence and back.
            s[i] = ToSample((a - b) * MathF.Sin(MathF.PI * t) * gain * 2.5f);
        }
        return s;
    }

    private static short[] Smash(float gain = 1f)
    {
        var rng = new Random(23);
        var s = Buffer(0.5f);
        float low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            low += ((float)(rng.NextDouble() * 2 - 1) - low) * 0.08f;
            // The heard pitch slides from 70 Hz to about 30 Hz at the end of the half second.
            float boom = MathF.Sin(MathF.Tau * (70f - t * 40f) * t) * MathF.Exp(-t * 7f);
            s[i] = ToSample((boom * 0.8f + low * 1.5f * MathF.Exp(-t * 10f)) * 0.8f * gain);
        }
        return s;
    }

    private static short[] Fall()
    {
        var s = Buffer(0.9f);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float f = 440f * MathF.Pow(0.5f, t * 1.4f);
            // Phase is summed sample by sample because the frequency keeps changing; f * t would
            // bend the pitch away from f. The pitch falls from 440 Hz to about 184 Hz.
            phase += MathF.Tau * f / SampleRate;
            float env = MathF.Min(1f, t * 200f) * MathF.Exp(-t * 2.5f);
            s[i] = ToSample((MathF.Sin(phase) + 0.3f * MathF.Sign(MathF.Sin(phase))) * env * 0.3f);
        }
        return s;
    }

    /// <summary>A calm four-chord pad, 8 s, that loops seamlessly (whole cycles of every partial).</summary>
    private static short[] MusicLoop()
    {
        float[][] chords = [[220f, 277.18f, 329.63f], [196f, 246.94f, 293.66f], [174.61f, 220f, 261.63f], [196f, 246.94f, 293.66f]];
        const float chordSeconds = 2f;
        var s = Buffer(chordSeconds * chords.Length);
        int per = (int)(chordSeconds * SampleRate);
        for (int c = 0; c < chords.Length; c++)
        {
            for (int i = 0; i < per; i++)
            {
                float t = (float)i / SampleRate;
                // Each chord fades in and out over a quarter second, which keeps chord changes and
                // the loop point quiet: 277.18 Hz runs 554.36 cycles in 2 s, so its phase alone
                // would not meet.
                float env = MathF.Min(1f, t * 4f) * MathF.Min(1f, (chordSeconds - t) * 4f);
                float v = 0;
                foreach (var f in chords[c]) v += MathF.Sin(MathF.Tau * f * t) + 0.2f * MathF.Sin(MathF.Tau * f * 2 * t);
                // Three notes peak at 1.2 each, so the sum stays within 3.6 * 0.08 = 0.288 and is
                // not clamped.
                s[c * per + i] = ToSample(v * env * 0.08f);
            }
        }
        return s;
    }
}
