using System.Globalization;
using System.Security.Claims;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;

namespace PacketTiles.Server.OperatorConsole;

/// <summary>
/// The operator's session: a cookie (HttpOnly, SameSite=Strict, Secure under HTTPS, path /console) that slides
/// over 30 minutes of quiet, ends 8 hours after sign-in whatever the activity, and ends at once when its operator
/// is disabled. Its key ring is the server's shared one, so any instance on the same database reads it.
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
            cookie.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            cookie.ExpireTimeSpan = Idle;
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
            antiforgery.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            antiforgery.FormFieldName = "__af";
        });
        services.AddSingleton<Operators>();
        services.AddSingleton<Overview>();
        services.AddSingleton<PlayerRecords>();
        return services;
    }

    public static ClaimsPrincipal Principal(string name, DateTimeOffset now) => new(new ClaimsIdentity(
    [
        new Claim(ClaimTypes.Name, name),
        new Claim(SignedInClaim, now.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture)),
    ], Scheme));

    public static string Operator(this ClaimsPrincipal user) => user.Identity?.Name ?? throw new InvalidOperationException("no operator signed in");

    private static async Task ValidateAsync(CookieValidatePrincipalContext context)
    {
        var http = context.HttpContext;
        var now = http.RequestServices.GetRequiredService<TimeProvider>().GetUtcNow();
        var signedIn = context.Principal?.FindFirst(SignedInClaim)?.Value;
        bool fresh = long.TryParse(signedIn, NumberStyles.None, CultureInfo.InvariantCulture, out var ms)
            && now - DateTimeOffset.FromUnixTimeMilliseconds(ms) < Longest;
        if (!fresh || context.Principal?.Identity?.Name is not { } name
            || !await http.RequestServices.GetRequiredService<Operators>().IsEnabledAsync(name, http.RequestAborted))
        {
            context.RejectPrincipal();
            await context.HttpContext.SignOutAsync(Scheme);
        }
    }
}
