namespace AssetForge.Audio;

/// <summary>
/// "Drums of Dawn": 24 bars at 120 BPM (48 s) of drums over a low A drone, with a bass line
/// and a soft plucked arpeggio in the later sections. Every hit is mixed into a circular buffer,
/// so tails that run past the last bar land at the start, and every continuous oscillator makes a
/// whole number of cycles in the loop: the file repeats without a seam.
/// </summary>
public static class Music
{
    public const int Bpm = 120;
    public const int Bars = 24;
    public const int BarSamples = Wav.SampleRate * 60 * 4 / Bpm;
    public const int Length = BarSamples * Bars;
    public const double Seconds = (double)Length / Wav.SampleRate;
    private const int Sr = Wav.SampleRate;

    // Two bars per chord: Am, F, C, G.
    private static readonly double[] Roots = [Note(-36), Note(-40), Note(-33), Note(-38)]; // A1, F1, C2, G1
    private static readonly int[][] ChordTones = [[-12, -9, -5, 0], [-16, -12, -9, -4], [-9, -5, -2, 3], [-14, -10, -7, -2]];

    /// <summary>Frequency of the note <paramref name="semitones"/> away from A4 (440 Hz).</summary>
    private static double Note(int semitones) => 440.0 * Math.Pow(2, semitones / 12.0);

    public static double[] Render()
    {
        var (drums, bass, drone, pluck) = Stems();
        var mix = new double[Length];
        for (int i = 0; i < Length; i++)
            mix[i] = Mix.Drums * drums[i] + Mix.Bass * bass[i] + Mix.Drone * drone[i] + Mix.Pluck * pluck[i];
        // Gentle tape-like saturation rounds off the few stacked hits, so the whole can sit louder.
        Wav.Normalize(mix, 0);
        for (int i = 0; i < Length; i++) mix[i] = Math.Tanh(1.6 * mix[i]);
        Wav.Normalize(mix, -1.5);
        return StartAtZeroCrossing(mix);
    }

    /// <summary>
    /// Tails and the drone wrap round to the first sample, so the loop would start at half volume and click
    /// when a player starts it from silence. Turning the loop to the last zero crossing before the downbeat
    /// (a few milliseconds earlier) keeps the seam and starts the file at silence.
    /// </summary>
    private static double[] StartAtZeroCrossing(double[] mix)
    {
        int n = mix.Length, start = 0;
        for (int i = n - 1; i > n - Sr / 10; i--)
        {
            if (Math.Sign(mix[i - 1]) != Math.Sign(mix[i]) || mix[i] == 0)
            {
                start = Math.Abs(mix[i - 1]) < Math.Abs(mix[i]) ? i - 1 : i;
                break;
            }
        }
        var turned = new double[n];
        for (int j = 0; j < n; j++) turned[j] = mix[(start + j) % n];
        return turned;
    }

    /// <summary>Levels of the four parts in the final mix, before the whole is brought to its peak level.</summary>
    public static class Mix
    {
        public const double Drums = 0.9, Bass = 0.36, Drone = 0.26, Pluck = 0.24;
    }

    /// <summary>The four parts, each unscaled: drums, bass, drone, pluck.</summary>
    public static (double[] drums, double[] bass, double[] drone, double[] pluck) Stems()
    {
        var rng = new Rng(0xDA3);
        var drums = new double[Length];
        var bass = new double[Length];
        var pluck = new double[Length];

        for (int bar = 0; bar < Bars; bar++)
        {
            int section = bar / 8;
            int chord = bar / 2 % 4;
            bool fillBar = bar % 8 == 7;

            // Kick: sparse at first, then pushing syncopations.
            int[] kicks = section switch { 0 => [0, 6, 8], 1 => [0, 3, 8, 10], _ => [0, 3, 6, 8, 10] };
            foreach (int s in kicks)
                if (!(fillBar && s >= 12)) Add(drums, At(bar, s), Drums.Kick(s == 0 ? 1.0 : 0.85, rng), 0.7);

            if (bar % 8 == 0) Add(drums, At(bar, 0), Drums.Crash(rng), bar == 0 ? 0.38 : 0.3);

            // Sticks on the back beat until the snare takes over.
            if (section == 0)
                foreach (int s in new[] { 4, 12 }) Add(drums, At(bar, s), Drums.Stick(rng), 0.45);
            if (section >= 1)
            {
                foreach (int s in new[] { 4, 12 }) Add(drums, At(bar, s), Drums.Snare(1.0, rng), 0.8);
                if (section == 2 && !fillBar) Add(drums, At(bar, 15), Drums.Snare(0.35, rng), 0.25);
            }

            // Hats: eighths with the off-beats leaning forward; sixteenths in the last section.
            for (int s = 0; s < 16; s++)
            {
                bool eighth = s % 2 == 0;
                if (!eighth && section < 2) continue;
                if (fillBar && s >= 12) continue;
                bool open = section >= 1 && s == 14;
                double vel = s % 4 == 2 ? 1.0 : eighth ? 0.7 : 0.45;
                vel *= rng.Range(0.9, 1.0);
                Add(drums, At(bar, s), Drums.Hat(open, rng), 0.16 * vel);
            }

            // Toms: a rolling tribal figure that gets busier section by section.
            var toms = section switch
            {
                0 => bar % 2 == 1 ? new (int step, int tom)[] { (3, 3), (11, 3), (14, 2) } : [(3, 3), (11, 3)],
                1 => [(7, 3), (13, 2)],
                _ => [(2, 1), (7, 3), (11, 2), (13, 3)],
            };
            foreach (var (s, t) in toms) Add(drums, At(bar, s), Drums.Tom(t, 0.75, rng), 0.55);

            if (fillBar)
            {
                if (bar == 15)
                    for (int s = 8; s < 16; s++) Add(drums, At(bar, s), Drums.Snare(0.4 + 0.6 * (s - 8) / 7.0, rng), 0.5);
                else
                {
                    int[] fill = bar == 23 ? [0, 0, 1, 1, 2, 2, 3, 4] : [9, 9, 9, 9, 0, 1, 2, 3];
                    for (int s = 8; s < 16; s++)
                        if (fill[s - 8] < 9) Add(drums, At(bar, s), Drums.Tom(fill[s - 8], 0.7 + 0.3 * (s - 8) / 7.0, rng), 0.62);
                }
            }

            // Bass: one long root per bar at first, then a driving line with octave jumps.
            double root = Roots[chord];
            if (section == 0)
                Add(bass, At(bar, 0), Tones.Bass(root, 1.7, 0.8), 1.0);
            else
                foreach (var (s, semis, len) in new (int, int, int)[] { (0, 0, 2), (3, 0, 2), (6, 12, 1), (8, 0, 2), (10, 0, 1), (12, 7, 1), (14, 12, 2) })
                    Add(bass, At(bar, s), Tones.Bass(root * Math.Pow(2, semis / 12.0), len * 0.125 - 0.02, s == 0 ? 1.0 : 0.8), 1.0);

            // Arpeggio in eighths, echoed a dotted eighth later.
            if (bar >= 12)
            {
                int[] pattern = [0, 2, 1, 3, 2, 1, 3, 2];
                for (int e = 0; e < 8; e++)
                {
                    double f = Note(ChordTones[chord][pattern[e]] + 12);
                    var note = Tones.Pluck(f, e % 4 == 0 ? 1.0 : 0.75);
                    double level = bar < 16 ? 0.6 : 1.0;
                    Add(pluck, At(bar, e * 2), note, level);
                    Add(pluck, At(bar, e * 2 + 3), note, level * 0.3);
                }
            }
        }

        return (drums, bass, Drone(), pluck);
    }

    private static int At(int bar, int step) => bar * BarSamples + (int)Math.Round(step * BarSamples / 16.0, MidpointRounding.AwayFromZero);

    /// <summary>Mixes <paramref name="voice"/> in at <paramref name="start"/>, wrapping past the end of the loop.</summary>
    private static void Add(double[] buffer, int start, double[] voice, double gain)
    {
        for (int i = 0; i < voice.Length; i++) buffer[(start + i) % buffer.Length] += voice[i] * gain;
    }

    /// <summary>
    /// A on the low strings with its fifth. Every frequency is a whole number of cycles per loop
    /// (a multiple of 1/48 Hz), and the phase is taken from an exact integer count, so the last
    /// sample leads into the first as any other pair does.
    /// </summary>
    private static double[] Drone()
    {
        // One period of a sine over the whole loop: a partial of k cycles per loop reads it with stride k.
        var sine = new double[Length];
        for (int i = 0; i < Length; i++) sine[i] = Math.Sin(2 * Math.PI * i / Length);
        const int quarter = Length / 4;

        // (cycles per loop, amplitude, cycles per loop of its slow swell, phase as a fraction of a turn)
        var partials = new List<(int k, double amp, int lfo, double phase)>();
        int a1 = (int)Math.Round(55.0 * Seconds);   // A1
        int e2 = (int)Math.Round(82.5 * Seconds);   // E2, a just fifth above A1
        for (int n = 1; n <= 10; n++)
        {
            double amp = 1.0 / Math.Pow(n, 1.1);
            partials.Add((a1 * n, amp, n, n * 0.11));
            partials.Add((a1 * n + 3, amp * 0.6, n + 1, n * 0.3)); // slow beating against its neighbour
        }
        for (int n = 1; n <= 5; n++)
            partials.Add((e2 * n, 0.45 / Math.Pow(n, 1.1), 2 + n, n * 0.37));

        var result = new double[Length];
        foreach (var (k, amp, lfo, phase) in partials)
        {
            long start = (long)Math.Round(phase * Length);
            long tone = start % Length, swell = (start * 3 + quarter) % Length;
            for (int i = 0; i < Length; i++)
            {
                result[i] += amp * (0.65 + 0.35 * sine[swell]) * sine[tone];
                tone += k; if (tone >= Length) tone -= Length;
                swell += lfo; if (swell >= Length) swell -= Length;
            }
        }
        double peak = result.Max(Math.Abs);
        for (int i = 0; i < Length; i++) result[i] /= peak;
        return result;
    }
}

/// <summary>The drum kit, one synthesised hit per call.</summary>
public static class Drums
{
    private const int Sr = Wav.SampleRate;

    public static double[] Kick(double vel, Rng rng)
    {
        int n = (int)(0.5 * Sr);
        var y = new double[n];
        var click = new Svf(4000, 0.7);
        double phase = 0;
        double tune = rng.Range(0.98, 1.02);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Sr;
            double f = (46 + 115 * Math.Exp(-t / 0.032) + 60 * Math.Exp(-t / 0.005)) * tune;
            phase += 2 * Math.PI * f / Sr;
            double body = Math.Sin(phase) * Math.Exp(-t / 0.16);
            double c = click.Process(rng.Noise() * Math.Exp(-t / 0.003)).low * 0.9;
            y[i] = Math.Tanh(1.8 * (body + c)) / Math.Tanh(1.8) * vel;
        }
        return Shape(y, 0.0005, 0.02);
    }

    public static double[] Snare(double vel, Rng rng)
    {
        int n = (int)(0.35 * Sr);
        var y = new double[n];
        var band = new Svf(2600, 0.7);
        var high = new Svf(1200, 0.7);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Sr;
            double tone = 0.55 * Math.Sin(2 * Math.PI * 185 * t) * Math.Exp(-t / 0.055) + 0.3 * Math.Sin(2 * Math.PI * 330 * t) * Math.Exp(-t / 0.035);
            double noise = rng.Noise();
            double rattle = (band.Process(noise).band * 2.0 + high.Process(noise).high * 0.6) * Math.Exp(-t / 0.1);
            y[i] = (tone + rattle) * vel;
        }
        return Shape(y, 0.001, 0.03);
    }

    /// <summary>A dry stick click: a wooden knock with a short bright edge.</summary>
    public static double[] Stick(Rng rng)
    {
        int n = (int)(0.09 * Sr);
        var y = new double[n];
        var band = new Svf(1900, 2.0);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Sr;
            double knock = Math.Sin(2 * Math.PI * 820 * t) * Math.Exp(-t / 0.012);
            y[i] = (0.6 * knock + 2.5 * band.Process(rng.Noise()).band * Math.Exp(-t / 0.01));
        }
        return Shape(y, 0.0005, 0.01);
    }

    private static readonly double[] TomPitch = [165, 130, 100, 78, 62];

    /// <summary>Toms from high (0) to the floor (4), tuned like big hand drums.</summary>
    public static double[] Tom(int which, double vel, Rng rng)
    {
        int n = (int)(0.9 * Sr);
        var y = new double[n];
        var skin = new Svf(2500, 0.7);
        double f0 = TomPitch[which] * rng.Range(0.99, 1.01);
        double decay = 0.22 + 0.05 * which;
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Sr;
            double f = f0 * (1 + 0.55 * Math.Exp(-t / 0.045));
            phase += 2 * Math.PI * f / Sr;
            double body = (Math.Sin(phase) + 0.3 * Math.Sin(1.6 * phase) + 0.15 * Math.Sin(2.7 * phase)) * Math.Exp(-t / decay);
            double hit = skin.Process(rng.Noise()).low * Math.Exp(-t / 0.015) * 0.9;
            y[i] = Math.Tanh(2.2 * (body + hit)) / Math.Tanh(2.2) * vel;
        }
        return Shape(y, 0.001, 0.05);
    }

    // Inharmonic square waves, the classic recipe for a metallic cymbal colour.
    private static readonly double[] Metal = [263, 400, 421, 587, 845, 1127];

    private static double Cymbal(double t, double noise) =>
        0.5 * noise + Metal.Sum(f => Math.Sin(2 * Math.PI * f * 1.5 * t) >= 0 ? 0.12 : -0.12);

    public static double[] Hat(bool open, Rng rng)
    {
        double decay = open ? 0.16 : 0.022;
        int n = (int)((open ? 0.6 : 0.12) * Sr);
        var y = new double[n];
        var band = new Svf(9500, 1.1);
        var high = new Svf(7000, 0.7);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Sr;
            double x = Cymbal(t, rng.Noise());
            y[i] = high.Process(band.Process(x).band).high * Math.Exp(-t / decay) * 2.2;
        }
        return Shape(y, 0.0008, 0.02);
    }

    public static double[] Crash(Rng rng)
    {
        int n = (int)(2.4 * Sr);
        var y = new double[n];
        var high = new Svf(4500, 0.7);
        var band = new Svf(8000, 0.6);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Sr;
            double x = Cymbal(t * 0.93, rng.Noise());
            double hp = high.Process(x).high;
            y[i] = (hp + 0.6 * band.Process(x).band) * Math.Exp(-t / 0.65);
        }
        return Shape(y, 0.002, 0.3);
    }

    /// <summary>Short fade in and out, so no hit starts or ends on a step.</summary>
    internal static double[] Shape(double[] y, double attack, double release)
    {
        int a = Math.Max(1, (int)(attack * Sr)), r = Math.Max(1, (int)(release * Sr));
        for (int i = 0; i < a && i < y.Length; i++) y[i] *= (double)i / a;
        for (int i = 0; i < r && i < y.Length; i++) y[y.Length - 1 - i] *= (double)i / r;
        return y;
    }
}

/// <summary>Pitched voices: bass and pluck.</summary>
public static class Tones
{
    private const int Sr = Wav.SampleRate;

    public static double[] Bass(double freq, double seconds, double vel)
    {
        int hold = (int)(seconds * Sr), release = (int)(0.08 * Sr);
        var y = new double[hold + release];
        var lp = new Svf(1400, 0.8);
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / Sr;
            double p = 2 * Math.PI * freq * t;
            double x = Math.Sin(p) + 0.35 * Math.Sin(2 * p) + 0.15 * Math.Sin(3 * p);
            double env = Math.Min(1, t / 0.004) * (0.6 + 0.4 * Math.Exp(-t / 0.12));
            if (i >= hold) env *= 1 - (double)(i - hold) / release;
            y[i] = lp.Process(Math.Tanh(2.4 * x)).low * env * vel;
        }
        return y;
    }

    /// <summary>A soft bell-like pluck: two-operator FM with a quickly closing brightness.</summary>
    public static double[] Pluck(double freq, double vel)
    {
        int n = (int)(0.9 * Sr);
        var y = new double[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Sr;
            double index = 1.6 * Math.Exp(-t / 0.08);
            double x = Math.Sin(2 * Math.PI * freq * t + index * Math.Sin(2 * Math.PI * 2 * freq * t));
            y[i] = x * Math.Min(1, t / 0.003) * Math.Exp(-t / 0.28) * vel;
        }
        return Drums.Shape(y, 0, 0.05);
    }
}
