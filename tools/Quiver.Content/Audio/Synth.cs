namespace Quiver.Content.Audio;

public enum Wave { Sine, Triangle, Square, Saw, Noise }
public enum FilterMode { None, LowPass, HighPass, BandPass }

/// <summary>One synthesised voice: an oscillator through an envelope and a filter.</summary>
public sealed class VoiceLayer
{
    public Wave Wave = Wave.Sine;
    /// <summary>Seconds after the sound (or note) starts.</summary>
    public float Start;
    /// <summary>Pitch in Hz over the layer's time; null in an instrument means the note's pitch.</summary>
    public Curve? Freq;
    /// <summary>Pitch multiple of the note (instrument layers only): 2 is an octave up.</summary>
    public float Ratio = 1f;
    /// <summary>Amplitude over the layer's time; null in an instrument means the note's ADSR.</summary>
    public Curve? Env;
    public float Gain = 1f;
    /// <summary>Pulse width of the square wave, 0 to 1.</summary>
    public float Duty = 0.5f;
    public FilterMode Filter;
    public Curve? Cutoff;
    public float Q = 0.7f;
    /// <summary>Vibrato rate in Hz and depth in semitones.</summary>
    public float VibratoRate, VibratoDepth;
    /// <summary>Frequency modulation by a sine at <see cref="FmRatio"/> times the pitch, with this index.</summary>
    public float FmRatio, FmIndex;
    /// <summary>Soft saturation amount; 0 is clean.</summary>
    public float Drive;
    /// <summary>-1 left to 1 right.</summary>
    public float Pan;
    /// <summary>Voices spread by <see cref="Detune"/> cents, for width.</summary>
    public int Unison = 1;
    public float Detune;
    /// <summary>Amplitude tremolo rate (Hz) and depth (0 to 1).</summary>
    public float TremoloRate, TremoloDepth;
}

/// <summary>Renders voices into a float buffer of interleaved frames.</summary>
public static class Synth
{
    /// <summary>
    /// Adds one voice to <paramref name="buffer"/> starting at frame <paramref name="startFrame"/>.
    /// <paramref name="freq"/> and <paramref name="env"/> override the layer's own when it has none.
    /// </summary>
    public static void Render(float[] buffer, int channels, int rate, int startFrame, VoiceLayer layer,
        Curve freq, Curve env, float gain, Rng rng)
    {
        int frames = buffer.Length / channels;
        int length = (int)MathF.Ceiling(env.End * rate) + 1;
        float panL = MathF.Cos((layer.Pan + 1f) * MathF.PI / 4f), panR = MathF.Sin((layer.Pan + 1f) * MathF.PI / 4f);
        if (channels == 1) panL = panR = 1f;
        int unison = Math.Max(1, layer.Unison);
        var phase = new double[unison];
        var detune = new float[unison];
        for (int u = 0; u < unison; u++)
            detune[u] = unison > 1 ? MathF.Pow(2f, layer.Detune * (u / (float)(unison - 1) - 0.5f) * 2f / 1200f) : 1f;
        for (int u = 0; u < unison; u++) phase[u] = unison > 1 ? rng.NextFloat() : 0.0;
        double fmPhase = 0;
        // state-variable filter (topology-preserving form)
        float ic1 = 0f, ic2 = 0f;
        float dt = 1f / rate;
        float noiseHold = 0f;
        gain *= layer.Gain / MathF.Sqrt(unison);
        for (int i = 0; i < length; i++)
        {
            int f = startFrame + i;
            if (f >= frames) break;
            float t = i * dt;
            float a = env.At(t);
            float hz = freq.At(t);
            if (layer.VibratoDepth != 0f)
                hz *= MathF.Pow(2f, layer.VibratoDepth / 12f * MathF.Sin(2f * MathF.PI * layer.VibratoRate * t));
            float fm = 0f;
            if (layer.FmIndex != 0f)
            {
                fmPhase += hz * layer.FmRatio * dt;
                fm = layer.FmIndex * MathF.Sin((float)(2.0 * Math.PI * fmPhase));
            }
            float s = 0f;
            for (int u = 0; u < unison; u++)
            {
                float uhz = hz * detune[u];
                phase[u] += uhz * dt;
                if (phase[u] >= 1.0) phase[u] -= Math.Floor(phase[u]);
                float p = (float)phase[u] + fm / (2f * MathF.PI);
                p -= MathF.Floor(p);
                s += layer.Wave switch
                {
                    Wave.Sine => MathF.Sin(2f * MathF.PI * p),
                    Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                    Wave.Square => (p < layer.Duty ? 1f : -1f) + Blep(p, uhz * dt) - Blep(Frac(p + 1f - layer.Duty), uhz * dt),
                    Wave.Saw => 2f * p - 1f - Blep(p, uhz * dt),
                    _ => Noise(rng, uhz, rate, ref noiseHold),
                };
            }
            if (layer.Filter != FilterMode.None)
            {
                float fc = Math.Clamp(layer.Cutoff!.At(t), 20f, rate * 0.45f);
                float g = MathF.Tan(MathF.PI * fc / rate);
                float k = 1f / MathF.Max(layer.Q, 0.05f);
                float a1 = 1f / (1f + g * (g + k)), a2 = g * a1, a3 = g * a2;
                float v3 = s - ic2;
                float v1 = a1 * ic1 + a2 * v3;
                float v2 = ic2 + a2 * ic1 + a3 * v3;
                ic1 = 2f * v1 - ic1;
                ic2 = 2f * v2 - ic2;
                s = layer.Filter switch
                {
                    FilterMode.LowPass => v2,
                    FilterMode.BandPass => v1 * k,
                    _ => s - k * v1 - v2,
                };
            }
            if (layer.Drive > 0f) s = MathF.Tanh(s * (1f + layer.Drive)) / MathF.Tanh(1f + layer.Drive);
            if (layer.TremoloDepth > 0f) s *= 1f - layer.TremoloDepth * 0.5f * (1f + MathF.Sin(2f * MathF.PI * layer.TremoloRate * t));
            s *= a * gain;
            if (channels == 1) buffer[f] += s;
            else
            {
                buffer[f * 2] += s * panL;
                buffer[f * 2 + 1] += s * panR;
            }
        }
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    /// <summary>Band-limited step correction at a wave's jumps (polynomial BLEP), so bright waves do not alias.</summary>
    private static float Blep(float p, float dp)
    {
        if (dp <= 0f) return 0f;
        if (p < dp)
        {
            float x = p / dp;
            return x + x - x * x - 1f;
        }
        if (p > 1f - dp)
        {
            float x = (p - 1f) / dp;
            return x * x + x + x + 1f;
        }
        return 0f;
    }

    /// <summary>White noise, or sample-and-hold noise at the layer's pitch when one is given (grit, rumble).</summary>
    private static float Noise(Rng rng, float hz, int rate, ref float hold)
    {
        if (hz <= 0f || hz >= rate * 0.5f || rng.NextFloat() < hz / rate) hold = rng.NextSigned();
        return hold;
    }
}
