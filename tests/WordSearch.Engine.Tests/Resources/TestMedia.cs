using System.Buffers.Binary;
using StbImageWriteSharp;

namespace WordSearch.Engine.Tests;

/// <summary>Small pictures and sounds made in memory for the loader tests.</summary>
internal static class TestMedia
{
    /// <summary>RGBA pixels of a width x height picture whose pixel (x, y) is (x*40, y*40, 200, 255 - x).</summary>
    public static byte[] Pixels(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            int i = (y * width + x) * 4;
            rgba[i] = (byte)(x * 40);
            rgba[i + 1] = (byte)(y * 40);
            rgba[i + 2] = 200;
            rgba[i + 3] = (byte)(255 - x);
        }
        return rgba;
    }

    public static byte[] Png(int width, int height) => Png(width, height, Pixels(width, height));

    public static byte[] Png(int width, int height, byte[] rgba)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>A JPEG of one flat colour.</summary>
    public static byte[] Jpg(int width, int height, byte r, byte g, byte b)
    {
        var rgb = new byte[width * height * 3];
        for (int i = 0; i < rgb.Length; i += 3)
        {
            rgb[i] = r;
            rgb[i + 1] = g;
            rgb[i + 2] = b;
        }
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, width, height, ColorComponents.RedGreenBlue, ms, 95);
        return ms.ToArray();
    }

    /// <summary>
    /// A RIFF WAVE file. <paramref name="samples"/> are written as the format asks: 8-bit
    /// unsigned (0..255), 16-bit signed, or 32-bit float. A "LIST" chunk of odd length sits
    /// before the data, as tag-writing tools leave it, to exercise chunk skipping and padding.
    /// </summary>
    public static byte[] Wav(int formatTag, int bits, int channels, int rate, double[] samples, bool extensible = false)
    {
        int bytesPer = bits / 8;
        var data = new byte[samples.Length * bytesPer];
        for (int i = 0; i < samples.Length; i++)
        {
            var span = data.AsSpan(i * bytesPer);
            switch (bits)
            {
                case 8: span[0] = (byte)samples[i]; break;
                case 16: BinaryPrimitives.WriteInt16LittleEndian(span, (short)samples[i]); break;
                default: BinaryPrimitives.WriteSingleLittleEndian(span, (float)samples[i]); break;
            }
        }

        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(0); // patched below
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(extensible ? 40 : 16);
        w.Write((ushort)(extensible ? 0xFFFE : formatTag));
        w.Write((ushort)channels);
        w.Write(rate);
        w.Write(rate * channels * bytesPer);
        w.Write((ushort)(channels * bytesPer));
        w.Write((ushort)bits);
        if (extensible)
        {
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(0); // channel mask
            w.Write((ushort)formatTag); // sub-format GUID: its first two bytes are the format tag
            w.Write(new byte[] { 0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71 });
        }
        w.Write("LIST"u8);
        w.Write(3);
        w.Write("abc\0"u8); // 3 bytes + 1 pad byte
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }
}
