/*
 * Takes a recipe through rendering, clean-up and level to 16-bit samples. Loops and one-shots part
 * ways after rendering: a loop folds its tail onto its start and loses only its mean, while a
 * one-shot is cut, trimmed, filtered and faded. Both end in Quantize, which sets the final level,
 * so it has to come last. Buffers are interleaved, and some steps change them in place while
 * others return a new array.
 */
namespace Quiver.Content.Audio;

/// <summary>Renders a recipe to 16-bit samples: layers or score, loop folding, DC removal, edge fades, peak level.</summary>
public static class Mastering
{
    /// <summary>Seconds of ringing out rendered past a loop's end and folded onto its start.</summary>
    private const float LoopTail = 4f;

    public static short[] Render(SoundRecipe r)
    {
        int ch = r.Channels, rate = r.Rate;
        float[] buf;
        int loopFrames = 0;
        if (r.Music is { } music)
        {
            buf = Composer.Render(music, rate, ch, LoopTail, r.Seed);
            if (r.Loop) loopFrames = Composer.TotalFrames(music, rate);
            else buf = AddLayers(r, buf);
        }
        else buf = AddLayers(r, null);
        if (r.Loop)
        {
            // Zero means no piece set the length, so the recipe's own length is used.
            if (loopFrames == 0) loopFrames = (int)MathF.Round(r.Length * rate);
            buf = Fold(buf, ch, loopFrames);
            // Subtracting a constant leaves the seam as it was; a filter starting from rest would
            // treat the two sides differently.
            RemoveMean(buf, ch);
        }
        else
        {
            if (r.Length > 0f) Array.Resize(ref buf, (int)MathF.Round(r.Length * rate) * ch);
            // Trimming comes before the fade so that the fade falls on the audible end, and the
            // filter before it so that both ends finish at zero.
            buf = TrimSilence(buf, ch);
            BlockDc(buf, ch);
            Fade(buf, ch, rate);
        }
        return Quantize(buf, r.Peak);
    }

    private static float[] AddLayers(SoundRecipe r, float[]? into)
    {
        float end = 0f;
        foreach (var l in r.Layers) end = MathF.Max(end, l.Start + l.Env!.End);
        if (r.Loop) end = MathF.Max(end, r.Length + LoopTail);
        int frames = (int)MathF.Ceiling(end * r.Rate) + 1;
        var buf = into ?? new float[frames * r.Channels];
        // Only grows the buffer, so a piece longer than its layers keeps its tail. Resizing may
        // replace the array, so callers must use the returned one.
        if (buf.Length < frames * r.Channels) Array.Resize(ref buf, frames * r.Channels);
        var rng = new Rng(r.Seed);
        foreach (var l in r.Layers)
            Synth.Render(buf, r.Channels, r.Rate, (int)(l.Start * r.Rate), l, l.Freq ?? Curve.Constant(0f), l.Env!, 1f, rng);
        return buf;
    }

    /// <summary>Adds everything past the loop's end onto its start, so the tails of the last notes ring over the seam.</summary>
    private static float[] Fold(float[] buf, int ch, int frames)
    {
        var loop = new float[frames * ch];
        // The modulo wraps as often as needed: a 1 s loop with 4 s of tail is stacked five deep.
        // Whole frames keep each channel in its place.
        for (int i = 0; i < buf.Length; i++) loop[i % loop.Length] += buf[i];
        return loop;
    }

    private static void RemoveMean(float[] buf, int ch)
    {
        for (int c = 0; c < ch; c++)
        {
            double sum = 0;
            for (int i = c; i < buf.Length; i += ch) sum += buf[i];
            float mean = (float)(sum / (buf.Length / ch));
            for (int i = c; i < buf.Length; i += ch) buf[i] -= mean;
        }
    }

    /// <summary>A one-pole high-pass at about 15 Hz.</summary>
    private static void BlockDc(float[] buf, int ch)
    {
        for (int c = 0; c < ch; c++)
        {
            float x1 = 0f, y1 = 0f;
            for (int i = c; i < buf.Length; i += ch)
            {
                // The fixed coefficient ties the cutoff to the sample rate: about 15 Hz at 24000
                // and 30 Hz at 48000.
                float y = buf[i] - x1 + 0.996f * y1;
                x1 = buf[i];
                buf[i] = y1 = y;
            }
        }
    }

    private static float[] TrimSilence(float[] buf, int ch)
    {
        float peak = 0f;
        foreach (var v in buf) peak = MathF.Max(peak, MathF.Abs(v));
        // The threshold is a thousandth of the peak, or -60 dB. In a fully silent buffer nothing
        // is below zero, so nothing is trimmed.
        int last = buf.Length - 1;
        while (last > 0 && MathF.Abs(buf[last]) < peak * 1e-3f) last--;
        int frames = last / ch + 1;
        if (frames * ch < buf.Length) Array.Resize(ref buf, frames * ch);
        return buf;
    }

    /// <summary>2 ms fades at both ends so a one-shot never starts or stops with a click.</summary>
    private static void Fade(float[] buf, int ch, int rate)
    {
        // At 48000 this is 96 frames; the half-length limit keeps the two fades from overlapping
        // in very short clips.
        int frames = buf.Length / ch, n = Math.Min(frames / 2, rate / 500);
        for (int f = 0; f < n; f++)
        {
            float g = f / (float)n;
            for (int c = 0; c < ch; c++)
            {
                buf[f * ch + c] *= g;
                buf[(frames - 1 - f) * ch + c] *= g;
            }
        }
    }

    private static short[] Quantize(float[] buf, float peak)
    {
        float max = 0f;
        foreach (var v in buf) max = MathF.Max(max, MathF.Abs(v));
        // One gain for all channels keeps the stereo balance. Near-silence gets gain 0 instead of
        // a division by almost nothing.
        float gain = max > 1e-9f ? peak / max : 0f;
        var s = new short[buf.Length];
        for (int i = 0; i < s.Length; i++) s[i] = (short)Math.Clamp(MathF.Round(buf[i] * gain * 32767f), -32767f, 32767f);
        return s;
    }
}
