using Microsoft.Extensions.Options;
using PacketTiles.Server.OperatorConsole.Pages;
using PacketTiles.Server.Options;

namespace PacketTiles.Server.OperatorConsole;

/// <summary>
/// With an https public base the console is reached through TLS only: a console request that arrives as plain
/// HTTP (sent to the instance directly, or by a proxy that is not a known one) is refused with a page naming the
/// https address, before any cookie is set, since its cookies are Secure and a browser would drop them.
/// </summary>
internal static class ConsoleHttpsOnly
{
    public static IApplicationBuilder UseConsoleHttpsOnly(this IApplicationBuilder app)
    {
        var server = app.ApplicationServices.GetRequiredService<IOptions<ServerOptions>>().Value;
        if (!server.PublicBaseIsHttps)
        {
            return app;
        }
        var console = server.PublicBaseUrl!.TrimEnd('/') + ConsoleSession.BasePath + "/";
        return app.Use(async (http, next) =>
        {
            if (!http.Request.IsHttps && http.Request.Path.StartsWithSegments(ConsoleSession.BasePath))
            {
                var text = $"This console is served over HTTPS only: open {console}";
                await ConsoleEndpoints.Page<NoticePage>(new { Title = "HTTPS only", Text = text, Back = console }, StatusCodes.Status403Forbidden)
                    .ExecuteAsync(http);
                return;
            }
            await next(http);
        });
    }
}
