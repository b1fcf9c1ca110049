namespace Sizzlebun.PublisherServer.Privacy;

/// <summary>The publisher's privacy policy, a small static page the game's consent popup links to.</summary>
public sealed class PrivacyPageEndpoint : Hosting.IPublisherEndpoint
{
    public const string Route = "/GSrvrsControl/privacy";

    public const string Page = """
        <!DOCTYPE html>
        <html lang="en">
        <head>
        <meta charset="utf-8">
        <meta name="viewport" content="width=device-width, initial-scale=1">
        <title>Halvorn – Privacy policy</title>
        <style>
        body { font-family: sans-serif; max-width: 42em; margin: 2em auto; padding: 0 1em; line-height: 1.5; color: #3a2a1e; background: #fff8ee; }
        h1 { color: #c8541e; }
        </style>
        </head>
        <body>
        <h1>Privacy policy</h1>
        <p>Halvorn makes games for young children, such as Sizzlebun. This page says what our games do with data.</p>
        <h2>What the game sends to us</h2>
        <p>When it starts, the game asks our server how to show its ads. It sends the game's store id, the store it came from and our publisher name, nothing about the player. It also downloads pictures and videos of our other games from us.</p>
        <h2>Ads</h2>
        <p>The game is free because it shows ads. The first time it starts, it asks a grown-up whether our ad partners may use data to choose ads that suit you. The answer is kept on the device; either answer lets the child play. Without consent, ads are not personalised.</p>
        <h2>Children</h2>
        <p>We do not ask children for personal information, and the game has no chat, no accounts and no sign-in.</p>
        <h2>What stays on the device</h2>
        <p>Unlocked items, settings and the consent answer are stored on the device only. Removing the game removes them.</p>
        <h2>Questions</h2>
        <p>Write to the publisher through the store page of the game.</p>
        </body>
        </html>
        """;

    public void MapTo(IEndpointRouteBuilder routes) => routes.MapMethods(Route, [HttpMethods.Get, HttpMethods.Head], Handle);

    public static IResult Handle(HttpContext context)
    {
        var headers = context.Response.Headers;
        headers.XContentTypeOptions = "nosniff";
        headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'";
        headers.CacheControl = "public, max-age=3600";
        return Results.Content(Page, "text/html; charset=utf-8");
    }
}
