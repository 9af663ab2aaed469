/*
 * Synthesises every sound from formulas and writes each one as a WAV file into the folder the
 * tables give for audio. Write fills a dictionary from clip name to samples, adds a stock beep for
 * table names that have no recipe, then sends each entry through Wav. The clip makers return float
 * samples spaced at Rate; Notes shapes a Voice with Env for the short melodies, while Music has
 * its own note writer because its notes wrap around. Noise comes from fixed seeds, so a rerun
 * gives the same samples.
 */
namespace Zorvat.ArtTool;

/// <summary>The background music and the effects, synthesised as 16-bit mono WAV files.</summary>
public static class Sound
{
    /// <summary>
    /// Samples per second, read by the generators and the file header alike, so pitch and length
    /// survive a change. Tones have to stay below half of it, 11025 Hz.
    /// </summary>
    public const int Rate = 22050;

    public static void Write(Output o, Tables t)
    {
        var folder = t.Folder("Audios");
        // The set drops repeated names. A row without audioName makes GetProperty throw, while a
        // null name becomes empty and is filtered out below.
        var names = t.Rows("CfgGameAudio").Select(r => r.Raw.GetProperty("audioName").GetString() ?? "").ToHashSet();
        var made = new Dictionary<string, float[]>
        {
            ["BG_Music1"] = Music(),
            ["DefaultAudio"] = Blip(660, 0.12f),
            ["Click_UI"] = Click(),
            ["Take_Buildings"] = Sweep(300, 700, 0.2f, 0.5f),
            ["Get_Coin"] = Notes([(0, 988, 0.1f), (0.07f, 1319, 0.3f)], Square, 0.32f),
            ["Get_Goods"] = Notes([(0, 523, 0.12f), (0.07f, 659, 0.12f), (0.14f, 784, 0.2f)], Pluck, 0.45f),
            ["LevelUp"] = Notes([(0, 523, 0.2f), (0.12f, 659, 0.2f), (0.24f, 784, 0.2f), (0.36f, 1047, 0.8f), (0.36f, 659, 0.8f), (0.36f, 784, 0.8f)], Square, 0.22f),
            ["Click_Shelf"] = Knock(220, 0.12f),
            ["Click_Farmland"] = Rustle(),
            ["Click_Accelerate"] = Mix(Sweep(400, 1400, 0.35f, 0.35f), Notes([(0.25f, 1568, 0.25f), (0.32f, 2093, 0.25f)], Sine, 0.25f)),
            ["Get_Upgrade"] = Notes([(0, 659, 0.25f), (0.1f, 784, 0.25f), (0.2f, 988, 0.25f), (0.3f, 1319, 0.6f)], Sine, 0.4f),
        };
        // The filter looks into made while the loop adds to it; that works because the loop walks
        // names, not made.
        foreach (var n in names.Where(n => n.Length > 0 && !made.ContainsKey(n)))
            made[n] = Blip(660, 0.12f);
        foreach (var (name, samples) in made)
            o.Bytes($"{folder}/{name}.wav", Wav(samples));
    }

    /// <summary>
    /// Phase counts whole cycles, not radians: 1.0 is one full period, so callers pass hz * t or a
    /// running sum.
    /// </summary>
    private delegate float Voice(float phase);
    private static float Sine(float p) => MathF.Sin(p * MathF.Tau);
    /// <summary>A soft square: a few odd harmonics only.</summary>
    private static float Square(float p) => (MathF.Sin(p * MathF.Tau) + MathF.Sin(3 * p * MathF.Tau) / 3 + MathF.Sin(5 * p * MathF.Tau) / 5) * 0.8f;
    private static float Pluck(float p) => MathF.Sin(p * MathF.Tau) * 0.7f + MathF.Sin(2 * p * MathF.Tau) * 0.3f;
    /// <summary>
    /// The folded phase lies between -0.5 and 0.5, giving 1 at p = 0, 0 at 0.25 and -1 at 0.5. It
    /// starts at its peak, so it needs an attack ramp to avoid a click.
    /// </summary>
    private static float Triangle(float p) => 1 - 4 * MathF.Abs(p - MathF.Floor(p + 0.5f));

    /// <summary>
    /// Volume from 0 to 1 at time t. With len 0.1 and release 0.06, t = 0.07 gives (0.1 - 0.07) /
    /// 0.06 = 0.5. Where attack and release overlap, the two ramps multiply.
    /// </summary>
    private static float Env(float t, float len, float attack = 0.005f, float release = 0.05f)
    {
        if (t < 0 || t > len) return 0;
        var a = t < attack ? t / attack : 1;
        var r = t > len - release ? (len - t) / release : 1;
        return a * r;
    }

    private static float[] Notes((float at, float hz, float len)[] notes, Voice v, float gain)
    {
        // The buffer ends 0.02 s after the last note stops, whatever the order of the notes. An
        // empty list makes Max throw.
        var end = notes.Max(n => n.at + n.len) + 0.02f;
        var s = new float[(int)(end * Rate)];
        foreach (var (at, hz, len) in notes)
        {
            var start = (int)(at * Rate);
            var n = (int)(len * Rate);
            for (var i = 0; i < n && start + i < s.Length; i++)
            {
                var t = i / (float)Rate;
                // Adding lets notes that share a start time sound as a chord; nothing limits the
                // sum here, so gain must allow for it.
                s[start + i] += v(hz * t) * Env(t, len, 0.004f, len * 0.6f) * MathF.Exp(-t * 3) * gain;
            }
        }
        return s;
    }

    private static float[] Blip(float hz, float len) => Notes([(0, hz, len)], Sine, 0.4f);

    private static float[] Click()
    {
        var s = new float[(int)(0.06f * Rate)];
        float ph = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            // The pitch falls from 1200 Hz to 660 Hz over 0.06 s. Phase is summed step by step
            // because multiplying the current pitch by t would make it fall twice as fast.
            ph += (1200 - 9000 * t) / Rate;
            s[i] = Sine(ph) * MathF.Exp(-t * 70) * 0.5f;
        }
        return s;
    }

    private static float[] Sweep(float from, float to, float len, float gain)
    {
        var s = new float[(int)(len * Rate)];
        float ph = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            // Summed phase again, with pitch moving linearly: 300 to 700 Hz over 0.2 s passes 500
            // Hz at 0.1 s.
            ph += (from + (to - from) * t / len) / Rate;
            s[i] = Triangle(ph) * Env(t, len, 0.01f, len * 0.5f) * gain;
        }
        return s;
    }

    private static float[] Knock(float hz, float len)
    {
        var rnd = new Random(3);
        var s = new float[(int)(len * Rate)];
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            // The noise fades with both exponentials, so it is gone long before the tone and
            // colours only the start.
            s[i] = (Sine(hz * t) * 0.8f + ((float)rnd.NextDouble() * 2 - 1) * 0.25f * MathF.Exp(-t * 120)) * MathF.Exp(-t * 40) * 0.6f;
        }
        return s;
    }

    private static float[] Rustle()
    {
        var rnd = new Random(5);
        var s = new float[(int)(0.18f * Rate)];
        float lp = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            // A simple low-pass filter: each sample moves a quarter of the way to a new random
            // value, which dulls the hiss. lp must carry over between samples.
            lp += (((float)rnd.NextDouble() * 2 - 1) - lp) * 0.25f;
            s[i] = (lp * 0.6f + Pluck(392 * t) * 0.35f) * MathF.Exp(-t * 22) * 0.6f;
        }
        return s;
    }

    /// <summary>
    /// The shorter clip counts as silence past its end.
    /// </summary>
    private static float[] Mix(float[] a, float[] b)
    {
        var s = new float[Math.Max(a.Length, b.Length)];
        for (var i = 0; i < s.Length; i++) s[i] = (i < a.Length ? a[i] : 0) + (i < b.Length ? b[i] : 0);
        return s;
    }

    /// <summary>
    /// A 32 second loop at 120 beats a minute: pad chords, bass, a plucked arpeggio and a simple tune.
    /// Every note is written around a ring buffer of exactly the loop's length, so tails that ring past
    /// the end land at the start and the loop point is seamless.
    /// </summary>
    public static float[] Music()
    {
        const float beat = 0.5f;
        const int bars = 16;
        var len = (int)(bars * 4 * beat * Rate);
        var s = new float[len];

        // Holds for dur, then fades over release. The last pad starts at 30 s and rings 2.5 s, so
        // its final 0.5 s lands at the start of the buffer.
        void Note(float at, float hz, float dur, Voice v, float gain, float attack, float release, float decay = 0)
        {
            var start = (int)(at * Rate);
            var n = (int)((dur + release) * Rate);
            for (var i = 0; i < n; i++)
            {
                var t = i / (float)Rate;
                var a = t < attack ? t / attack : 1;
                var r = t > dur ? MathF.Max(0, 1 - (t - dur) / release) : 1;
                var d = decay > 0 ? MathF.Exp(-t * decay) : 1;
                s[(start + i) % len] += v(hz * t) * a * r * d * gain;
            }
        }

        static float Hz(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);
        // C G Am F | C F G C, twice, the second time with the tune an octave up in places
        int[][] chords = [[60, 64, 67], [55, 59, 62], [57, 60, 64], [53, 57, 60], [60, 64, 67], [53, 57, 60], [55, 59, 62], [60, 64, 67]];
        // MIDI note numbers, with -1 for a rest. Two entries a bar make 32 entries span the 16
        // bars.
        int[] tune = [76, 74, 72, 74, 76, 76, 76, -1, 74, 74, 74, -1, 76, 79, 79, -1, 76, 74, 72, 74, 76, 76, 76, 72, 74, 74, 76, 74, 72, -1, -1, -1];
        for (var bar = 0; bar < bars; bar++)
        {
            var ch = chords[bar % chords.Length];
            var t0 = bar * 4 * beat;
            foreach (var m in ch) Note(t0, Hz(m), 4 * beat - 0.1f, Sine, 0.05f, 0.25f, 0.6f);
            Note(t0, Hz(ch[0] - 24), beat * 1.6f, Triangle, 0.16f, 0.01f, 0.2f, 1.5f);
            Note(t0 + 2 * beat, Hz(ch[0] - 24 + 7), beat * 1.6f, Triangle, 0.13f, 0.01f, 0.2f, 1.5f);
            for (var e = 0; e < 8; e++)
            {
                // Walks the three chord notes and lifts every fourth step an octave: for 60, 64,
                // 67 the bar runs 60, 64, 67, 72, 64, 67, 60, 76 before the further octave added
                // below.
                var m = ch[e % 3] + (e % 4 == 3 ? 12 : 0);
                Note(t0 + e * beat / 2, Hz(m + 12), 0.08f, Square, 0.035f, 0.004f, 0.25f, 6);
            }
            // the tune: two notes a bar, every bar of the second half
            for (var q = 0; q < 2; q++)
            {
                var idx = (bar * 2 + q) % tune.Length;
                var m = tune[idx];
                // The melody stays out of the first four bars, so it enters at 8 s with tune[8].
                if (m < 0 || bar < 4) continue;
                Note(t0 + q * 2 * beat, Hz(m), 2 * beat - 0.15f, v => Sine(v) * 0.8f + Sine(v * 2) * 0.2f, 0.09f, 0.02f, 0.3f, 0.8f);
            }
        }
        // gentle limiter, then bring the peak to a comfortable level
        for (var i = 0; i < len; i++) s[i] = MathF.Tanh(s[i] * 1.2f);
        var peak = s.Max(MathF.Abs);
        // A silent buffer has peak 0 and is left alone, which avoids dividing by zero.
        if (peak > 0) for (var i = 0; i < len; i++) s[i] *= 0.7f / peak;
        return s;
    }

    public static byte[] Wav(float[] samples)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        var data = samples.Length * 2;
        // Tags go out as byte arrays because BinaryWriter puts a length before a string. The size
        // field counts what follows it: 36 header bytes plus the data.
        w.Write("RIFF"u8.ToArray()); w.Write(36 + data); w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(data);
        // Clamping comes before the cast, so a sample beyond 1 flattens at full volume and does
        // not wrap to the opposite sign.
        foreach (var v in samples) w.Write((short)Math.Clamp(MathF.Round(v * 32767), -32768, 32767));
        w.Flush();
        return ms.ToArray();
    }
}
