using QRCoder;
using WordSearch.Engine;

namespace GameClient;

/// <summary>
/// QR code pictures (ISO/IEC 18004, error-correction level L): every module is a square of
/// <see cref="MODULE_PIXELS"/> x <see cref="MODULE_PIXELS"/> pixels, and the symbol keeps the
/// standard light margin of four modules on each side so that phone cameras find it.
/// </summary>
public static class QRGenerator
{
    public const int MODULE_PIXELS = 20;

    /// <summary>
    /// The QR code of <paramref name="text"/> (UTF-8 when it is not Latin-1), dark modules in
    /// <paramref name="dark"/> and light ones in <paramref name="light"/>. Null, with an error
    /// logged, when the text is empty or too long for a QR code.
    /// </summary>
    public static Texture2D? EncodeString(string? text, Color dark, Color light)
    {
        if (string.IsNullOrEmpty(text))
        {
            Log.Error("[QRGenerator] nothing to encode");
            return null;
        }

        QRCodeData data;
        try
        {
            data = QRCodeGenerator.GenerateQrCode(text, QRCodeGenerator.ECCLevel.L);
        }
        catch (Exception ex) when (ex is QRCoder.Exceptions.DataTooLongException or ArgumentException or InvalidOperationException)
        {
            Log.Error($"[QRGenerator] the text ({text.Length} characters) cannot be encoded: {ex.Message}");
            return null;
        }

        var matrix = data.ModuleMatrix;
        int modules = matrix.Count;
        int size = modules * MODULE_PIXELS;
        var pixels = new byte[size * size * 4];
        var (dr, dg, db, da) = dark.ToBytes();
        var (lr, lg, lb, la) = light.ToBytes();

        // One pixel row per module row, copied down the module's height.
        int stride = size * 4;
        var row = new byte[stride];
        for (int my = 0; my < modules; my++)
        {
            var bits = matrix[my];
            for (int mx = 0; mx < modules; mx++)
            {
                bool on = bits[mx];
                int start = mx * MODULE_PIXELS * 4;
                for (int p = 0; p < MODULE_PIXELS; p++)
                {
                    int i = start + p * 4;
                    row[i] = on ? dr : lr;
                    row[i + 1] = on ? dg : lg;
                    row[i + 2] = on ? db : lb;
                    row[i + 3] = on ? da : la;
                }
            }
            for (int y = 0; y < MODULE_PIXELS; y++)
                Buffer.BlockCopy(row, 0, pixels, (my * MODULE_PIXELS + y) * stride, stride);
        }
        return new Texture2D("QRCode", size, size, pixels);
    }

    /// <summary>Black on white.</summary>
    public static Texture2D? EncodeString(string? text) => EncodeString(text, Color.Black, Color.White);
}
