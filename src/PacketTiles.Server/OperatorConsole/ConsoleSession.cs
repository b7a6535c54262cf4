/*
 * Sets up cookie sign-in and anti-forgery for the operator console and registers the console's
 * singletons. Sign-in builds its identity with Principal, the cookie handler keeps the ticket in
 * ConsoleSessions, and ValidateAsync checks a ticket read back before the request counts as signed
 * in. Two limits apply together: the handler's sliding expiry, and an overall one measured from
 * the sign-in time carried as a claim.
 */
using System.Globalization;
using System.Security.Claims;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.Extensions.Options;
using PacketTiles.Server.Options;

namespace PacketTiles.Server.OperatorConsole;

/// <summary>
/// The operator's session: a cookie (HttpOnly, SameSite=Strict, path /console) that carries only the key of its row
/// in <see cref="ConsoleSessions"/>, slides over 30 minutes of quiet and ends 8 hours after sign-in whatever the
/// activity. Its cookies are Secure under HTTPS, a scheme forwarded by a known proxy included, and always when the
/// public base address is https.
/// </summary>
internal static class ConsoleSession
{
    public const string Scheme = "console";
    public const string BasePath = "/console";
    public static readonly TimeSpan Idle = TimeSpan.FromMinutes(30);
    public static readonly TimeSpan Longest = TimeSpan.FromHours(8);
    private const string SignedInClaim = "signed-in";

    public static IServiceCollection AddConsoleSession(this IServiceCollection services)
    {
        services.AddAuthentication(Scheme).AddCookie(Scheme, cookie =>
        {
            cookie.Cookie.Name = "packettiles-console";
            cookie.Cookie.Path = BasePath;
            cookie.Cookie.HttpOnly = true;
            cookie.Cookie.SameSite = SameSiteMode.Strict;
            cookie.ExpireTimeSpan = Idle;
            // The cookie handler renews only once more than half of the span has passed: a request
            // 10 minutes after sign-in leaves the end alone, one after 16 minutes moves it to 30
            // minutes from then.
            cookie.SlidingExpiration = true;
            cookie.LoginPath = BasePath + "/signin";
            cookie.LogoutPath = BasePath + "/signout";
            cookie.AccessDeniedPath = BasePath + "/signin";
            cookie.Events.OnValidatePrincipal = ValidateAsync;
        });
        services.AddAuthorization();
        services.AddAntiforgery(antiforgery =>
        {
            antiforgery.Cookie.Name = "packettiles-console-af";
            antiforgery.Cookie.Path = BasePath;
            antiforgery.Cookie.SameSite = SameSiteMode.Strict;
            antiforgery.FormFieldName = "__af";
        });
        // The session store and server options come from the container, so they are applied here
        // and not in AddCookie; the options name must equal the scheme, or the handler would not
        // see them.
        services.AddOptions<CookieAuthenticationOptions>(Scheme).Configure<ConsoleSessions, IOptions<ServerOptions>>((cookie, sessions, server) =>
        {
            cookie.SessionStore = sessions;
            cookie.Cookie.SecurePolicy = SecurePolicy(server.Value);
        });
        services.AddOptions<AntiforgeryOptions>().Configure<IOptions<ServerOptions>>((antiforgery, server) =>
            antiforgery.Cookie.SecurePolicy = SecurePolicy(server.Value));
        services.AddSingleton<ConsoleSessions>();
        services.AddSingleton<Operators>();
        services.AddSingleton<Overview>();
        services.AddSingleton<PlayerRecords>();
        return services;
    }

    /// <summary>
    /// The claim keeps the first sign-in time when the cookie slides, which the ticket's own expiry
    /// does not. Passing Scheme as the authentication type makes the identity count as
    /// authenticated.
    /// </summary>
    public static ClaimsPrincipal Principal(string name, DateTimeOffset now) => new(new ClaimsIdentity(
    [
        new Claim(ClaimTypes.Name, name),
        new Claim(SignedInClaim, now.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture)),
    ], Scheme));

    public static string Operator(this ClaimsPrincipal user) => user.Identity?.Name ?? throw new InvalidOperationException("no operator signed in");

    private static CookieSecurePolicy SecurePolicy(ServerOptions server) =>
        server.PublicBaseIsHttps ? CookieSecurePolicy.Always : CookieSecurePolicy.SameAsRequest;

    /// <summary>The 8-hour end; the sign-out deletes the session's row. A disabled operator's rows are gone already.</summary>
    private static async Task ValidateAsync(CookieValidatePrincipalContext context)
    {
        var now = context.HttpContext.RequestServices.GetRequiredService<TimeProvider>().GetUtcNow();
        var signedIn = context.Principal?.FindFirst(SignedInClaim)?.Value;
        // A missing or non-numeric claim counts as expired. The limit is exclusive: after a
        // sign-in at 09:00, a request at 16:59 passes and one at 17:00 is refused.
        bool fresh = long.TryParse(signedIn, NumberStyles.None, CultureInfo.InvariantCulture, out var ms)
            && now - DateTimeOffset.FromUnixTimeMilliseconds(ms) < Longest;
        if (!fresh || context.Principal?.Identity?.Name is null)
        {
            // Rejecting makes this request anonymous; signing out also ends the cookie, so the
            // browser stops sending it.
            context.RejectPrincipal();
            await context.HttpContext.SignOutAsync(Scheme);
        }
    }
}
