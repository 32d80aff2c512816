using System.Net;

namespace WordSearch.Services.Web;

/// <summary>Telling whether the server listens beyond this machine.</summary>
internal static class ListenAddresses
{
    /// <summary>The addresses the configuration asks Kestrel to listen at ("urls", the port settings, Kestrel endpoints).</summary>
    public static List<string> Configured(IConfiguration configuration)
    {
        var urls = new List<string>();
        if (configuration["urls"] is { Length: > 0 } list)
            urls.AddRange(list.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        // ASPNETCORE_HTTP_PORTS and its kin listen on every interface
        foreach (string key in new[] { "http_ports", "https_ports" })
        {
            if (configuration[key] is { Length: > 0 } ports)
                urls.AddRange(ports.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(p => "http://*:" + p));
        }
        foreach (var endpoint in configuration.GetSection("Kestrel:Endpoints").GetChildren())
        {
            if (endpoint["Url"] is { Length: > 0 } url)
                urls.Add(url);
        }
        return urls;
    }

    /// <summary>The first of <paramref name="urls"/> that is reachable from other machines; null when all are loopback.</summary>
    public static string? BeyondLoopback(IEnumerable<string> urls) => urls.FirstOrDefault(url => !IsLoopback(url));

    public static bool IsLoopback(string url)
    {
        // "*" and "+" stand for every interface
        string normal = url.Replace("://*", "://0.0.0.0", StringComparison.Ordinal).Replace("://+", "://0.0.0.0", StringComparison.Ordinal);
        if (!Uri.TryCreate(normal, UriKind.Absolute, out var uri))
            return false;
        string host = uri.Host.Trim('[', ']');
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase))
            return true;
        return IPAddress.TryParse(host, out var address) && IPAddress.IsLoopback(address);
    }
}
