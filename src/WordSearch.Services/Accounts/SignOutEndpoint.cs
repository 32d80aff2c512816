using System.Text.Json.Nodes;
using WordSearch.Services.Storage;
using WordSearch.Services.Web;

namespace WordSearch.Services.Accounts;

/// <summary>
/// Signing out: a form post of "openid" and "token" to "/ucenter/user/logout" ends that session
/// on the server (its token stops working at once; the account's other sessions go on). It
/// answers {"code": 0, "data": {"revoked": true}}, or "revoked": false when the token was
/// already unknown, expired or another account's: signing out twice is not an error.
/// </summary>
internal static class SignOutEndpoint
{
    public const string LogoutPath = "/ucenter/user/logout";

    public static void Map(WebApplication app)
    {
        app.MapForm(LogoutPath, async (HttpContext context, Database db, RateLimits limits) =>
        {
            var form = await Forms.ReadAsync(context.Request);
            await limits.ReportAsync(context);
            string openId = form.Required("openid");
            string token = form.Required("token");
            await using var connection = await db.OpenAsync();
            await using var revoke = connection.Command(
                "DELETE FROM tokens WHERE token_hash = @hash AND account_id IN (SELECT id FROM accounts WHERE open_id = @open)",
                ("hash", AccountService.TokenDigest(token)), ("open", openId));
            int revoked = await revoke.ExecuteNonQueryAsync();
            return Envelope.Success(0, new JsonObject { ["revoked"] = revoked > 0 });
        });
    }
}
