/*
 * Builds the console's HTML as strings: Layout for the signed-in pages, SignIn for the password
 * form. Both let Head write the start of the document, then close the head element themselves and
 * append the rest to the same StringBuilder. The Pages table drives the titles, the navigation and
 * the mark on the current page, so a page must be listed there before Layout can draw it.
 */
using System.Text;
using System.Text.Encodings.Web;

namespace Sizzlebun.PublisherServer.PublisherConsole;

/// <summary>
/// The console's HTML. Every text that did not come from this file goes through
/// <see cref="Text"/>; the pages' scripts build their parts with text nodes only.
/// </summary>
public static class ConsolePage
{
    public static readonly (string Path, string Title)[] Pages =
    [
        ("/console/", "State"),
        ("/console/config", "Configuration"),
        ("/console/history", "History"),
        ("/console/promos", "Promotion files"),
    ];

    /// <summary>
    /// Null becomes empty text. The encoder also escapes quotes, so the result fits inside a
    /// double-quoted attribute as well as between tags.
    /// </summary>
    public static string Text(string? text) => HtmlEncoder.Default.Encode(text ?? "");

    /// <summary>A signed-in page: the navigation, sign-out, and <paramref name="body"/> (already HTML) in the main part.</summary>
    public static string Layout(string path, string csrf, string body)
    {
        // The match is exact: "/console/" is found, while "/console" or an unlisted path makes
        // First throw. Past this line path equals a table entry, which is why it is appended below
        // without encoding.
        var title = Pages.First(p => p.Path == path).Title;
        var html = new StringBuilder();
        Head(html, title);
        // Head has left the head element open so that this tag and the script can still go in.
        html.Append("<meta name=\"csrf\" content=\"").Append(Text(csrf)).Append("\">\n");
        html.Append("<script src=\"/console/assets/console.js\" defer></script>\n</head>\n<body>\n");
        html.Append("<header class=\"top\">\n<p class=\"brand\">Sizzlebun publisher console</p>\n<nav aria-label=\"Console pages\"><ul>\n");
        foreach (var (pagePath, pageTitle) in Pages)
        {
            html.Append("<li><a href=\"").Append(pagePath).Append('"');
            if (pagePath == path)
                html.Append(" aria-current=\"page\"");
            html.Append('>').Append(pageTitle).Append("</a></li>\n");
        }
        html.Append("</ul></nav>\n<form method=\"post\" action=\"/console/logout\" class=\"signout\">");
        html.Append("<input type=\"hidden\" name=\"csrf\" value=\"").Append(Text(csrf)).Append("\">");
        html.Append("<button type=\"submit\">Sign out</button></form>\n</header>\n");
        // The last path segment names the page: "/console/config" gives "config", and "/console/"
        // gives "console" once its slash is trimmed.
        html.Append("<main id=\"main\" data-page=\"").Append(path.TrimEnd('/').Split('/')[^1]).Append("\">\n<h1>").Append(title).Append("</h1>\n");
        html.Append(body).Append("\n</main>\n</body>\n</html>\n");
        return html.ToString();
    }

    public static string SignIn(string? message)
    {
        var html = new StringBuilder();
        Head(html, "Sign in");
        html.Append("</head>\n<body>\n<main id=\"main\" class=\"signin\">\n<h1>Sizzlebun publisher console</h1>\n");
        if (message is not null)
            html.Append("<p class=\"alert\" role=\"alert\">").Append(Text(message)).Append("</p>\n");
        html.Append("""
            <form method="post" action="/console/login">
            <label for="password">Password</label>
            <input id="password" name="password" type="password" autocomplete="current-password" required autofocus>
            <button type="submit">Sign in</button>
            </form>
            </main>
            </body>
            </html>

            """);
        return html.ToString();
    }

    /// <summary>
    /// Stops before the closing head tag; each caller must write it.
    /// </summary>
    private static void Head(StringBuilder html, string title)
    {
        html.Append("<!doctype html>\n<html lang=\"en\">\n<head>\n<meta charset=\"utf-8\">\n");
        html.Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n");
        html.Append("<title>").Append(Text(title)).Append(" · Sizzlebun publisher console</title>\n");
        html.Append("<link rel=\"stylesheet\" href=\"/console/assets/console.css\">\n");
    }
}
