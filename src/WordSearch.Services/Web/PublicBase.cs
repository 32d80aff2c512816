namespace WordSearch.Services.Web;

/// <summary>The address clients reach the server at, for the links inside replies.</summary>
internal static class PublicBase
{
    public static string Of(HttpContext context, ServicesOptions options)
    {
        if (!string.IsNullOrWhiteSpace(options.PublicBaseUrl))
            return options.PublicBaseUrl.TrimEnd('/');
        var request = context.Request;
        return request.Scheme + "://" + request.Host.Value + request.PathBase.Value;
    }
}
