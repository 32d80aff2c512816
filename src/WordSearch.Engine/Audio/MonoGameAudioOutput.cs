using Microsoft.Xna.Framework.Audio;

namespace WordSearch.Engine;

/// <summary>
/// Plays clips through MonoGame's sound device (OpenAL): each clip becomes one
/// <see cref="SoundEffect"/> made from its 16-bit PCM, each voice one instance of it. When the
/// machine has no sound device the first attempt fails; the output then logs it once and stays
/// silent for the rest of the run.
/// </summary>
public sealed class MonoGameAudioOutput : IAudioOutput
{
    private const int MinRate = 8000, MaxRate = 48000, FallbackRate = 44100;

    private readonly Dictionary<AudioClip, SoundEffect> _effects = new();
    private readonly HashSet<Voice> _voices = new();
    private bool _disposed;

    // Opening the sound device (OpenAL's start-up, some 20 ms) happens when the first sound effect
    // is made. A host starts that on a worker while its window opens (PrepareDevice), and the
    // first sound waits for it instead of paying for it on the main thread.
    private static Task? _deviceOpening;

    /// <summary>Opens the sound device on a worker thread now; the first sound played waits for it. Safe to call more than once.</summary>
    public static void PrepareDevice()
    {
        if (_deviceOpening != null) return;
        _deviceOpening = Task.Run(static () =>
        {
            try
            {
                using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            }
            catch (Exception)
            {
                // no device or no sound library: the first sound finds out again and reports it
            }
        });
    }

    private static void WaitForDevice()
    {
        var opening = _deviceOpening;
        if (opening is { IsCompleted: false }) opening.Wait();
    }

    /// <summary>False once the device turned out to be missing (or after disposal).</summary>
    public bool Available { get; private set; } = true;

    /// <summary>Voices started and not yet stopped.</summary>
    public int VoiceCount => _voices.Count;

    public IAudioVoice? Start(AudioClip clip, float offset, bool loop, float volume, bool paused)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!Available || _disposed) return null;
        WaitForDevice();
        SoundEffect? sliced = null;
        try
        {
            var effect = GetEffect(clip);
            int skipFrames = (int)(Math.Max(0f, offset) * clip.SampleRate);
            SoundEffectInstance instance;
            bool loopsItself;
            if (skipFrames <= 0 || skipFrames >= clip.SampleFrames)
            {
                instance = effect.CreateInstance();
                instance.IsLooped = loop;
                loopsItself = loop;
            }
            else
            {
                // A voice that starts inside the clip plays the rest once; the mixer starts a full,
                // looping voice when the clock wraps. Seeking is rare, so the samples are converted again.
                var pcm = DevicePcm.From(clip);
                int frameBytes = pcm.Channels * 2;
                int totalFrames = pcm.Bytes.Length / frameBytes;
                int skip = Math.Min((int)(Math.Max(0f, offset) * pcm.Rate), totalFrames - 1);
                sliced = new SoundEffect(pcm.Bytes, skip * frameBytes, (totalFrames - skip) * frameBytes, pcm.Rate, pcm.Layout, 0, 0);
                instance = sliced.CreateInstance();
                loopsItself = false;
            }
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            var voice = new Voice(this, instance, sliced, loopsItself);
            sliced = null;
            _voices.Add(voice);
            instance.Play();
            if (paused) instance.Pause();
            return voice;
        }
        catch (NoAudioHardwareException e)
        {
            GoSilent(e.Message);
        }
        catch (Exception e) when (e is InstancePlayLimitException)
        {
            Log.Warning($"audio: too many sounds at once, '{clip.Name}' not played");
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or InvalidOperationException)
        {
            GoSilent(e.Message);
        }
        finally
        {
            sliced?.Dispose();
        }
        return null;
    }

    private void GoSilent(string why)
    {
        if (!Available) return;
        Available = false;
        Log.Warning($"audio: no sound device ({why}); running muted");
    }

    private SoundEffect GetEffect(AudioClip clip)
    {
        if (_effects.TryGetValue(clip, out var e)) return e;
        var pcm = DevicePcm.From(clip);
        e = new SoundEffect(pcm.Bytes, pcm.Rate, pcm.Layout);
        _effects[clip] = e;
        return e;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var v in _voices.ToArray()) v.Stop();
        foreach (var e in _effects.Values) e.Dispose();
        _effects.Clear();
    }

    /// <summary>
    /// A clip's samples as the device takes them: 16-bit, mono or stereo (more channels keep the
    /// first two), at a rate the device accepts (others are resampled to 44.1 kHz).
    /// </summary>
    internal sealed record DevicePcm(byte[] Bytes, int Rate, int Channels)
    {
        public AudioChannels Layout => Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo;

        public static DevicePcm From(AudioClip clip)
        {
            int inCh = clip.Channels, outCh = Math.Min(inCh, 2);
            int frames = clip.SampleFrames;
            int rate = clip.SampleRate is >= MinRate and <= MaxRate ? clip.SampleRate : FallbackRate;
            if (rate == clip.SampleRate && inCh == outCh) return new DevicePcm(clip.ToPcm16Bytes(), rate, outCh);
            int outFrames = rate == clip.SampleRate ? frames : (int)((long)frames * rate / clip.SampleRate);
            var bytes = new byte[outFrames * outCh * 2];
            double step = (double)clip.SampleRate / rate;
            for (int f = 0; f < outFrames; f++)
            {
                double src = f * step;
                int i0 = Math.Min((int)src, frames - 1);
                int i1 = Math.Min(i0 + 1, frames - 1);
                float t = (float)(src - i0);
                for (int c = 0; c < outCh; c++)
                {
                    float a = Sample(clip, i0 * inCh + c), b = Sample(clip, i1 * inCh + c);
                    short s = (short)Math.Clamp(MathF.Round((a + (b - a) * t) * 32767f), -32768f, 32767f);
                    int o = (f * outCh + c) * 2;
                    bytes[o] = (byte)s;
                    bytes[o + 1] = (byte)(s >> 8);
                }
            }
            return new DevicePcm(bytes, rate, outCh);
        }

        private static float Sample(AudioClip clip, int i) =>
            clip.Samples16 is { } s16 ? s16[i] / 32767f : float.IsNaN(clip.SamplesFloat![i]) ? 0f : Math.Clamp(clip.SamplesFloat[i], -1f, 1f);
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly MonoGameAudioOutput _owner;
        private SoundEffectInstance? _instance;

        public Voice(MonoGameAudioOutput owner, SoundEffectInstance instance, SoundEffect? effect, bool loopsItself)
        {
            _owner = owner;
            _instance = instance;
            Effect = effect;
            LoopsItself = loopsItself;
        }

        /// <summary>A buffer made for this voice alone (a start inside the clip), freed with it.</summary>
        public SoundEffect? Effect { get; }

        public bool LoopsItself { get; }

        public float Volume
        {
            set { if (_instance != null) _instance.Volume = Math.Clamp(value, 0f, 1f); }
        }

        public void Pause()
        {
            if (_instance is { State: SoundState.Playing }) _instance.Pause();
        }

        public void Resume()
        {
            if (_instance is { State: SoundState.Paused }) _instance.Resume();
        }

        public void Stop()
        {
            if (_instance == null) return;
            _instance.Stop();
            _instance.Dispose();
            _instance = null;
            Effect?.Dispose();
            _owner._voices.Remove(this);
        }
    }
}
