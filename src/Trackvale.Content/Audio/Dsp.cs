namespace Trackvale.Content;

/// <summary>Small building blocks for the synthesised sounds: noise, filters, envelopes, oscillators, loops.</summary>
internal static class Dsp
{
    public const int Rate = SoundBank.Frequency;
    public const float Tau = MathF.Tau;

    public static int Frames(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>Equal-tempered pitch of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Rises in <paramref name="attack"/> seconds, then decays exponentially with time constant <paramref name="decay"/>.</summary>
    public static float Perc(float t, float attack, float decay) =>
        t < 0f ? 0f : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>Attack, decay to sustain, hold until <paramref name="gate"/>, then release.</summary>
    public static float Adsr(float t, float a, float d, float s, float r, float gate)
    {
        if (t < 0f) return 0f;
        float level;
        if (t < a) level = t / a;
        else if (t < a + d) level = 1f - (1f - s) * ((t - a) / d);
        else level = s;
        if (t <= gate) return level;
        var held = gate < a ? gate / a : gate < a + d ? 1f - (1f - s) * ((gate - a) / d) : s;
        var k = 1f - (t - gate) / r;
        return k <= 0f ? 0f : held * k;
    }

    /// <summary>Band-limited-enough sawtooth (polyBLEP) for a phase in cycles and an increment per sample.</summary>
    public static float Saw(double phase, double inc)
    {
        var p = (float)(phase - Math.Floor(phase));
        return 2f * p - 1f - Blep(p, (float)inc);
    }

    public static float Square(double phase, double inc, float width = 0.5f)
    {
        var p = (float)(phase - Math.Floor(phase));
        var q = p + 1f - width;
        q -= MathF.Floor(q);
        var v = p < width ? 1f : -1f;
        return v + Blep(p, (float)inc) - Blep(q, (float)inc);
    }

    public static float Triangle(double phase)
    {
        var p = (float)(phase - Math.Floor(phase));
        return p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
    }

    public static float Sine(double phase) => MathF.Sin((float)((phase - Math.Floor(phase)) * Tau));

    private static float Blep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] x, float peak = 0.9f)
    {
        var m = 0f;
        foreach (var v in x) m = MathF.Max(m, MathF.Abs(v));
        if (m <= 1e-9f) return x;
        var k = peak / m;
        for (var i = 0; i < x.Length; i++) x[i] *= k;
        return x;
    }

    /// <summary>Short fades at both ends so a one-shot neither starts nor stops with a click.</summary>
    public static float[] Declick(float[] x, float fadeInSeconds = 0.002f, float fadeOutSeconds = 0.01f)
    {
        var a = Math.Min(x.Length / 2, Frames(fadeInSeconds));
        var b = Math.Min(x.Length / 2, Frames(fadeOutSeconds));
        for (var i = 0; i < a; i++) x[i] *= i / (float)a;
        for (var i = 0; i < b; i++) x[x.Length - 1 - i] *= i / (float)b;
        return x;
    }

    /// <summary>
    /// Turns <paramref name="x"/> (a loop of <paramref name="loopFrames"/> followed by at least as many extra frames as the
    /// crossfade) into a seamless loop: its head is blended with what followed its end.
    /// </summary>
    public static float[] CrossfadeLoop(float[] x, int loopFrames, int fadeFrames)
    {
        var y = new float[loopFrames];
        Array.Copy(x, y, loopFrames);
        for (var i = 0; i < fadeFrames; i++)
        {
            var w = i / (float)fadeFrames;
            var gIn = MathF.Sin(w * MathF.PI * 0.5f);
            var gOut = MathF.Cos(w * MathF.PI * 0.5f);
            y[i] = x[i] * gIn + x[loopFrames + i] * gOut;
        }
        return y;
    }

    public static float SoftClip(float x) => MathF.Tanh(x);
}

/// <summary>Repeatable white noise in −1..1.</summary>
internal struct Noise(uint seed)
{
    private uint _s = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        _s ^= _s << 13;
        _s ^= _s >> 17;
        _s ^= _s << 5;
        return (_s >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>0..1.</summary>
    public float Unit() => (Next() + 1f) * 0.5f;
}

/// <summary>One-pole low-pass: a gentle roll-off above the cutoff.</summary>
internal struct OnePole
{
    private float _z, _cutoff, _a;

    public float LowPass(float x, float cutoffHz)
    {
        if (cutoffHz != _cutoff)
        {
            _cutoff = cutoffHz;
            _a = 1f - MathF.Exp(-Dsp.Tau * MathF.Min(cutoffHz, Dsp.Rate * 0.45f) / Dsp.Rate);
        }
        _z += _a * (x - _z);
        return _z;
    }

    public float HighPass(float x, float cutoffHz) => x - LowPass(x, cutoffHz);
}

/// <summary>State-variable filter (Chamberlin, oversampled twice) with resonance: low, band and high outputs.</summary>
internal struct Svf
{
    private float _low, _band, _cutoff, _f;
    public float Low, Band, High;

    public void Run(float x, float cutoffHz, float q)
    {
        if (cutoffHz != _cutoff)
        {
            _cutoff = cutoffHz;
            _f = 2f * MathF.Sin(MathF.PI * MathF.Min(cutoffHz, Dsp.Rate * 0.2f) / (2f * Dsp.Rate));
        }
        var f = _f;
        var damp = 1f / MathF.Max(0.5f, q);
        for (var k = 0; k < 2; k++)
        {
            _low += f * _band;
            var high = x - _low - damp * _band;
            _band += f * high;
            High = high;
        }
        Low = _low;
        Band = _band;
    }
}
