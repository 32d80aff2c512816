/*
 * Checks the conversion of clips into 16-bit PCM that the device accepts, and the life of voices
 * on the real output. The conversion tests call DevicePcm.From directly and need no audio device.
 * The voice test accepts two outcomes, working voices or a silent output that returns null, unless
 * the environment demands the null device.
 */
using WordSearch.Engine;

namespace WordSearch.Engine.Tests.Audio;

public class MonoGameAudioOutputTests
{
    /// <summary>
    /// Resampling keeps the duration: 960 frames at 96000 Hz are 10 ms, which is 441 frames at
    /// 44100 Hz. Each sample takes two bytes, so the surround row expects 441 * 2 * 2 = 1764 bytes.
    /// </summary>
    [Theory]
    // channels, rate in, frames in -> channels out, rate out, frames out
    [InlineData(1, 22050, 2205, 1, 22050, 2205)]
    [InlineData(2, 48000, 480, 2, 48000, 480)]
    [InlineData(6, 44100, 441, 2, 44100, 441)]   // surround keeps the front pair
    [InlineData(1, 96000, 960, 1, 44100, 441)]   // above the device's range: resampled
    [InlineData(1, 4000, 400, 1, 44100, 4410)]   // below it
    public void Clips_are_converted_to_a_form_the_device_takes(int ch, int rate, int frames, int outCh, int outRate, int outFrames)
    {
        var clip = AudioClip.FromPcm16("c", ch, rate, Enumerable.Range(0, ch * frames).Select(i => (short)(i % 100)).ToArray());
        var pcm = MonoGameAudioOutput.DevicePcm.From(clip);
        Assert.Equal((outCh, outRate, outFrames * outCh * 2), (pcm.Channels, pcm.Rate, pcm.Bytes.Length));
    }

    [Fact]
    public void Float_samples_are_clamped_into_16_bits()
    {
        var clip = AudioClip.FromFloat("f", 1, 8000, new[] { 0f, 1f, -1f, 2f, -3f, float.NaN, 0.5f });
        var pcm = MonoGameAudioOutput.DevicePcm.From(clip);
        var s = Enumerable.Range(0, 7).Select(i => BitConverter.ToInt16(pcm.Bytes, i * 2));
        // Samples are scaled by 32767 after clamping to -1..1, so -1 gives -32767 and never
        // -32768. 0.5 gives 16383.5, rounded to 16384, and NaN becomes silence.
        Assert.Equal(new short[] { 0, 32767, -32767, 32767, -32767, 0, 16384 }, s);
    }

    [Fact]
    public void Voices_play_on_the_device_or_the_output_goes_silent_without_failing()
    {
        using var output = new MonoGameAudioOutput();
        var clip = AudioClip.FromPcm16("tone", 1, 8000, Enumerable.Range(0, 8000).Select(i => (short)(Math.Sin(i * 0.2) * 8000)).ToArray());
        var a = output.Start(clip, 0, loop: true, volume: 0.5f, paused: false);
        var b = output.Start(clip, 0.5f, loop: false, volume: 1f, paused: true);
        // The test scripts give OpenAL its silent "null" device; elsewhere there may be no device at all.
        if (Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") == "null")
            Assert.True(output.Available, "the null audio device did not open");
        if (!output.Available)
        {
            // With no device, Start reports it by returning null instead of throwing, and keeps
            // doing so on later calls.
            Assert.Null(a);
            Assert.Null(output.Start(clip, 0, false, 1f, false));
            return;
        }
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.True(a!.LoopsItself);
        Assert.False(b!.LoopsItself);
        Assert.Equal(2, output.VoiceCount);
        a.Pause();
        a.Resume();
        a.Stop();
        b.Stop();
        // Stopping twice must be harmless: the voice may not be taken off the count a second time.
        b.Stop();
        Assert.Equal(0, output.VoiceCount);
    }
}
