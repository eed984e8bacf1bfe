namespace LaneBrawler.Content;

/// <summary>
/// The game's three music loops, made in code like its sounds: a small step sequencer lays notes and drum
/// hits on a grid of sixteenth notes and mixes them into one buffer whose end joins its start (every note's
/// tail wraps round to the beginning, so the loop has no seam). Calm for the level screen, a driving minor
/// groove for the fight, a faster, darker one for a boss.
/// </summary>
internal static class MusicSynth
{
    private const int Rate = ClipSynth.SampleRate;

    /// <summary>Calm: 92 beats a minute, C–Am–F–G, a soft pad, a plucked arpeggio and a light shaker.</summary>
    public static short[] Calm()
    {
        var m = new Mix(92f, bars: 8, seed: 3);
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        int[] arp = [0, 1, 2, 1, 2, 0, 1, 2];
        for (int bar = 0; bar < m.Bars; bar++)
        {
            var chord = chords[bar % chords.Length];
            foreach (int note in chord) m.Pad(m.Step(bar, 0), note, m.StepLength * 16, 0.10f);
            m.Bass(m.Step(bar, 0), chord[0] - 24, m.StepLength * 7, 0.20f, bright: 0.2f);
            m.Bass(m.Step(bar, 8), chord[0] - 24 + (bar % 2 == 0 ? 7 : 0), m.StepLength * 7, 0.16f, bright: 0.2f);
            for (int k = 0; k < 8; k++)
            {
                int note = chord[arp[k]] + 12 + (k == 7 && bar % 2 == 1 ? 12 : 0);
                m.Pluck(m.Step(bar, k * 2), note, 0.5f, 0.10f + (k % 2 == 0 ? 0.03f : 0f));
            }
            for (int k = 0; k < 4; k++) m.Hat(m.Step(bar, k * 4 + 2), 0.025f, decay: 40f);
        }
        return m.Render(0.8f);
    }

    /// <summary>Fight: 132 beats a minute in A minor, Am–F–C–G, kick and snare, an eighth-note bass and a
    /// pentatonic riff in the second half.</summary>
    public static short[] Fight()
    {
        var m = new Mix(132f, bars: 8, seed: 5);
        int[] roots = [45, 41, 48, 43];
        int[][] riff = [[69, -1, 72, 69, 76, -1, 74, 72], [72, -1, 69, 67, 69, -1, -1, -1]];
        for (int bar = 0; bar < m.Bars; bar++)
        {
            int root = roots[bar % roots.Length];
            for (int beat = 0; beat < 4; beat++)
            {
                m.Kick(m.Step(bar, beat * 4), 0.55f);
                if (beat % 2 == 1) m.Snare(m.Step(bar, beat * 4), 0.32f);
            }
            m.Kick(m.Step(bar, 14), 0.35f);
            for (int k = 0; k < 16; k += 2)
            {
                m.Hat(m.Step(bar, k + 1), 0.07f, decay: 55f);
                int note = root - 12 + (k == 6 || k == 14 ? 12 : 0);
                m.Bass(m.Step(bar, k), note, m.StepLength * 1.7f, 0.30f, bright: 0.55f);
            }
            foreach (int n in Triad(root + 12, minor: bar % 4 == 0)) m.Pad(m.Step(bar, 0), n, m.StepLength * 16, 0.05f);
            if (bar >= 4)
            {
                var line = riff[bar % 2];
                for (int k = 0; k < line.Length; k++)
                    if (line[k] > 0) m.Lead(m.Step(bar, k * 2), line[k], m.StepLength * 1.8f, 0.11f);
            }
        }
        return m.Render(0.85f);
    }

    /// <summary>Boss: 146 beats a minute in D minor, Dm–Bb–Gm–A, a sixteenth-note bass ostinato, toms and
    /// chord stabs.</summary>
    public static short[] Boss()
    {
        var m = new Mix(146f, bars: 8, seed: 9);
        int[] roots = [38, 34, 43, 45];
        for (int bar = 0; bar < m.Bars; bar++)
        {
            int root = roots[bar % roots.Length];
            bool major = bar % 4 == 3;
            for (int k = 0; k < 16; k++)
            {
                if (k % 4 == 0 || k == 10) m.Kick(m.Step(bar, k), 0.6f);
                if (k == 4 || k == 12) m.Snare(m.Step(bar, k), 0.36f);
                m.Hat(m.Step(bar, k), k % 2 == 0 ? 0.05f : 0.03f, decay: 70f);
                int note = root - 12 + (k % 4 == 3 ? 12 : 0) + (k == 7 ? 1 : 0);
                m.Bass(m.Step(bar, k), note, m.StepLength * 0.9f, 0.28f, bright: 0.7f);
            }
            foreach (int n in Triad(root + 24, minor: !major))
            {
                m.Lead(m.Step(bar, 0), n, m.StepLength * 1.2f, 0.05f);
                m.Lead(m.Step(bar, 6), n, m.StepLength * 1.2f, 0.05f);
            }
            if (bar % 2 == 1)
                for (int k = 0; k < 4; k++) m.Tom(m.Step(bar, 12 + k), 50 - k * 3, 0.22f);
        }
        return m.Render(0.85f);
    }

    private static int[] Triad(int root, bool minor) => [root, root + (minor ? 3 : 4), root + 7];

    private static float Frequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>One loop being mixed: a float buffer of whole bars; every voice adds into it, wrapping.</summary>
    private sealed class Mix
    {
        private readonly float[] _buffer;
        private readonly Random _random;

        public Mix(float beatsPerMinute, int bars, int seed)
        {
            Bars = bars;
            StepLength = 60f / beatsPerMinute / 4f;
            _buffer = new float[(int)MathF.Round(bars * 16 * StepLength * Rate)];
            _random = new Random(seed);
        }

        public int Bars { get; }

        /// <summary>Length of one sixteenth note in seconds.</summary>
        public float StepLength { get; }

        /// <summary>The first sample of sixteenth <paramref name="step"/> of bar <paramref name="bar"/>.</summary>
        public int Step(int bar, int step) => (int)((bar * 16 + step) * StepLength * Rate);

        private void Add(int start, int i, float v) => _buffer[(start + i) % _buffer.Length] += v;

        /// <summary>A soft triangle-like tone with a slow swell and release.</summary>
        public void Pad(int start, int midi, float seconds, float gain)
        {
            float f = Frequency(midi);
            int n = (int)((seconds + 0.4f) * Rate);
            for (int i = 0; i < n; i++)
            {
                float t = (float)i / Rate;
                float env = MathF.Min(1f, t / 0.35f) * (t < seconds ? 1f : MathF.Exp(-(t - seconds) * 8f));
                float w = MathF.Sin(MathF.Tau * f * t) + MathF.Sin(MathF.Tau * f * 3f * t) / 9f + MathF.Sin(MathF.Tau * f * 1.003f * t) * 0.5f;
                Add(start, i, w * env * gain);
            }
        }

        /// <summary>A plucked note: a quick attack and an exponential decay, with a little second harmonic.</summary>
        public void Pluck(int start, int midi, float seconds, float gain)
        {
            float f = Frequency(midi);
            int n = (int)(seconds * Rate);
            for (int i = 0; i < n; i++)
            {
                float t = (float)i / Rate;
                float env = MathF.Min(1f, t * 400f) * MathF.Exp(-t * 7f) * (1f - (float)i / n);
                Add(start, i, (MathF.Sin(MathF.Tau * f * t) + 0.3f * MathF.Sin(MathF.Tau * 2f * f * t)) * env * gain);
            }
        }

        /// <summary>A bass note: odd harmonics (brighter with <paramref name="bright"/>), a short pluck on top of
        /// a held level, released at its end.</summary>
        public void Bass(int start, int midi, float seconds, float gain, float bright)
        {
            float f = Frequency(midi);
            int n = (int)((seconds + 0.03f) * Rate);
            for (int i = 0; i < n; i++)
            {
                float t = (float)i / Rate;
                float env = MathF.Min(1f, t * 300f) * (0.65f + 0.35f * MathF.Exp(-t * 12f)) * (t < seconds ? 1f : 1f - (t - seconds) / 0.03f);
                float w = MathF.Sin(MathF.Tau * f * t) + bright * (MathF.Sin(MathF.Tau * 3f * f * t) / 3f + MathF.Sin(MathF.Tau * 5f * f * t) / 5f);
                Add(start, i, w * env * gain);
            }
        }

        /// <summary>A lead note: a detuned pair of saw-like tones with a gentle vibrato.</summary>
        public void Lead(int start, int midi, float seconds, float gain)
        {
            float f = Frequency(midi);
            int n = (int)((seconds + 0.05f) * Rate);
            for (int i = 0; i < n; i++)
            {
                float t = (float)i / Rate;
                float env = MathF.Min(1f, t * 200f) * (t < seconds ? 1f - 0.3f * t / seconds : 0.7f * (1f - (t - seconds) / 0.05f));
                float vib = 1f + 0.004f * MathF.Sin(MathF.Tau * 5.5f * t);
                float w = 0f;
                for (int h = 1; h <= 5; h++) w += MathF.Sin(MathF.Tau * f * vib * h * t) / h + MathF.Sin(MathF.Tau * f * 1.006f * h * t) / (h * 2f);
                Add(start, i, w * env * gain * 0.6f);
            }
        }

        public void Kick(int start, float gain)
        {
            int n = (int)(0.28f * Rate);
            float phase = 0f;
            for (int i = 0; i < n; i++)
            {
                float t = (float)i / Rate;
                phase += MathF.Tau * (45f + 90f * MathF.Exp(-t * 30f)) / Rate;
                Add(start, i, MathF.Sin(phase) * MathF.Exp(-t * 11f) * gain);
            }
        }

        public void Snare(int start, float gain)
        {
            int n = (int)(0.2f * Rate);
            float low = 0f;
            for (int i = 0; i < n; i++)
            {
                float t = (float)i / Rate;
                float noise = Noise();
                low += (noise - low) * 0.35f;
                float tone = MathF.Sin(MathF.Tau * 185f * t) * MathF.Exp(-t * 30f);
                Add(start, i, (low * MathF.Exp(-t * 18f) + tone * 0.5f) * gain);
            }
        }

        /// <summary>A hi-hat or shaker: high-passed noise with a fast decay.</summary>
        public void Hat(int start, float gain, float decay)
        {
            int n = (int)(5f / decay * Rate);
            float low = 0f;
            for (int i = 0; i < n; i++)
            {
                float t = (float)i / Rate;
                float noise = Noise();
                low += (noise - low) * 0.5f;
                Add(start, i, (noise - low) * MathF.Exp(-t * decay) * gain);
            }
        }

        public void Tom(int start, int midi, float gain)
        {
            float f = Frequency(midi);
            int n = (int)(0.3f * Rate);
            float phase = 0f;
            for (int i = 0; i < n; i++)
            {
                float t = (float)i / Rate;
                phase += MathF.Tau * f * (1f + 0.5f * MathF.Exp(-t * 20f)) / Rate;
                Add(start, i, MathF.Sin(phase) * MathF.Exp(-t * 9f) * gain);
            }
        }

        private float Noise() => (float)(_random.NextDouble() * 2 - 1);

        /// <summary>The mix, gently saturated and scaled so its loudest sample stands at <paramref name="peak"/>.</summary>
        public short[] Render(float peak)
        {
            float max = 1e-6f;
            for (int i = 0; i < _buffer.Length; i++)
            {
                _buffer[i] = MathF.Tanh(_buffer[i] * 1.2f);
                max = MathF.Max(max, MathF.Abs(_buffer[i]));
            }
            var samples = new short[_buffer.Length];
            float k = peak / max * 30000f;
            for (int i = 0; i < samples.Length; i++) samples[i] = (short)Math.Clamp(_buffer[i] * k, -30000f, 30000f);
            return samples;
        }
    }
}
