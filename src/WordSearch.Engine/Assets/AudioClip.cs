/*
 * Turns WAV or OGG Vorbis bytes, or ready-made sample arrays, into a sound held as one interleaved
 * array plus its channel count and rate. Decode looks at the first bytes and hands over to
 * DecodeWav or DecodeOgg, and both finish through FromPcm16 or FromFloat, which call the private
 * constructor. Exactly one of the two sample arrays is set, and Format tells which. ToPcm16Bytes
 * gives 16-bit output from either kind.
 */
using System.Buffers.Binary;
using NVorbis;

namespace WordSearch.Engine;

public enum AudioSampleFormat
{
    /// <summary>Signed 16-bit samples in <see cref="AudioClip.Samples16"/>.</summary>
    Pcm16,

    /// <summary>32-bit float samples from -1 to 1 in <see cref="AudioClip.SamplesFloat"/>.</summary>
    Float32,
}

/// <summary>
/// Decoded sound: interleaved samples (left, right, left, ... for stereo) in one of two
/// formats. WAV files give 16-bit samples (8-bit ones are widened) or float samples (32-bit
/// float files); OGG Vorbis files give float samples.
/// </summary>
public sealed class AudioClip : Asset
{
    /// <summary>
    /// Needs exactly one non-null array, which the two factories ensure: Format and the sample
    /// count follow from whether pcm16 is null.
    /// </summary>
    private AudioClip(string name, int channels, int sampleRate, short[]? pcm16, float[]? pcmFloat)
        : base(name)
    {
        if (channels <= 0)
            throw new ArgumentOutOfRangeException(nameof(channels), "an audio clip needs at least one channel");
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), "the sample rate must be positive");
        Channels = channels;
        SampleRate = sampleRate;
        Samples16 = pcm16;
        SamplesFloat = pcmFloat;
        Format = pcm16 is not null ? AudioSampleFormat.Pcm16 : AudioSampleFormat.Float32;
        int count = pcm16?.Length ?? pcmFloat!.Length;
        // Integer division leaves an incomplete last frame out of the count: 7 stereo samples give
        // 3 frames, though the array still holds all 7.
        SampleFrames = count / channels;
    }

    /// <summary>
    /// The array is kept, not copied, so later changes by the caller show up in the clip.
    /// </summary>
    public static AudioClip FromPcm16(string name, int channels, int sampleRate, short[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        return new AudioClip(name, channels, sampleRate, samples, null);
    }

    public static AudioClip FromFloat(string name, int channels, int sampleRate, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        return new AudioClip(name, channels, sampleRate, null, samples);
    }

    public int Channels { get; }

    public int SampleRate { get; }

    public AudioSampleFormat Format { get; }

    /// <summary>Interleaved 16-bit samples when <see cref="Format"/> is <see cref="AudioSampleFormat.Pcm16"/>, else null.</summary>
    public short[]? Samples16 { get; }

    /// <summary>Interleaved float samples when <see cref="Format"/> is <see cref="AudioSampleFormat.Float32"/>, else null.</summary>
    public float[]? SamplesFloat { get; }

    /// <summary>Samples per channel.</summary>
    public int SampleFrames { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)SampleFrames / SampleRate;

    /// <summary>The samples as little-endian signed 16-bit PCM bytes (float samples are clamped and scaled).</summary>
    public byte[] ToPcm16Bytes()
    {
        int count = Samples16?.Length ?? SamplesFloat!.Length;
        var bytes = new byte[count * 2];
        for (int i = 0; i < count; i++)
        {
            // Each sample takes two bytes at offset i * 2. 16-bit samples pass through unchanged;
            // only floats are converted.
            short s = Samples16 is not null ? Samples16[i] : FloatToShort(SamplesFloat![i]);
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), s);
        }
        return bytes;
    }

    /// <summary>
    /// Decodes a WAV (RIFF WAVE: PCM 8 or 16 bits, IEEE float 32 bits) or OGG Vorbis file,
    /// recognised by its first bytes. Throws <see cref="InvalidDataException"/> for anything else.
    /// </summary>
    public static AudioClip Decode(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // The 4 bytes between the two tags hold the RIFF size, which is not checked. The length
        // test comes first so that the slices cannot run past the end.
        if (data.Length >= 12 && data.AsSpan(0, 4).SequenceEqual("RIFF"u8) && data.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            return DecodeWav(name, data);
        if (data.Length >= 4 && data.AsSpan(0, 4).SequenceEqual("OggS"u8))
            return DecodeOgg(name, data);
        throw new InvalidDataException($"sound \"{name}\" is neither a WAV nor an OGG file");
    }

    /// <summary>
    /// Walks the chunks once, noting the format and the sample bytes, and converts only afterwards,
    /// so the two chunks may come in either order and unknown ones are skipped.
    /// </summary>
    public static AudioClip DecodeWav(string name, byte[] data)
    {
        ReadOnlySpan<byte> span = data;
        if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"sound \"{name}\" is not a RIFF WAVE file");

        // The format is read as an unsigned 16-bit number, so -1 can only mean that no format
        // chunk was seen.
        int format = -1, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> samples = default;
        bool haveData = false;
        int pos = 12;
        while (pos + 8 <= span.Length)
        {
            var id = span.Slice(pos, 4);
            // Held as a long because a chunk can declare up to 4294967295 bytes, which would turn
            // negative in an int.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(pos + 4, 4));
            int body = pos + 8;
            // A data chunk cut short (a file still being written) keeps the samples it has.
            int available = (int)Math.Min(size, span.Length - body);
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16)
                    throw new InvalidDataException($"sound \"{name}\": the WAV format chunk is too short");
                var fmt = span.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                // Capped before the cast so that a huge rate cannot become negative.
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]), int.MaxValue);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (format == 0xFFFE && available >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]); // extensible: the sub-format's first field
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A slice of the input, not a copy; if there are several data chunks, the last one
                // is used.
                samples = span.Slice(body, available);
                haveData = true;
            }
            // Uses the declared size, not the available one: a body at 20 with size 5 puts the
            // next chunk at 26. A chunk that runs past the end stops the walk.
            long next = body + size + (size & 1); // chunks are padded to an even length
            if (next > span.Length)
                break;
            pos = (int)next;
        }

        if (format < 0)
            throw new InvalidDataException($"sound \"{name}\": the WAV file has no format chunk");
        if (!haveData)
            throw new InvalidDataException($"sound \"{name}\": the WAV file has no data chunk");
        if (channels <= 0 || rate <= 0)
            throw new InvalidDataException($"sound \"{name}\": the WAV file gives {channels} channels at {rate} Hz");

        switch (format, bits)
        {
            case (1, 16):
            {
                // Rounds down to whole samples, then whole frames: 11 stereo bytes hold 5 samples,
                // of which 4 are kept.
                int count = samples.Length / 2 / channels * channels;
                var pcm = new short[count];
                for (int i = 0; i < count; i++)
                    pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(samples[(i * 2)..]);
                return FromPcm16(name, channels, rate, pcm);
            }
            case (1, 8):
            {
                int count = samples.Length / channels * channels;
                var pcm = new short[count];
                // Centres on zero and scales up: 0 becomes -32768, 128 becomes 0 and 255 becomes
                // 32512.
                for (int i = 0; i < count; i++)
                    pcm[i] = (short)((samples[i] - 128) << 8); // 8-bit WAV samples are unsigned
                return FromPcm16(name, channels, rate, pcm);
            }
            case (3, 32):
            {
                // Four bytes per sample, again cut to whole frames. Values outside -1 to 1 are
                // kept here and clamped only by ToPcm16Bytes.
                int count = samples.Length / 4 / channels * channels;
                var pcm = new float[count];
                for (int i = 0; i < count; i++)
                    pcm[i] = BinaryPrimitives.ReadSingleLittleEndian(samples[(i * 4)..]);
                return FromFloat(name, channels, rate, pcm);
            }
            default:
                throw new InvalidDataException(
                    $"sound \"{name}\": WAV sample format {format} with {bits} bits is not supported (PCM 8/16-bit or float 32-bit)");
        }
    }

    public static AudioClip DecodeOgg(string name, byte[] data)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            int channels = reader.Channels;
            int rate = reader.SampleRate;
            long total = reader.TotalSamples * channels;
            // The total is only a starting capacity; the list grows if more samples arrive, and
            // 4096 serves when the total is zero or too large for an int.
            var samples = new List<float>(total > 0 && total < int.MaxValue ? (int)total : 4096);
            // A multiple of the channel count, so a full buffer ends on a frame boundary.
            var buffer = new float[4096 * Math.Max(1, channels)];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                samples.AddRange(buffer.AsSpan(0, read));
            return FromFloat(name, channels, rate, samples.ToArray());
        }
        catch (Exception ex) when (ex is not InvalidDataException)
        {
            // Decoder failures and rejected arguments, null data included, all reach the caller as
            // InvalidDataException, with the cause kept inside.
            throw new InvalidDataException($"sound \"{name}\" cannot be decoded as OGG Vorbis: {ex.Message}", ex);
        }
    }

    private static short FloatToShort(float f)
    {
        // NaN would pass through Clamp unchanged and has no meaningful integer value, so it
        // becomes silence.
        if (float.IsNaN(f))
            return 0;
        // Scaling by 32767 keeps both ends in range and symmetric: 1 gives 32767 and -1 gives
        // -32767.
        float scaled = Math.Clamp(f, -1f, 1f) * 32767f;
        return (short)MathF.Round(scaled);
    }
}
