using System.Security.Cryptography;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace Game;

/// <summary>
/// The packaged client configuration: the streaming asset "Config.json", holding the Base64 text
/// of the DES encryption of a JSON object, keyed by the "DESKey" asset.
/// </summary>
public static class PackagedConfig
{
    public const string FILE_NAME = "Config.json";

    /// <summary>The encrypted text of a configuration, with the default DES key.</summary>
    public static string Encrypt(string json) => DESUtil.Encrypt(json, DESKey.DefaultKey, DESKey.DefaultIV);

    /// <summary>
    /// The plain text of an encrypted configuration, with the default DES key. Raises
    /// <see cref="InvalidDataException"/> when the text does not decrypt.
    /// </summary>
    public static string Decrypt(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            return DESUtil.Decrypt(text.Trim(), DESKey.DefaultKey, DESKey.DefaultIV);
        }
        catch (FormatException)
        {
            throw new InvalidDataException("the configuration text is not Base64");
        }
        catch (CryptographicException ex)
        {
            throw new InvalidDataException("the configuration does not decrypt with the DESKey key: " + ex.Message, ex);
        }
    }

    /// <summary>
    /// Reads the packaged "Config.json" (an updated copy is preferred; one that does not
    /// decrypt is set aside and the packaged file read instead) and decrypts it. On failure
    /// <paramref name="json"/> is null and <paramref name="error"/> says why.
    /// </summary>
    public static bool TryRead(out string? json, out string? error)
    {
        json = null;
        if (!Resources.ReadStreamingAsset(FILE_NAME, DecryptProblem, out string? text, out error))
            return false;
        try
        {
            json = Decrypt(text!);
            return true;
        }
        catch (Exception ex) when (ex is InvalidDataException or InvalidOperationException or ArgumentException)
        {
            error = $"{FILE_NAME}: {ex.Message}";
            return false;
        }
    }

    private static string? DecryptProblem(string text)
    {
        try
        {
            return JObject.OptParse(Decrypt(text), null) is null ? "it does not decrypt to a JSON object" : null;
        }
        catch (Exception ex) when (ex is InvalidDataException or InvalidOperationException or ArgumentException)
        {
            return ex.Message;
        }
    }
}
