namespace Smashyard.Game.Content.Audio;

/// <summary>A state-variable filter (trapezoidal form): stable under fast cutoff sweeps, gives low, band and high pass.</summary>
internal struct Svf
{
    private float ic1, ic2;
    private float cachedCutoff, cachedQ, a1, a2, a3, k;

    public float Low, Band, High;

    public void Process(float x, float cutoff, float q, float rate)
    {
        float fc = Math.Clamp(cutoff, 10f, rate * 0.45f);
        // the tangent is the costly part: sweeps slower than 0.2 % per sample reuse the last coefficients
        if (q != cachedQ || MathF.Abs(fc - cachedCutoff) > cachedCutoff * 0.002f)
        {
            cachedCutoff = fc;
            cachedQ = q;
            float g = MathF.Tan(MathF.PI * fc / rate);
            k = 1f / MathF.Max(q, 0.05f);
            a1 = 1f / (1f + g * (g + k));
            a2 = g * a1;
            a3 = g * a2;
        }
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        Low = v2;
        Band = v1;
        High = x - k * v1 - v2;
    }

    public float LowPass(float x, float cutoff, float q, float rate) { Process(x, cutoff, q, rate); return Low; }
    public float BandPass(float x, float cutoff, float q, float rate) { Process(x, cutoff, q, rate); return Band; }
    public float HighPass(float x, float cutoff, float q, float rate) { Process(x, cutoff, q, rate); return High; }
}
