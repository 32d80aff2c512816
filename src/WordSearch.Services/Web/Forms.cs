using System.Globalization;
using Microsoft.AspNetCore.Http.Features;

namespace WordSearch.Services.Web;

/// <summary>
/// Reading the form-encoded bodies the game posts. Anything that is not a readable form
/// (another content type, a malformed body, a field given twice) is a <see cref="ServiceException"/>;
/// a body over the size limit surfaces as Kestrel's 413, which the error middleware turns into
/// the envelope.
/// </summary>
internal static class Forms
{
    /// <summary>Longest value of one field.</summary>
    public const int MaxFieldLength = 4096;

    public static async Task<IFormCollection> ReadAsync(HttpRequest request)
    {
        if (!HttpMethods.IsPost(request.Method))
            throw new ServiceException(ErrorCodes.WrongMethod, "This address does not take this method.", 405);
        if (!request.HasFormContentType)
            throw ServiceException.BadInput("the body is not a form (application/x-www-form-urlencoded)");
        try
        {
            return await request.ReadFormAsync(new FormOptions
            {
                ValueLengthLimit = MaxFieldLength,
                KeyLengthLimit = 64,
                ValueCountLimit = 64,
                BufferBody = false,
            }, request.HttpContext.RequestAborted);
        }
        catch (InvalidDataException ex)
        {
            throw ServiceException.BadInput("the form cannot be read: " + ex.Message);
        }
    }

    /// <summary>A field's single value; null when absent.</summary>
    public static string? Optional(this IFormCollection form, string name)
    {
        if (!form.TryGetValue(name, out var values) || values.Count == 0)
            return null;
        if (values.Count > 1)
            throw ServiceException.BadInput($"the field \"{name}\" is given more than once");
        return values[0] ?? "";
    }

    /// <summary>A field that must be present and not empty.</summary>
    public static string Required(this IFormCollection form, string name)
    {
        string? value = form.Optional(name);
        if (string.IsNullOrEmpty(value))
            throw ServiceException.BadInput($"the field \"{name}\" is missing");
        return value;
    }

    /// <summary>A field that must hold a whole number in decimal.</summary>
    public static int RequiredInt(this IFormCollection form, string name)
    {
        string value = form.Required(name);
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number))
            throw ServiceException.BadInput($"the field \"{name}\" is not a whole number");
        return number;
    }

    /// <summary>A whole-number field that may be absent (<paramref name="def"/>).</summary>
    public static int OptionalInt(this IFormCollection form, string name, int def)
    {
        string? value = form.Optional(name);
        if (string.IsNullOrEmpty(value))
            return def;
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number))
            throw ServiceException.BadInput($"the field \"{name}\" is not a whole number");
        return number;
    }
}

/// <summary>Mapping the addresses that take the game's form posts.</summary>
internal static class FormRoutes
{
    private static readonly string[] AnyMethod = ["GET", "HEAD", "POST", "PUT", "PATCH", "DELETE"];

    /// <summary>
    /// Maps a form-post address for every method, so that another method is answered by
    /// <see cref="Forms.ReadAsync"/> with the envelope's error (405) rather than the catch-all 404.
    /// </summary>
    public static RouteHandlerBuilder MapForm(this IEndpointRouteBuilder app, string pattern, Delegate handler) =>
        app.MapMethods(pattern, AnyMethod, handler);
}
