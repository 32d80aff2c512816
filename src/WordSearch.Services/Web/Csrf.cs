using Microsoft.AspNetCore.Antiforgery;

namespace WordSearch.Services.Web;

/// <summary>
/// Anti-forgery tokens on the pages' forms (ASP.NET Core antiforgery: a cookie and a hidden field
/// that must match): a form posted from another site, or without the page it came from, is
/// refused. The keys behind the tokens are in the database (<see cref="Storage.DatabaseKeyStore"/>).
/// </summary>
internal static class Csrf
{
    public const string FieldName = "__csrf";
    public const string CookieName = "ws-csrf";

    public const string Expired = "This form has expired or did not come from this server. Open the page again and send it once more.";

    /// <summary>The hidden field of a form, setting the cookie it must match.</summary>
    public static string Field(HttpContext context)
    {
        var tokens = context.RequestServices.GetRequiredService<IAntiforgery>().GetAndStoreTokens(context);
        return $"<input type=\"hidden\" name=\"{FieldName}\" value=\"{Html.E(tokens.RequestToken)}\">";
    }

    /// <summary>Whether the posted form carries a token that matches its cookie.</summary>
    public static async Task<bool> IsValidAsync(HttpContext context)
    {
        try
        {
            await context.RequestServices.GetRequiredService<IAntiforgery>().ValidateRequestAsync(context);
            return true;
        }
        catch (AntiforgeryValidationException)
        {
            return false;
        }
    }
}
