namespace AssetForge.Audio;

/// <summary>The two play sounds: the bow's release and an arrow striking the arc.</summary>
public static class Effects
{
    private const int Sr = Wav.SampleRate;

    /// <summary>String twang and the hiss of the arrow leaving, 0.42 s.</summary>
    public static double[] ArrowFire()
    {
        var rng = new Rng(0xF1E);
        int n = (int)(0.42 * Sr);
        var y = new double[n];
        var air = new Svf(900, 1.4);
        var thump = new Svf(1500, 1.0);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Sr;
            // The string: a low pluck whose pitch settles as it stops vibrating.
            double f = 98 * (1 + 0.25 * Math.Exp(-t / 0.02));
            phase += 2 * Math.PI * f / Sr;
            double twang = (Math.Sin(phase) + 0.4 * Math.Sin(3 * phase) + 0.2 * Math.Sin(5 * phase)) * Math.Exp(-t / 0.07);
            // The arrow: noise through a band that sweeps up as it speeds away, swelling then fading.
            air.Set(900 + 2600 * Math.Min(1, t / 0.25), 1.4);
            double swell = Math.Pow(Math.Min(1, t / 0.06), 2) * Math.Exp(-Math.Max(0, t - 0.06) / 0.09);
            double noise = rng.Noise();
            double whoosh = air.Process(noise).band * swell * 1.6;
            double knock = thump.Process(noise).band * Math.Exp(-t / 0.008) * 1.2;
            y[i] = 0.55 * twang + whoosh + knock;
        }
        Drums.Shape(y, 0.0005, 0.06);
        Wav.Normalize(y, -1.5);
        return y;
    }

    /// <summary>A dull thud with a woody crack and a short ring, 0.34 s.</summary>
    public static double[] ArrowHit()
    {
        var rng = new Rng(0x417);
        int n = (int)(0.34 * Sr);
        var y = new double[n];
        var crack = new Svf(2300, 1.2);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Sr;
            double f = 55 + 95 * Math.Exp(-t / 0.025);
            phase += 2 * Math.PI * f / Sr;
            double thud = Math.Sin(phase) * Math.Exp(-t / 0.07);
            double splinter = crack.Process(rng.Noise()).band * Math.Exp(-t / 0.018) * 2.0;
            double ring = (Math.Sin(2 * Math.PI * 430 * t) + 0.5 * Math.Sin(2 * Math.PI * 1130 * t)) * Math.Exp(-t / 0.06) * 0.25;
            y[i] = Math.Tanh(1.5 * (thud + splinter + ring));
        }
        Drums.Shape(y, 0.0003, 0.05);
        Wav.Normalize(y, -1.5);
        return y;
    }
}
