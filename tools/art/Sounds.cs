namespace WordSearch.Art;

/// <summary>A mono sound being synthesized: float samples that notes are added into.</summary>
public sealed class Synth
{
    private readonly float[] _s;

    public Synth(float seconds, int rate = 44100)
    {
        Rate = rate;
        _s = new float[(int)(seconds * rate)];
    }

    public int Rate { get; }
    public int Length => _s.Length;

    /// <summary>
    /// Adds a tone: partials of a base frequency (gliding from <paramref name="freq"/> to
    /// <paramref name="freqEnd"/>), a short attack and an exponential decay (time constant
    /// <paramref name="decay"/> seconds; higher partials die away faster). With
    /// <paramref name="wrap"/> a tail that runs past the end continues at the start (loops).
    /// </summary>
    public void Tone(float start, float length, float freq, float amp, float attack = 0.004f, float decay = 0.3f,
        float? freqEnd = null, float[]? partials = null, bool wrap = false)
    {
        partials ??= [1f];
        float f1 = freqEnd ?? freq;
        int i0 = (int)(start * Rate), n = (int)(length * Rate);
        var phase = new double[partials.Length];
        for (int k = 0; k < n; k++)
        {
            int i = i0 + k;
            if (i >= _s.Length) { if (!wrap) break; i %= _s.Length; }
            float t = k / (float)Rate;
            float f = freq * MathF.Pow(f1 / freq, Math.Clamp(t / length, 0f, 1f));
            float env = (t < attack ? t / attack : 1f) * MathF.Exp(-t / decay);
            // a short fade at the very end so no tone stops with a click
            float tail = Math.Clamp((length - t) / 0.01f, 0f, 1f);
            double sum = 0;
            for (int p = 0; p < partials.Length; p++)
            {
                phase[p] += 2 * Math.PI * f * (p + 1) / Rate;
                float pd = MathF.Exp(-t * p * 3f / MathF.Max(decay * 4, 0.05f));
                sum += Math.Sin(phase[p]) * partials[p] * pd;
            }
            _s[i] += (float)(sum * amp * env * tail);
        }
    }

    /// <summary>A bell-like note: slightly inharmonic partials with a quick shimmer.</summary>
    public void Bell(float start, float freq, float amp, float decay = 0.45f, bool wrap = false)
    {
        Tone(start, decay * 5, freq, amp, 0.002f, decay, partials: [1f, 0f, 0f, 0f], wrap: wrap);
        Tone(start, decay * 3, freq * 2.01f, amp * 0.35f, 0.002f, decay * 0.6f, wrap: wrap);
        Tone(start, decay * 2, freq * 3.02f, amp * 0.12f, 0.002f, decay * 0.35f, wrap: wrap);
    }

    /// <summary>Low-passed noise with a swell and a fade (a soft whoosh or the body of a click).</summary>
    public void Noise(float start, float length, float amp, float cutoff, int seed, float attack = 0.002f)
    {
        var rnd = new Random(seed);
        float a = 1 - MathF.Exp(-2 * MathF.PI * cutoff / Rate), y = 0;
        int i0 = (int)(start * Rate), n = (int)(length * Rate);
        for (int k = 0; k < n && i0 + k < _s.Length; k++)
        {
            float t = k / (float)Rate;
            y += a * ((float)(rnd.NextDouble() * 2 - 1) - y);
            float env = MathF.Min(1f, t / attack) * MathF.Max(0f, 1f - t / length);
            _s[i0 + k] += y * amp * env * env;
        }
    }

    /// <summary>Scales to a peak level, with a few milliseconds of fade in and out.</summary>
    public short[] Finish(float peak = 0.7f, bool fadeEdges = true)
    {
        float max = 1e-6f;
        foreach (var v in _s) max = MathF.Max(max, MathF.Abs(v));
        float g = peak / max;
        int fade = fadeEdges ? Rate / 400 : 0;
        var pcm = new short[_s.Length];
        for (int i = 0; i < _s.Length; i++)
        {
            float v = _s[i] * g;
            if (i < fade) v *= i / (float)fade;
            if (_s.Length - 1 - i < fade) v *= (_s.Length - 1 - i) / (float)fade;
            pcm[i] = (short)Math.Clamp(MathF.Round(v * 32767f), -32768, 32767);
        }
        return pcm;
    }
}

/// <summary>One sound file: 16-bit mono PCM WAV.</summary>
public sealed record SoundFile(string Name, int Rate, short[] Samples)
{
    public void Save(string folder)
    {
        using var w = new BinaryWriter(File.Create(Path.Combine(folder, Name + ".wav")));
        int bytes = Samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (var s in Samples) w.Write(s);
    }
}

/// <summary>
/// The game's sounds: soft clicks for taps, bell chimes for found words and rewards, a low
/// muted tone for a wrong word, and a calm looping music track.
/// </summary>
public static class Sounds
{
    // equal-tempered note frequencies
    private static float N(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
    private const int C4 = 60, D4 = 62, E4 = 64, F4 = 65, G4 = 67, A4 = 69, B4 = 71;

    public static IEnumerable<SoundFile> All() =>
    [
        Click("btndown", 620, 0.05f, 1), Click("click", 1150, 0.035f, 2), BackClick(),
        LetterClick(), RightWord(), RightWordLast(), WrongWord(), TipSucceed(), GetDiamond(),
        ThemeUnlock(), EnterBoard(), WinBoard(), ProgressBar(), Music(),
    ];

    private static SoundFile Make(string name, Synth s, float peak = 0.7f) => new(name, s.Rate, s.Finish(peak));

    /// <summary>A short rounded click: a falling sine blip on a breath of noise.</summary>
    private static SoundFile Click(string name, float freq, float length, int seed)
    {
        var s = new Synth(length + 0.03f);
        s.Tone(0, length, freq, 1f, 0.001f, length / 3, freqEnd: freq * 0.6f);
        s.Noise(0, 0.012f, 0.35f, 3500, seed);
        return Make(name, s, 0.55f);
    }

    private static SoundFile BackClick()
    {
        var s = new Synth(0.16f);
        s.Tone(0, 0.06f, 760, 1f, 0.001f, 0.025f, freqEnd: 600);
        s.Tone(0.055f, 0.08f, 520, 0.8f, 0.001f, 0.03f, freqEnd: 420);
        return Make("back_click", s, 0.5f);
    }

    /// <summary>The tap on the first letter of a selection: a light wooden pop.</summary>
    private static SoundFile LetterClick()
    {
        var s = new Synth(0.09f);
        s.Tone(0, 0.07f, 1320, 1f, 0.001f, 0.018f, freqEnd: 880, partials: [1f, 0.25f]);
        s.Noise(0, 0.01f, 0.25f, 5000, 3);
        return Make("gameBoard_click_letter", s, 0.5f);
    }

    /// <summary>A found word: two bright bell notes, a fifth apart.</summary>
    private static SoundFile RightWord()
    {
        var s = new Synth(0.9f);
        s.Bell(0, N(E4 + 12), 0.8f, 0.22f);
        s.Bell(0.09f, N(B4 + 12), 0.9f, 0.3f);
        return Make("choose_right_word", s);
    }

    /// <summary>The last word of a board: a rising major arpeggio that rings out on the octave.</summary>
    private static SoundFile RightWordLast()
    {
        var s = new Synth(1.6f);
        int[] notes = [C4 + 12, E4 + 12, G4 + 12, C4 + 24];
        for (int i = 0; i < notes.Length; i++) s.Bell(i * 0.085f, N(notes[i]), i == 3 ? 1f : 0.75f, i == 3 ? 0.5f : 0.22f);
        s.Bell(0.34f, N(G4 + 12), 0.35f, 0.45f);
        return Make("choose_right_word_last", s);
    }

    /// <summary>A wrong line: a soft, low two-step descent.</summary>
    private static SoundFile WrongWord()
    {
        var s = new Synth(0.45f);
        s.Tone(0, 0.16f, N(A4 - 12), 1f, 0.01f, 0.09f, freqEnd: N(A4 - 13), partials: [1f, 0.35f, 0.1f]);
        s.Tone(0.13f, 0.28f, N(F4 - 12), 1f, 0.01f, 0.13f, freqEnd: N(E4 - 12), partials: [1f, 0.35f, 0.1f]);
        return Make("word_select_wrong", s, 0.5f);
    }

    /// <summary>A hint appears: a quick glittering run upwards.</summary>
    private static SoundFile TipSucceed()
    {
        var s = new Synth(1.1f);
        int[] notes = [G4 + 12, B4 + 12, D4 + 24, G4 + 24, B4 + 24];
        for (int i = 0; i < notes.Length; i++) s.Bell(i * 0.05f, N(notes[i]), 0.55f + i * 0.08f, 0.18f + i * 0.04f);
        s.Noise(0, 0.3f, 0.05f, 9000, 4, 0.1f);
        return Make("tip_succeed", s, 0.6f);
    }

    /// <summary>A diamond lands: a coin-like double ping.</summary>
    private static SoundFile GetDiamond()
    {
        var s = new Synth(0.6f);
        s.Tone(0, 0.1f, N(B4 + 12), 0.7f, 0.001f, 0.06f, partials: [1f, 0.2f, 0.15f]);
        s.Tone(0.07f, 0.5f, N(E4 + 24), 0.8f, 0.001f, 0.16f, partials: [1f, 0.2f, 0.15f]);
        return Make("get_diamond", s, 0.55f);
    }

    /// <summary>A theme is unlocked: an arpeggio up to a held major chord.</summary>
    private static SoundFile ThemeUnlock()
    {
        var s = new Synth(1.8f);
        int[] run = [C4, E4, G4, C4 + 12, E4 + 12];
        for (int i = 0; i < run.Length; i++) s.Bell(i * 0.07f, N(run[i] + 12), 0.6f, 0.2f);
        foreach (var n in new[] { C4 + 12, E4 + 12, G4 + 12, C4 + 24 }) s.Bell(0.38f, N(n), 0.45f, 0.55f);
        return Make("theme_unlock", s);
    }

    /// <summary>A board opens: a soft whoosh into a gentle chord.</summary>
    private static SoundFile EnterBoard()
    {
        var s = new Synth(1.2f);
        s.Noise(0, 0.45f, 0.5f, 1800, 5, 0.3f);
        foreach (var n in new[] { C4, G4, E4 + 12 }) s.Tone(0.22f, 0.9f, N(n + 12), 0.32f, 0.03f, 0.35f, partials: [1f, 0.2f]);
        return Make("enter_gameBoard", s, 0.5f);
    }

    /// <summary>The completion screen: a short fanfare.</summary>
    private static SoundFile WinBoard()
    {
        var s = new Synth(2.2f);
        int[] run = [G4, C4 + 12, E4 + 12, G4 + 12];
        for (int i = 0; i < run.Length; i++) s.Tone(i * 0.12f, 0.4f, N(run[i]), 0.55f, 0.005f, 0.14f, partials: [1f, 0.5f, 0.25f, 0.12f]);
        foreach (var n in new[] { C4 + 12, E4 + 12, G4 + 12, C4 + 24 }) s.Tone(0.5f, 1.6f, N(n), 0.38f, 0.01f, 0.6f, partials: [1f, 0.45f, 0.2f, 0.1f]);
        s.Bell(0.5f, N(C4 + 36), 0.25f, 0.5f);
        return Make("win_enter_gameOverBaord", s, 0.65f);
    }

    /// <summary>The chapter bar fills: a rising sweep with light ticks.</summary>
    private static SoundFile ProgressBar()
    {
        var s = new Synth(1.3f);
        s.Tone(0, 1.1f, N(C4), 0.35f, 0.2f, 2.5f, freqEnd: N(C4 + 24), partials: [1f, 0.3f]);
        for (int i = 0; i < 10; i++) s.Tone(i * 0.1f, 0.05f, N(C4 + 12 + i * 2), 0.5f, 0.001f, 0.02f);
        return Make("progress_bar", s, 0.5f);
    }

    /// <summary>
    /// The background music: a calm loop of C - Am - F - G, two seconds each, twice over, as
    /// soft pads, a low bass and a plucked arpeggio. Tails of the last notes wrap round to the
    /// start, so the track loops without a seam.
    /// </summary>
    private static SoundFile Music()
    {
        const float chordLength = 2f;
        int[][] chords = [[C4, E4, G4], [A4 - 12, C4, E4], [F4 - 12, A4 - 12, C4], [G4 - 12, B4 - 12, D4]];
        int[] roots = [C4 - 24, A4 - 36, F4 - 24, G4 - 24];
        var s = new Synth(chords.Length * chordLength * 2, 22050);
        for (int pass = 0; pass < 2; pass++)
            for (int c = 0; c < chords.Length; c++)
            {
                float t0 = (pass * chords.Length + c) * chordLength;
                foreach (var n in chords[c]) s.Tone(t0, chordLength + 0.6f, N(n), 0.13f, 0.5f, 2.2f, partials: [1f, 0.15f], wrap: true);
                s.Tone(t0, 1.1f, N(roots[c]), 0.3f, 0.02f, 0.6f, partials: [1f, 0.3f], wrap: true);
                s.Tone(t0 + 1f, 1.1f, N(roots[c]), 0.22f, 0.02f, 0.6f, partials: [1f, 0.3f], wrap: true);
                int[] pattern = pass == 0 ? [0, 1, 2, 1, 0, 1, 2, 1] : [0, 1, 2, 3, 2, 1, 2, 1];
                for (int k = 0; k < pattern.Length; k++)
                {
                    int idx = pattern[k];
                    int note = idx < 3 ? chords[c][idx] + 12 : chords[c][0] + 24;
                    s.Tone(t0 + k * 0.25f, 0.9f, N(note), 0.12f, 0.003f, 0.28f, partials: [1f, 0.3f, 0.08f], wrap: true);
                }
            }
        return new SoundFile("bgm_calm", s.Rate, s.Finish(0.45f, fadeEdges: false));
    }
}
