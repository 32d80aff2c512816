using StbImageWriteSharp;
using WordSearch.Engine;
using ZXing;
using ZXing.Common;
using ZXing.QrCode;

namespace WordSearch.Tests.ClientNet;

/// <summary>Reading QR code pictures back, and making small pictures to serve.</summary>
internal static class QRCodes
{
    /// <summary>The text of the QR code in the picture, or null when none is found.</summary>
    public static string? Decode(Texture2D picture)
    {
        var source = new RGBLuminanceSource(picture.Pixels, picture.Width, picture.Height, RGBLuminanceSource.BitmapFormat.RGBA32);
        var hints = new Dictionary<DecodeHintType, object>
        {
            [DecodeHintType.PURE_BARCODE] = true,
            [DecodeHintType.CHARACTER_SET] = "UTF-8",
        };
        return new QRCodeReader().decode(new BinaryBitmap(new HybridBinarizer(source)), hints)?.Text;
    }

    /// <summary>A PNG file of the given size, filled with one colour.</summary>
    public static byte[] Png(int width, int height, byte r = 200, byte g = 30, byte b = 30)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(Filled(width, height, r, g, b), width, height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>A JPEG file of the given size, filled with one colour.</summary>
    public static byte[] Jpg(int width, int height, byte r = 30, byte g = 30, byte b = 200)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(Filled(width, height, r, g, b), width, height, ColorComponents.RedGreenBlueAlpha, stream, 90);
        return stream.ToArray();
    }

    /// <summary>Opaque RGBA pixels of one colour.</summary>
    private static byte[] Filled(int width, int height, byte r, byte g, byte b)
    {
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = 255;
        }
        return pixels;
    }
}
