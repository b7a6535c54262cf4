using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Mvc;
using PacketTiles.Server.OperatorConsole.Pages;
using PacketTiles.Server.Policies;

namespace PacketTiles.Server.OperatorConsole;

/// <summary>
/// The operator console under /console: server-rendered pages and plain forms. Every page but sign-in needs a
/// session, and every form carries an anti-forgery token (a form without one is refused before its handler runs).
/// </summary>
internal static class ConsoleEndpoints
{
    public static IEndpointRouteBuilder MapConsole(this IEndpointRouteBuilder app)
    {
        var open = app.MapGroup(ConsoleSession.BasePath).AllowAnonymous();
        open.MapAssets();
        open.MapGet("/signin", SignInForm);
        open.MapPost("/signin", SignIn);

        var console = app.MapGroup(ConsoleSession.BasePath).RequireAuthorization(policy =>
            policy.AddAuthenticationSchemes(ConsoleSession.Scheme).RequireAuthenticatedUser());
        console.MapPost("/signout", SignOut);
        console.MapOverview();
        console.MapCashOuts();
        console.MapPlayers();
        console.MapDocuments();
        console.MapEconomy();
        console.MapOperators();
        return app;
    }

    /// <summary>The view of a signed-in page, with a fresh form token for this response.</summary>
    public static ConsoleView View(HttpContext http) => new(http.User.Operator(),
        http.RequestServices.GetRequiredService<IAntiforgery>().GetAndStoreTokens(http).RequestToken!,
        http.RequestServices.GetRequiredService<TimeProvider>().GetUtcNow());

    /// <summary>A page of the console with its status code.</summary>
    public static RazorComponentResult<TPage> Page<TPage>(object parameters, int status = StatusCodes.Status200OK)
        where TPage : Microsoft.AspNetCore.Components.IComponent =>
        new(parameters) { StatusCode = status };

    /// <summary>A clear page for a request that cannot be done, never a stack trace.</summary>
    public static RazorComponentResult<NoticePage> Notice(HttpContext http, int status, string title, string text, string section, string back) =>
        Page<NoticePage>(new { View = View(http), Title = title, Text = text, Section = section, Back = back }, status);

    /// <summary>
    /// A page for a form the framework refused before its handler ran (no or a stale anti-forgery token, a malformed
    /// body), which is otherwise an empty 400.
    /// </summary>
    public static IApplicationBuilder UseConsoleRefusalPage(this IApplicationBuilder app) =>
        app.UseStatusCodePages(context =>
            context.HttpContext.Request.Path.StartsWithSegments(ConsoleSession.BasePath)
            && context.HttpContext.Response.StatusCode == StatusCodes.Status400BadRequest
                ? RefusedAsync(context.HttpContext, StatusCodes.Status400BadRequest)
                : Task.CompletedTask);

    private static Task RefusedAsync(HttpContext http, int status) =>
        Page<NoticePage>(new
        {
            View = http.User.Identity?.IsAuthenticated == true ? View(http) : null,
            Title = "Refused",
            Text = "The form was refused and nothing changed: it was not sent from a page of this console, or the page was too old. Open the page again.",
            Back = ConsoleSession.BasePath + "/",
        }, status).ExecuteAsync(http);

    private static RazorComponentResult<SignInPage> SignInForm(HttpContext http, string? error = null, int status = StatusCodes.Status200OK) =>
        Page<SignInPage>(new { FormToken = http.RequestServices.GetRequiredService<IAntiforgery>().GetAndStoreTokens(http).RequestToken!, Error = error }, status);

    private static async Task<IResult> SignIn(HttpContext http, [FromForm] string? name, [FromForm] string? password,
        Operators operators, AdminThrottle throttle, TimeProvider clock)
    {
        // check, hash and count as one attempt: a guess sent beside it is refused, not checked
        using var attempt = throttle.TryBeginAttempt(http);
        if (attempt is null)
        {
            return SignInForm(http, "Another sign-in from this address is being checked; try again.", StatusCodes.Status429TooManyRequests);
        }
        if (throttle.IsBlocked(http))
        {
            return TooMany(http);
        }
        if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(password) || !await operators.VerifyAsync(name, password, http.RequestAborted))
        {
            return throttle.TryCountFailure(http)
                ? SignInForm(http, "Wrong name or password, or the operator is disabled.", StatusCodes.Status401Unauthorized)
                : TooMany(http);
        }
        await http.SignInAsync(ConsoleSession.Scheme, ConsoleSession.Principal(name, clock.GetUtcNow()));
        return TypedResults.Redirect(ConsoleSession.BasePath + "/");
    }

    private static RazorComponentResult<SignInPage> TooMany(HttpContext http) =>
        SignInForm(http, "Too many failed sign-ins from this address; wait a minute.", StatusCodes.Status429TooManyRequests);

    private static async Task<IResult> SignOut(HttpContext http, [FromForm] string? confirm)
    {
        await http.SignOutAsync(ConsoleSession.Scheme);
        return TypedResults.Redirect(ConsoleSession.BasePath + "/signin");
    }
}
