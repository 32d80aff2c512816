/*
 * Connects the account service to the web: form posts that sign a player in or register one, and
 * HTML pages for changing a password, reading the agreement and viewing an account. Map registers
 * the routes; the handlers read the form, pass the rate limits and call AccountService, then
 * answer through Granted as JSON or through Page as HTML. Sign-in and password change both run
 * through CheckedLogin, so wrong passwords on either route count against the same limits. The user
 * centre is opened with the game's session token, which its form carries back for KeepVisitor to
 * check again. No state is held here between requests.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using WordSearch.Services.Web;
using static WordSearch.Services.Web.Html;

namespace WordSearch.Services.Accounts;

/// <summary>
/// The account service's addresses as the game's account client speaks them: form posts to
/// "/ucenter/user/login_with_visitor", "login_with_username" and "register_with_username"
/// answered with {"code": 0, "data": {"username", "password", "open_id", "token"}} or the
/// error form, and the web pages for the password, the user agreement and the user centre.
/// </summary>
internal static class AccountEndpoints
{
    public const string VisitorPath = "/ucenter/user/login_with_visitor";
    public const string LoginPath = "/ucenter/user/login_with_username";
    public const string RegisterPath = "/ucenter/user/register_with_username";
    /// <summary>
    /// The page paths also serve as form actions and link targets in the HTML below, so a route and
    /// the links to it change together.
    /// </summary>
    public const string ResetPasswordPage = "/ucenter/user/reset_password.html";
    public const string LicensePage = "/ucenter/user/license.html";
    public const string UserCenterPage = "/user/my.html";

    /// <summary>Longest application identifier or device identifier taken.</summary>
    private const int MaxIdLength = 128;

    /// <summary>
    /// Call once while the application is being set up, before it starts to serve requests.
    /// </summary>
    public static void Map(WebApplication app)
    {
        app.MapForm(VisitorPath, async (HttpContext context, AccountService accounts, RateLimits limits) =>
        {
            var form = await Forms.ReadAsync(context.Request);
            string appId = Id(form.Optional("appid") ?? "", "appid");
            string device = Id(form.Required("device"), "device");
            // A visitor login goes through the registration limit, not the login limit. It comes
            // after the field checks, so a form with a bad identifier is turned away before it
            // reaches the limit.
            await limits.RegisterAsync(context);
            return Granted(await accounts.VisitorLoginAsync(appId, device));
        });

        app.MapForm(LoginPath, async (HttpContext context, AccountService accounts, RateLimits limits, ILogger<AccountService> logger) =>
        {
            var form = await Forms.ReadAsync(context.Request);
            string username = form.Required("username");
            string password = form.Required("pwd");
            // The login is passed as a delegate so that CheckedLogin can consult the limits before
            // the password is looked at.
            return Granted(await CheckedLogin(context, limits, logger, username, () => accounts.LoginAsync(username, password)));
        });

        app.MapForm(RegisterPath, async (HttpContext context, AccountService accounts, RateLimits limits) =>
        {
            var form = await Forms.ReadAsync(context.Request);
            string username = form.Required("username");
            string password = form.Required("pwd");
            string appId = Id(form.Optional("appid") ?? "", "appid");
            // Unlike in the visitor login, the device may be missing here and is then passed on as
            // an empty string.
            string device = Id(form.Optional("device") ?? "", "device");
            await limits.RegisterAsync(context);
            return Granted(await accounts.RegisterAsync(username, password, appId, device));
        });

        app.MapGet(LicensePage, () => Page("User agreement", LicenseText));
        app.MapGet(ResetPasswordPage, (HttpContext context) => Page("Change your password", PasswordForm(context, "")));
        // The form posts back to the address that showed it, so a refused change can be answered
        // with the same page and a message.
        app.MapPost(ResetPasswordPage, ChangePassword);
        app.MapGet(UserCenterPage, UserCenter);
        app.MapPost(UserCenterPage, KeepVisitor);
    }

    /// <summary>
    /// A sign-in through the limits: refused while the address or the user name is held back, a
    /// wrong password counted against both, a good one clearing the user name's run; every
    /// refusal logged with the address and the user name.
    /// </summary>
    private static async Task<T> CheckedLogin<T>(HttpContext context, RateLimits limits, ILogger logger, string username, Func<Task<T>> login)
    {
        try
        {
            // The limit check sits inside the try so that its own TooMany refusal is logged below
            // as well. It must come before the login, or a held-back caller could go on testing
            // passwords.
            await limits.LoginAsync(context, username);
            var result = await login();
            // Reached only when the login did not throw, so a failed attempt cannot clear the run
            // of failures.
            await limits.GoodLoginAsync(username);
            return result;
        }
        catch (ServiceException ex) when (ex.Code is ErrorCodes.WrongCredentials or ErrorCodes.TooMany)
        {
            // Only a wrong password adds to the count. A TooMany refusal is logged but not
            // counted, so retrying while held back does not add failures here. Errors with other
            // codes skip this handler altogether.
            if (ex.Code == ErrorCodes.WrongCredentials)
                await limits.FailedLoginAsync(context, username);
            LogMessages.LoginRefused(logger, LogMessages.Clean(username), LogMessages.Client(context), ex.Message);
            // Rethrown unchanged, so the caller decides how the refusal is shown: ChangePassword,
            // for one, turns it into a message on its page.
            throw;
        }
    }

    /// <summary>
    /// The visitor, login and register routes all answer through this one method, so the game reads
    /// the same fields whichever way the player came in.
    /// </summary>
    private static IResult Granted(AccountGrant grant) => Envelope.Success(0, new JsonObject
    {
        ["username"] = grant.Username,
        // the game keeps the credentials of the account it is signed in with for its automatic login
        ["password"] = grant.Password,
        ["open_id"] = grant.OpenId,
        ["token"] = grant.Token,
        ["expires_at"] = grant.ExpiresAt,
    });

    /// <summary>
    /// Returns the value unchanged or throws BadInput naming the field. An empty string passes,
    /// which the optional fields rely on; 128 characters pass and 129 do not.
    /// </summary>
    private static string Id(string value, string field)
    {
        if (value.Length > MaxIdLength || value.Any(char.IsControl))
            throw ServiceException.BadInput($"the field \"{field}\" is not a valid identifier");
        return value;
    }

    private static async Task<IResult> ChangePassword(HttpContext context, AccountService accounts, RateLimits limits, ILogger<AccountService> logger)
    {
        var form = await Forms.ReadAsync(context.Request);
        string username = form.Optional("username") ?? "";
        string current = form.Optional("password") ?? "";
        string next = form.Optional("new_password") ?? "";
        string again = form.Optional("new_password_again") ?? "";
        string message;
        // Checked before any field is acted on, so a post without a valid form token never reaches
        // the password check or its limits. The form is shown again with a fresh token field.
        if (!await Csrf.IsValidAsync(context))
            return Page("Change your password", PasswordForm(context, Csrf.Expired), 400);
        // The repeated password is not tested here, because an empty one differs from the
        // non-empty new password and is caught by the next branch.
        if (username.Length == 0 || current.Length == 0 || next.Length == 0)
            message = "Fill in your user name, your current password and the new one.";
        else if (next != again)
            message = "The two new passwords differ.";
        else
        {
            try
            {
                // The current password is tested under the sign-in limits, so this page gives no
                // extra guesses beyond those of the login route. The returned true only satisfies
                // the generic result type and is dropped.
                await CheckedLogin(context, limits, logger, username, async () =>
                {
                    await accounts.ChangePasswordAsync(username, current, next);
                    return true;
                });
                return Page("Change your password", "<p class=\"ok\">Your password has been changed. Sign in again in the game with the new one.</p>");
            }
            catch (ServiceException ex)
            {
                // Covers refusals rethrown by CheckedLogin as well as any other ServiceException
                // from the change itself. The text is encoded later, in PasswordForm.
                message = ex.Message;
            }
        }
        return Page("Change your password", PasswordForm(context, message));
    }

    /// <summary>
    /// Already HTML and inserted without E, so the angle brackets must stay written as entities. It
    /// only informs the player; keep it in step with the rule the account service applies.
    /// </summary>
    private const string PasswordRuleNote = "<p class=\"note\">6 to 16 characters: letters, digits and + = &gt; ? @ [ \\ ] ^ _ . , &lt;</p>";

    /// <summary>
    /// An empty error leaves the message paragraph out. The inputs are never filled in again, so no
    /// password is sent back in the page, and Csrf.Field supplies what ChangePassword validates.
    /// </summary>
    private static string PasswordForm(HttpContext context, string error) =>
        (error.Length > 0 ? $"<p class=\"err\">{E(error)}</p>" : "")
        + "<p class=\"note\">Accounts keep no e-mail address, so a forgotten password cannot be sent to you. "
        + "If you still know it, change it here; otherwise ask the game's operator to reset your account.</p>"
        + $"<form method=\"post\" action=\"{ResetPasswordPage}\">" + Csrf.Field(context)
        + "<label>User name <input name=\"username\" autocomplete=\"username\" required></label>"
        + "<label>Current password <input name=\"password\" type=\"password\" autocomplete=\"current-password\" required></label>"
        + "<label>New password <input name=\"new_password\" type=\"password\" autocomplete=\"new-password\" required></label>"
        + "<label>New password again <input name=\"new_password_again\" type=\"password\" autocomplete=\"new-password\" required></label>"
        + "<button type=\"submit\">Change password</button></form>"
        + PasswordRuleNote;

    // "data" is the compact JSON the game builds: appid, device, openid, token, username, redirect.
    private static async Task<IResult> UserCenter(HttpContext context, AccountService accounts)
    {
        // Null when the query has no such parameter, which ends at the "not signed in" page like
        // unreadable JSON does.
        string? text = context.Request.Query["data"];
        string? openId = null, token = null;
        if (!string.IsNullOrEmpty(text))
        {
            try
            {
                if (JsonNode.Parse(text) is JsonObject data)
                {
                    // The kind is tested first because GetValue would throw
                    // InvalidOperationException on a number, which the catch below does not
                    // handle. With {"openid": 5} the result is null and the visitor is shown as
                    // not signed in.
                    openId = data["openid"]?.GetValueKind() == JsonValueKind.String ? data["openid"]!.GetValue<string>() : null;
                    token = data["token"]?.GetValueKind() == JsonValueKind.String ? data["token"]!.GetValue<string>() : null;
                }
            }
            catch (JsonException)
            {
                // shown as not signed in
            }
        }
        // Both values are needed before the service is asked. An account therefore implies a
        // token, which is what makes the token! below valid.
        var account = openId is null || token is null ? null : await accounts.CheckTokenAsync(openId, token);
        if (account is null)
            return Page("Your account", "<p class=\"err\">You are not signed in, or your session has expired. Sign in again in the game.</p>", 200);
        return Page("Your account", AccountBody(context, account, token!, ""));
    }

    // A visitor sets a password of their own while signed in (the session token proves the
    // account), so that the visitor account can be signed in with its name and that password
    // once the game has lost the credentials it was given.
    private static async Task<IResult> KeepVisitor(HttpContext context, AccountService accounts, RateLimits limits)
    {
        var form = await Forms.ReadAsync(context.Request);
        string openId = form.Optional("openid") ?? "";
        string token = form.Optional("token") ?? "";
        // The hidden fields come back from the browser, so the session is checked anew. It is
        // checked before the form token because the page for an expired form needs the account to
        // draw itself.
        var account = await accounts.CheckTokenAsync(openId, token);
        if (account is null)
            return Page("Your account", "<p class=\"err\">You are not signed in, or your session has expired. Sign in again in the game.</p>", 200);
        if (!await Csrf.IsValidAsync(context))
            return Page("Your account", AccountBody(context, account, token, Csrf.Expired), 400);
        // The form is drawn only for visitors, but a post can be made without it, so the rule is
        // enforced here too. Registered accounts must go through the page that asks for the
        // current password.
        if (!account.IsVisitor)
            return Page("Your account", $"<p class=\"err\">Only a visitor account chooses its password here; change the password of a registered one on <a href=\"{ResetPasswordPage}\">the password page</a>.</p>", 400);
        // Placed before the comparison of the two passwords, so a mismatched pair also passes
        // through the registration limit.
        await limits.RegisterAsync(context);
        string next = form.Optional("new_password") ?? "";
        // Two missing fields count as equal empty strings, so an empty password goes on to the
        // account service to be judged.
        if (next != (form.Optional("new_password_again") ?? ""))
            return Page("Your account", AccountBody(context, account, token, "The two new passwords differ."));
        try
        {
            // The id comes from the checked session and not from the form, so a post can change
            // only the account its token belongs to.
            await accounts.SetVisitorPasswordAsync(account.Id, next);
        }
        catch (ServiceException ex) when (ex.Code == ErrorCodes.BadInput)
        {
            // Only BadInput becomes a message beside the form; a ServiceException with another
            // code leaves this handler.
            return Page("Your account", AccountBody(context, account, token, ex.Message));
        }
        return Page("Your account", $"<p class=\"ok\">Your visitor account {E(account.Username)} now has the password you chose. "
            + "Sign in again in the game with this user name and password, and keep both: they bring this account back on this or another computer.</p>");
    }

    /// <summary>
    /// Token and error are used only in the visitor part, since a registered account gets just the
    /// table and the links.
    /// </summary>
    private static string AccountBody(HttpContext context, AccountInfo account, string token, string error)
    {
        // Stored times are Unix seconds, and the converted value has offset zero, so the fixed UTC
        // label is right: 0 would print as 1970-01-01 00:00 UTC. The invariant culture keeps the
        // server's locale from changing the calendar or separators.
        string created = DateTimeOffset.FromUnixTimeSeconds(account.CreatedAt).ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture);
        string last = account.LastLoginAt is long t ? DateTimeOffset.FromUnixTimeSeconds(t).ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture) : "never";
        string body = "<table>"
            + $"<tr><th>User name</th><td>{E(account.Username)}</td></tr>"
            + $"<tr><th>Account</th><td>{(account.IsVisitor ? "visitor account of this device" : "registered account")}</td></tr>"
            + $"<tr><th>Created</th><td>{E(created)}</td></tr>"
            + $"<tr><th>Last sign-in</th><td>{E(last)}</td></tr>"
            + "</table>"
            + $"<p><a href=\"{ResetPasswordPage}\">Change your password</a> · <a href=\"{LicensePage}\">User agreement</a></p>";
        if (!account.IsVisitor)
            return body;
        // The hidden openid and token carry the session into KeepVisitor, which has no other way
        // to know the account. Both are encoded because they stand inside attribute values.
        return body
            + "<h2>Keep this visitor account</h2>"
            + "<p class=\"note\">The game signs this account in with a password the server made, kept only in the game's data. "
            + "Choose a password of your own to sign in with this user name should the game ever lose it.</p>"
            + (error.Length > 0 ? $"<p class=\"err\">{E(error)}</p>" : "")
            + $"<form method=\"post\" action=\"{UserCenterPage}\">" + Csrf.Field(context)
            + $"<input type=\"hidden\" name=\"openid\" value=\"{E(account.OpenId)}\"><input type=\"hidden\" name=\"token\" value=\"{E(token)}\">"
            + "<label>New password <input name=\"new_password\" type=\"password\" autocomplete=\"new-password\" required></label>"
            + "<label>New password again <input name=\"new_password_again\" type=\"password\" autocomplete=\"new-password\" required></label>"
            + "<button type=\"submit\">Set password</button></form>"
            + PasswordRuleNote;
    }

    /// <summary>
    /// Fixed HTML that goes into the page without encoding. It tells players what is stored and
    /// why, so a change to the stored account data needs a matching change here.
    /// </summary>
    private const string LicenseText =
        "<p>By creating an account you agree to these terms.</p>"
        + "<ol><li>The account lets you keep your progress and sign in on your devices. Keep your password to yourself.</li>"
        + "<li>We store your user name, a salted hash of your password (never the password itself), the device identifier "
        + "the game sends, and the times of your sign-ins. We use them only to run the game's services.</li>"
        + "<li>Visitor accounts belong to one device; register with a user name to keep your account on another device.</li>"
        + "<li>We may suspend accounts that abuse the service. You may ask the operator to delete your account at any time.</li></ol>";
}
