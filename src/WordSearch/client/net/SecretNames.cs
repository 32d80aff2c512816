using VPlugin.Data.Json;

namespace GameClient;

/// <summary>
/// What counts as a secret in the services' data: any field or member whose name contains
/// "password", "pwd", "token" or "secret" (in any case: "access_token", "userPwd",
/// "client_secret"). Secret fields are never sent on to another host by a redirect
/// (<see cref="HttpRequests"/>), and secret members are emptied before a reply is logged.
/// </summary>
public static class SecretNames
{
    private static readonly string[] Parts = ["password", "pwd", "token", "secret"];

    /// <summary>True when the name contains one of the secret words.</summary>
    public static bool IsSecret(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return false;
        foreach (string part in Parts)
        {
            if (name.Contains(part, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    /// <summary>Empties the value of every secret member of the tree, at any depth (in place).</summary>
    public static void Redact(JToken node)
    {
        if (node is JObject o)
        {
            foreach (string key in o.Keys.ToList())
            {
                if (IsSecret(key))
                    o[key] = "";
                else
                    Redact(o[key]);
            }
        }
        else if (node is JArray a)
        {
            foreach (var item in a)
                Redact(item);
        }
    }

    /// <summary>
    /// A reply for the log: a JSON object with its secret members emptied, any other text only
    /// by its length (it cannot be taken apart safely).
    /// </summary>
    public static string Redacted(string? reply)
    {
        if (reply is null)
            return "(none)";
        if (JObject.OptParse(reply, null) is not { } copy)
            return $"(not a JSON object, {reply.Length} characters)";
        Redact(copy);
        return copy.ToString();
    }
}
