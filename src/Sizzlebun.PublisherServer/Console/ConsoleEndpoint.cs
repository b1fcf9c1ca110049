/*
 * Answers the publisher console's requests by passing each mapped route through one wrapper, which
 * sets the response headers and checks the password file, the session and the CSRF token as the
 * route's access level demands, and only then calls the handler. Configuration edits and restores
 * meet in one save step that checks the edit before storing it; a preview runs the same check and
 * stores nothing. The state page and the state API share one builder, which also asks the other
 * instances for their health. Reads of the configuration in force go through the store's current
 * snapshot, and handlers finish through a few small helpers that write JSON, HTML, problem lists
 * or redirects.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Sizzlebun.PublisherServer.Configuration;
using Sizzlebun.PublisherServer.Hosting;
using Sizzlebun.PublisherServer.Promo;

namespace Sizzlebun.PublisherServer.PublisherConsole;

/// <summary>
/// The publisher's console under /console/: the sign-in, four pages and the JSON API they use
/// (which scripts may use too). Off, answering 404 to everything, while there is no password file.
/// </summary>
public sealed partial class ConsoleEndpoint(
    ConsoleGate gate,
    ConsoleSessions sessions,
    SignInLimiter limiter,
    ConfigEditor editor,
    ConfigHistory history,
    PublisherConfigStore store,
    ConsoleOptions options,
    ILogger<ConsoleEndpoint> logger) : IPublisherEndpoint
{
    /// <summary>
    /// One client shared by all health requests, so connections are reused. Its two seconds bound
    /// how long the state page waits for a dead instance; running out of time raises
    /// TaskCanceledException, which InstanceAsync turns into "not answering".
    /// </summary>
    private static readonly HttpClient Peers = new() { Timeout = TimeSpan.FromSeconds(2) };

    /// <summary>
    /// The only names the asset route serves, matched by exact case. A new asset needs an entry
    /// here and an embedded resource of exactly that name, because AssetAsync takes the stream
    /// without testing it for null.
    /// </summary>
    private static readonly Dictionary<string, (string Type, string Resource)> Assets = new(StringComparer.Ordinal)
    {
        ["console.css"] = ("text/css; charset=utf-8", "Sizzlebun.PublisherServer.Console.Assets.console.css"),
        ["console.js"] = ("text/javascript; charset=utf-8", "Sizzlebun.PublisherServer.Console.Assets.console.js"),
    };

    /// <summary>
    /// How much Map asks for before it runs a handler. For Open it looks up no session and passes
    /// null, even when the request carries a good cookie.
    /// </summary>
    private enum Access
    {
        /// <summary>The sign-in and the style sheet and script.</summary>
        Open,

        /// <summary>Needs a session; a browser without one is sent to the sign-in.</summary>
        Page,

        /// <summary>Needs a session; 401 without.</summary>
        Read,

        /// <summary>Needs a session and its CSRF token; 401, 403 without.</summary>
        Change,
    }

    public void MapTo(IEndpointRouteBuilder routes)
    {
        // Open rather than Page, because the same address shows the sign-in form to a visitor
        // without a session and the state page to one with it.
        Map(routes, "GET", "/console/", Access.Open, StatePageAsync);
        Map(routes, "POST", "/console/login", Access.Open, SignInAsync);
        Map(routes, "POST", "/console/logout", Access.Change, SignOutAsync);
        Map(routes, "GET", "/console/assets/{name}", Access.Open, AssetAsync);
        // Skips the first entry of Pages, so the state page, which has its own handler above, must
        // stay first in that list. Each turn of the loop has its own path variable, so each
        // handler keeps the path it was mapped with.
        foreach (var (path, _) in ConsolePage.Pages.Skip(1))
            Map(routes, "GET", path, Access.Page, (context, session) => ScriptPageAsync(context, session, path));

        // The session cannot be null here: Map has already answered 401 for a Read route without
        // one. Scripts fetch the token here and send it back in the CSRF header with their
        // changes.
        Map(routes, "GET", "/console/api/session", Access.Read, (context, session) =>
            Json(context, 200, new JsonObject { ["csrf"] = session!.Csrf }));
        Map(routes, "GET", "/console/api/state", Access.Read, StateAsync);
        Map(routes, "GET", "/console/api/config", Access.Read, GetConfigAsync);
        Map(routes, "PUT", "/console/api/config", Access.Change, PutConfigAsync);
        Map(routes, "POST", "/console/api/preview", Access.Change, PreviewAsync);
        Map(routes, "GET", "/console/api/history", Access.Read, HistoryAsync);
        Map(routes, "POST", "/console/api/history/{id}/restore", Access.Change, RestoreAsync);
        Map(routes, "GET", "/console/api/promos", Access.Read, PromosAsync);
        Map(routes, "PUT", "/console/api/promos/{kind}/{name}", Access.Change, UploadAsync);
        Map(routes, "DELETE", "/console/api/promos/{kind}/{name}", Access.Change, DeleteAsync);
        // Anything else under /console/ is not there, with or without a session.
        routes.Map("/console/{**rest}", NotFound).WithOrder(1);
    }

    /// <summary>
    /// Wraps a handler in the checks its access level calls for. The order is password file,
    /// session, CSRF token, and the first that fails writes the answer and ends the request, so a
    /// handler runs only when all of them have passed.
    /// </summary>
    private void Map(IEndpointRouteBuilder routes, string method, string pattern, Access access,
        Func<HttpContext, ConsoleSessions.Session?, Task> handler)
    {
        routes.MapMethods(pattern, [method], async context =>
        {
            // Comes before the checks so that the refusals below carry these headers too.
            Harden(context.Response);
            // Must run before the session lookup: Password() may notice that the file has changed
            // and then end the sessions made under the old password. Asked in the other order,
            // such a session would pass once more.
            if (gate.Password() is null)
            {
                await NotFound(context);
                return;
            }
            ConsoleSessions.Session? session = null;
            if (access != Access.Open)
            {
                session = gate.Session(context);
                if (session is null)
                {
                    // A browser opening a page is led to the sign-in form, while an API caller
                    // gets a 401 it can act on instead of a redirect to HTML.
                    if (access == Access.Page)
                        SeeOther(context, "/console/");
                    else
                        await Json(context, 401, Error("sign in first: POST /console/login"));
                    return;
                }
                // Without the header, this check may read the request's form to find the token,
                // which is how a plain form post such as sign-out can pass. A JSON request has no
                // form, so it must send the header.
                if (access == Access.Change && !await ConsoleGate.HasCsrfAsync(context, session))
                {
                    await Json(context, 403, Error($"the {ConsoleGate.CsrfHeader} header does not match this session's token (GET /console/api/session)"));
                    return;
                }
            }
            await handler(context, session);
        });
    }

    private static void Harden(HttpResponse response)
    {
        var headers = response.Headers;
        headers.CacheControl = "no-store";
        headers.XContentTypeOptions = "nosniff";
        headers["Referrer-Policy"] = "no-referrer";
        headers.XFrameOptions = "DENY";
        // Scripts, styles, images and requests are allowed from this server only, and inline
        // script or style is blocked. Markup added to a page must therefore rely on the served
        // style sheet and script, not on style attributes or onclick handlers.
        headers.ContentSecurityPolicy =
            "default-src 'none'; script-src 'self'; style-src 'self'; img-src 'self'; connect-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
    }

    /// <summary>
    /// A 303 makes the browser follow with a GET even after a POST, so reloading the page after
    /// signing in does not send the password again.
    /// </summary>
    private static void SeeOther(HttpContext context, string location)
    {
        context.Response.StatusCode = StatusCodes.Status303SeeOther;
        context.Response.Headers.Location = location;
    }

    private static Task NotFound(HttpContext context)
    {
        context.Response.StatusCode = StatusCodes.Status404NotFound;
        return Task.CompletedTask;
    }

    // ---- sign-in ----

    private async Task SignInAsync(HttpContext context, ConsoleSessions.Session? _)
    {
        // The address is the key for the limiter's count, the name the session is started under
        // and what the log shows, so it is worked out once and used for all three.
        var address = ConsoleGate.ClientAddress(context);
        if (limiter.IsLocked(address))
        {
            // Sends the whole length of the lock, not what is left of it, so a client that waits
            // this long has waited enough.
            context.Response.Headers.RetryAfter = ((int)SignInLimiter.LockFor.TotalSeconds).ToString(CultureInfo.InvariantCulture);
            await Html(context, 429, ConsolePage.SignIn("Too many wrong passwords from your address. Try again in a minute."));
            return;
        }
        // Stays empty when the request is not a form, or when the form is malformed or has no
        // password field. Those cases then fall into the wrong-password branch below and count as
        // failed attempts.
        var password = "";
        if (context.Request.HasFormContentType)
        {
            try
            {
                password = (await context.Request.ReadFormAsync(context.RequestAborted))["password"].ToString();
            }
            catch (InvalidDataException)
            {
                password = "";
            }
        }
        // Asked again although Map has just done so, because the file may have gone in between;
        // that ends as a wrong password. An empty password is refused without being compared.
        var stored = gate.Password();
        if (stored is null || password.Length == 0 || !stored.Matches(password))
        {
            limiter.Failed(address);
            LogSignInFailed(logger, address);
            await Html(context, 401, ConsolePage.SignIn("Wrong password."));
            return;
        }
        limiter.Succeeded(address);
        // Always a new id; whatever cookie came with the request is dropped, never adopted.
        var session = sessions.Start(address, context.Request.Cookies[ConsoleGate.CookieName]);
        gate.SetCookie(context, session.Id);
        LogSignedIn(logger, address);
        SeeOther(context, "/console/");
    }

    private Task SignOutAsync(HttpContext context, ConsoleSessions.Session? session)
    {
        // Ends the session on the server as well as dropping the cookie, since clearing the cookie
        // alone would leave the id usable from a kept copy.
        sessions.End(session!.Id);
        gate.ClearCookie(context);
        SeeOther(context, "/console/");
        return Task.CompletedTask;
    }

    private static async Task AssetAsync(HttpContext context, ConsoleSessions.Session? _)
    {
        // The name from the URL is only a key into Assets and never becomes part of a path or
        // resource name; an unknown one is a 404.
        if (context.Request.RouteValues["name"] is not string name || !Assets.TryGetValue(name, out var asset))
        {
            await NotFound(context);
            return;
        }
        await using var stream = typeof(ConsoleEndpoint).Assembly.GetManifestResourceStream(asset.Resource)!;
        context.Response.ContentType = asset.Type;
        context.Response.ContentLength = stream.Length;
        await stream.CopyToAsync(context.Response.Body, context.RequestAborted);
    }

    // ---- pages ----

    private async Task StatePageAsync(HttpContext context, ConsoleSessions.Session? _)
    {
        // "/console" and "/console/" share the route; the pages' links are relative to the latter.
        if (!context.Request.Path.Value!.EndsWith('/'))
        {
            SeeOther(context, "/console/");
            return;
        }
        // The route is Open, so Map passed no session and the lookup is done here.
        var session = gate.Session(context);
        if (session is null)
        {
            await Html(context, 200, ConsolePage.SignIn(null));
            return;
        }
        // Used below only for its list of instances; the other facts come straight from the store.
        // The page is not sent until each instance has answered or timed out.
        var state = await StateJsonAsync(context.RequestAborted);
        var html = new StringBuilder();
        // Taken once, so that the version, game count, file and warnings on the page describe the
        // same configuration even if a reload happens meanwhile.
        var config = store.Current;
        html.Append("<section aria-labelledby=\"this-instance\"><h2 id=\"this-instance\">This instance</h2>\n<dl class=\"facts\">");
        Fact(html, "Status", "ready");
        Fact(html, "Configuration version", config.Version);
        Fact(html, "Loaded at", Time(store.LoadedAt));
        Fact(html, "Reloads", store.Generation.ToString(CultureInfo.InvariantCulture));
        Fact(html, "Game keys", config.Games.Count.ToString(CultureInfo.InvariantCulture));
        Fact(html, "File", config.FilePath);
        html.Append("</dl></section>\n<section aria-labelledby=\"refused\"><h2 id=\"refused\">Last refused edit</h2>\n");
        if (store.LastRejection is { } rejected)
        {
            html.Append("<dl class=\"facts\">");
            Fact(html, "At", Time(store.RejectedAt));
            Fact(html, "Field", rejected.Field);
            Fact(html, "Problem", rejected.Problem);
            html.Append("</dl><p>The version before it stays in force.</p>");
        }
        else
        {
            html.Append("<p>None: the file on disk is the one in force.</p>");
        }
        html.Append("</section>\n");
        if (config.Warnings.Count > 0)
        {
            html.Append("<section aria-labelledby=\"warnings\"><h2 id=\"warnings\">Warnings</h2><ul>");
            foreach (var warning in config.Warnings)
                html.Append("<li>").Append(ConsolePage.Text(warning)).Append("</li>");
            html.Append("</ul></section>\n");
        }
        html.Append("<section aria-labelledby=\"instances\"><h2 id=\"instances\">Instances</h2>\n");
        // Matches only a list with at least one entry. When no instances are configured the array
        // is empty and the hint in the else branch is shown.
        if (state["instances"] is JsonArray { Count: > 0 } instances)
        {
            html.Append("<div class=\"scroll\"><table><thead><tr><th scope=\"col\">Instance</th><th scope=\"col\">Status</th>"
                + "<th scope=\"col\">Configuration version</th><th scope=\"col\">Same as this one</th></tr></thead><tbody>\n");
            foreach (var instance in instances)
            {
                // Null when the instance did not answer or gave no version. The row then shows a
                // dash, and "no" in the last column because null never equals this instance's
                // version.
                var version = instance?["version"]?.GetValue<string>();
                html.Append("<tr><td data-label=\"Instance\">").Append(ConsolePage.Text(instance?["address"]?.GetValue<string>()))
                    .Append("</td><td data-label=\"Status\">").Append(ConsolePage.Text(instance?["status"]?.GetValue<string>()))
                    .Append("</td><td data-label=\"Configuration version\">").Append(ConsolePage.Text(version ?? "—"))
                    .Append("</td><td data-label=\"Same as this one\">").Append(version == config.Version ? "yes" : "no").Append("</td></tr>\n");
            }
            html.Append("</tbody></table></div>");
        }
        else
        {
            html.Append("<p>Only this one is known (start the server with --").Append(ConsoleOptions.InstancesKey).Append(" to list the others).</p>");
        }
        html.Append("</section>");
        await Html(context, 200, ConsolePage.Layout("/console/", session.Csrf, html.ToString()));
    }

    /// <summary>
    /// Sends only a frame with an empty "app" element; the content has to be filled in by the
    /// script through the JSON API. The path tells Layout which page it is building.
    /// </summary>
    private static Task ScriptPageAsync(HttpContext context, ConsoleSessions.Session? session, string path)
    {
        var body = "<p class=\"loading\" id=\"loading\">Loading…</p><noscript><p>This page needs JavaScript; the JSON API under /console/api/ does the same.</p></noscript>"
            + "<div id=\"app\"></div>";
        return Html(context, 200, ConsolePage.Layout(path, session!.Csrf, body));
    }

    /// <summary>
    /// Puts both strings through ConsolePage.Text, so callers pass plain text and not markup.
    /// </summary>
    private static void Fact(StringBuilder html, string name, string value) =>
        html.Append("<dt>").Append(ConsolePage.Text(name)).Append("</dt><dd>").Append(ConsolePage.Text(value)).Append("</dd>");

    // ---- API ----

    private async Task StateAsync(HttpContext context, ConsoleSessions.Session? _) =>
        await Json(context, 200, await StateJsonAsync(context.RequestAborted));

    private async Task<JsonObject> StateJsonAsync(CancellationToken cancel)
    {
        var config = store.Current;
        var state = new JsonObject
        {
            ["version"] = config.Version,
            ["generation"] = store.Generation,
            ["loadedAt"] = Time(store.LoadedAt),
            ["lastRejectedEdit"] = store.LastRejection is { } rejected
                ? new JsonObject { ["at"] = Time(store.RejectedAt), ["field"] = rejected.Field, ["problem"] = rejected.Problem }
                : null,
        };
        // The instances are asked at the same time, so the wait is about that of the slowest and
        // not the sum. WhenAll keeps the order of options.Instances, so rows do not move between
        // requests.
        var answers = await Task.WhenAll(options.Instances.Select(uri => InstanceAsync(uri, cancel)));
        state["instances"] = new JsonArray(answers);
        return state;
    }

    /// <summary>
    /// Asks one instance for its health and always gives a row back for the failures caught below,
    /// so that one dead instance does not spoil the answer for the others.
    /// </summary>
    private static async Task<JsonNode?> InstanceAsync(Uri instance, CancellationToken cancel)
    {
        var result = new JsonObject { ["address"] = instance.ToString() };
        try
        {
            using var response = await Peers.GetAsync(new Uri(instance, HealthEndpoint.Route), cancel);
            var health = JsonNode.Parse(await response.Content.ReadAsStringAsync(cancel));
            // The HTTP status is not treated as a failure: an instance answering 503 with a JSON
            // body is shown with the status that body states. Only when the JSON has no status
            // does the code stand in, as in "HTTP 503".
            result["status"] = health?["status"]?.GetValue<string>() ?? $"HTTP {(int)response.StatusCode}";
            result["version"] = health?["configuration"]?["version"]?.GetValue<string>();
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or JsonException or InvalidOperationException)
        {
            // Covers a refused connection, a timeout, a body that is not JSON and JSON of another
            // shape. It also replaces a status already read if reading the version then fails.
            result["status"] = "not answering";
        }
        return result;
    }

    private Task GetConfigAsync(HttpContext context, ConsoleSessions.Session? _)
    {
        // Computed from the bytes on disk, in the same way as PutConfigAsync does for its
        // comparison, so a client can send this value back unchanged as If-Match.
        context.Response.Headers.ETag = $"\"{PublisherConfigLoader.VersionOf(File.ReadAllBytes(store.FilePath))}\"";
        return Json(context, 200, editor.Current());
    }

    private async Task PutConfigAsync(HttpContext context, ConsoleSessions.Session? session)
    {
        // When Failed is set the error has already been written, so the handler must return
        // without writing anything more.
        var edit = await ReadJsonAsync(context);
        if (edit.Failed)
            return;
        // Catches an edit based on an old copy: if a client read version "a" and the file has
        // since become "b", its If-Match "a" gets a 409 and nothing is saved. The header is
        // optional, and it is compared as exact text, quotes included.
        if (context.Request.Headers.IfMatch.ToString() is { Length: > 0 } expected
            && expected != $"\"{PublisherConfigLoader.VersionOf(File.ReadAllBytes(store.FilePath))}\"")
        {
            await Json(context, 409, Error("the configuration changed since it was read; read it again"));
            return;
        }
        await SaveAsync(context, edit.Node, session!, "saved from the console");
    }

    private async Task SaveAsync(HttpContext context, JsonNode? edit, ConsoleSessions.Session session, string note)
    {
        // Null bytes mean the edit was refused, and the problems say why. Only bytes that came out
        // of this check are passed to Save, so edits and restores obey the same rules.
        var (bytes, _, problems) = editor.Check(edit);
        if (bytes is null)
        {
            await Problems(context, problems);
            return;
        }
        var saved = editor.Save(bytes, "console, signed in from " + session.Who, note);
        LogSaved(logger, saved.ConfigVersion, saved.Id, session.Who);
        await Json(context, 200, new JsonObject { ["version"] = saved.ConfigVersion, ["history"] = saved.Id });
    }

    private async Task PreviewAsync(HttpContext context, ConsoleSessions.Session? _)
    {
        var body = await ReadJsonAsync(context);
        if (body.Failed)
            return;
        // The edit sits under "config", beside the optional "bundle", "platform" and "domain" that
        // pick the game to preview. Nothing is saved.
        var (_, config, problems) = editor.Check(body.Node?["config"]);
        if (config is null)
        {
            await Problems(context, problems);
            return;
        }
        // Without a bundle given as text the preview shows the default reply. With one, it shows
        // what the edited configuration resolves for that game, a missing platform or domain going
        // in as an empty string.
        var entry = config.Default;
        if (Text(body.Node?["bundle"]) is { } bundle)
            entry = config.Resolve(new GameKey(bundle, Text(body.Node?["platform"]) ?? "", Text(body.Node?["domain"]) ?? ""));
        await Json(context, 200, new JsonObject { ["source"] = entry.Source, ["reply"] = Encoding.UTF8.GetString(entry.Reply) });
    }

    private async Task HistoryAsync(HttpContext context, ConsoleSessions.Session? _)
    {
        var versions = history.List();
        var current = store.Current.Version;
        var list = new JsonArray();
        string previous = "";
        var items = new List<JsonObject>();
        // Each version is compared with the one listed before it, so this relies on List giving
        // the oldest first. The first is compared with empty text and so shows as all added.
        // Versions sharing a ConfigVersion with the current one are all marked as in force.
        foreach (var version in versions)
        {
            var text = Encoding.UTF8.GetString(history.Content(version.Id) ?? []);
            items.Add(new JsonObject
            {
                ["id"] = version.Id,
                ["version"] = version.ConfigVersion,
                ["who"] = version.Who,
                ["note"] = version.Note,
                ["savedAt"] = Time(version.SavedAt),
                ["inForce"] = version.ConfigVersion == current,
                ["diff"] = Diff(previous, text),
            });
            previous = text;
        }
        // Turns the order round, so the last listed version comes first in the answer. The cast
        // picks the plain Add(JsonNode) overload over the generic one.
        for (var i = items.Count - 1; i >= 0; i--)
            list.Add((JsonNode)items[i]);
        await Json(context, 200, new JsonObject { ["versions"] = list });
    }

    /// <summary>The changed lines with two unchanged ones around each change; a gap is one "…" line.</summary>
    private static JsonArray Diff(string before, string after)
    {
        var lines = LineDiff.Compare(before, after);
        var keep = new bool[lines.Count];
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i].Kind == ' ')
                continue;
            // Marks the change and two lines on either side, clipped to the ends of the list.
            // Changes at 5 and 9 keep 3 to 7 and 7 to 11, which join without a gap.
            for (var j = Math.Max(0, i - 2); j <= Math.Min(lines.Count - 1, i + 2); j++)
                keep[j] = true;
        }
        var result = new JsonArray();
        var gap = false;
        for (var i = 0; i < lines.Count; i++)
        {
            if (!keep[i])
            {
                gap = true;
                continue;
            }
            // Only gaps between kept lines are shown. With 30 lines and changes at 5 and 20, one
            // gap line stands for 8 to 17, while the lines before 3 and after 22 leave no mark.
            if (gap && result.Count > 0)
                result.Add((JsonNode)new JsonObject { ["kind"] = "gap", ["line"] = "…" });
            gap = false;
            var kind = lines[i].Kind switch { '+' => "added", '-' => "removed", _ => "same" };
            result.Add((JsonNode)new JsonObject { ["kind"] = kind, ["line"] = lines[i].Line });
        }
        return result;
    }

    private async Task RestoreAsync(HttpContext context, ConsoleSessions.Session? session)
    {
        var idText = context.Request.RouteValues["id"] as string;
        // Takes plain digits only: a sign, a space or a number too large for an int fails to parse
        // and gets the same 404 as an id that does not exist.
        var content = int.TryParse(idText, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? history.Content(id) : null;
        if (content is null)
        {
            await Json(context, 404, Error($"there is no version {idText}"));
            return;
        }
        // Checked again: the promo folders or the loader's rules may have changed since.
        JsonNode? node;
        try
        {
            // Accepts comments and trailing commas, which the parser refuses by default. Comments
            // are skipped, so they are not part of what is saved again.
            node = JsonNode.Parse(content, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            await Problems(context, [new ConfigProblem("(file)", "not valid JSON: " + ex.Message)]);
            return;
        }
        if (node is JsonObject root)
        {
            // Takes the old version's two folder settings out of the edit before it is checked.
            // Removing a key that is not there does nothing.
            foreach (var folder in (string[])["promoImagesFolder", "promoVideosFolder"])
                root.Remove(folder);
        }
        await SaveAsync(context, node, session!, $"restored version {id}");
    }

    private async Task PromosAsync(HttpContext context, ConsoleSessions.Session? _)
    {
        var config = store.Current;
        await Json(context, 200, new JsonObject
        {
            ["images"] = Listing(PromoUploads.List(config.ImagesFolder)),
            ["videos"] = Listing(PromoUploads.List(config.VideosFolder)),
        });
    }

    private static JsonArray Listing(IEnumerable<PromoUploads.Listed> files) =>
        new(files.Select(f => (JsonNode)new JsonObject
        {
            ["name"] = f.Name,
            ["size"] = f.Size,
            ["etag"] = f.ETag,
            ["modified"] = Time(f.Modified),
        }).ToArray());

    /// <summary>
    /// Turns the route's kind and name into a target. Either it returns null with a problem set, or
    /// a target with the problem null; callers count on that when they use the problem without a
    /// null check.
    /// </summary>
    private (PromoKind Kind, string Folder, string Name)? PromoTarget(HttpContext context, out string? problem)
    {
        problem = null;
        var values = context.Request.RouteValues;
        var name = values["name"] as string ?? "";
        PromoKind kind;
        switch (values["kind"] as string)
        {
            case "images":
                kind = PromoKind.Image;
                break;
            case "videos":
                kind = PromoKind.Video;
                break;
            default:
                problem = "the kind is \"images\" or \"videos\"";
                return null;
        }
        // The name comes from the URL and is later used together with a folder, so it must pass
        // this test before a target is returned.
        problem = PromoUploads.NameProblem(kind, name);
        if (problem is not null)
            return null;
        var config = store.Current;
        return (kind, kind == PromoKind.Image ? config.ImagesFolder : config.VideosFolder, name);
    }

    private async Task UploadAsync(HttpContext context, ConsoleSessions.Session? session)
    {
        if (PromoTarget(context, out var problem) is not { } target)
        {
            await Problems(context, [new ConfigProblem("name", problem!)], 400);
            return;
        }
        var limit = PromoUploads.Limit(target.Kind);
        // Refused on its stated length before a byte of it is read, and cut off at the limit when it has none.
        if (context.Request.ContentLength > limit)
        {
            await Problems(context, [new ConfigProblem("file", $"larger than the limit of {limit} bytes")], 413);
            return;
        }
        // The copy below is what refuses a body past the limit, removing the partial file. Kestrel's own
        // count of a chunked body runs ahead of what was read, so its cap is set well clear of ours.
        ConsoleGate.AllowBody(context, 2 * limit);
        try
        {
            var saved = await PromoUploads.SaveAsync(target.Folder, target.Kind, target.Name, context.Request.Body, context.RequestAborted);
            LogUploaded(logger, target.Name, saved.Size, session!.Who);
            await Json(context, 200, new JsonObject { ["name"] = saved.Name, ["size"] = saved.Size, ["etag"] = saved.ETag });
        }
        catch (PromoUploads.UploadException ex)
        {
            // A 400 from the upload concerns the name, and any other status the file itself, so
            // the problem is reported against the matching field.
            await Problems(context, [new ConfigProblem(ex.Status == 400 ? "name" : "file", ex.Message)], ex.Status);
        }
        catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // Reached when the server's own cap stops the body first; the caller gets the same
            // answer as when its stated length is too large.
            await Problems(context, [new ConfigProblem("file", $"larger than the limit of {limit} bytes")], 413);
        }
    }

    private async Task DeleteAsync(HttpContext context, ConsoleSessions.Session? session)
    {
        if (PromoTarget(context, out var problem) is not { } target)
        {
            await Problems(context, [new ConfigProblem("name", problem!)], 400);
            return;
        }
        try
        {
            // False means there was no such file, which is a 404. The log line below is therefore
            // written only for a file that was really deleted.
            if (!PromoUploads.Delete(target.Folder, target.Name))
            {
                await Json(context, 404, Error($"there is no {target.Name}"));
                return;
            }
        }
        catch (PromoUploads.UploadException ex)
        {
            await Problems(context, [new ConfigProblem("name", ex.Message)], ex.Status);
            return;
        }
        LogDeleted(logger, target.Name, session!.Who);
        context.Response.StatusCode = StatusCodes.Status204NoContent;
    }

    // ---- answers ----

    private static async Task<(bool Failed, JsonNode? Node)> ReadJsonAsync(HttpContext context)
    {
        // Reads a JSON body within the size allowed for a configuration file. Failed tells a
        // refused body, already answered, from a body that is the JSON literal null, which is
        // accepted and gives a null node.
        var limit = PublisherConfigLoader.MaxFileBytes;
        if (context.Request.ContentLength > limit)
        {
            await Problems(context, [new ConfigProblem("(file)", $"larger than {limit} bytes")], 413);
            return (true, null);
        }
        // Must come before the first read, because the limit can no longer be changed once reading
        // has begun. It is what stops a body that states no length, which passes the test above.
        ConsoleGate.AllowBody(context, limit);
        try
        {
            return (false, await JsonNode.ParseAsync(context.Request.Body, cancellationToken: context.RequestAborted));
        }
        catch (JsonException ex)
        {
            await Problems(context, [new ConfigProblem("(file)", "not valid JSON: " + ex.Message)], 400);
            return (true, null);
        }
        catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            await Problems(context, [new ConfigProblem("(file)", $"larger than {limit} bytes")], 413);
            return (true, null);
        }
    }

    /// <summary>
    /// The default 422 is for content that was understood but refused by the rules; callers pass
    /// another status for bad names, malformed requests or bodies that are too large.
    /// </summary>
    private static Task Problems(HttpContext context, IEnumerable<ConfigProblem> problems, int status = 422) =>
        Json(context, status, new JsonObject
        {
            ["errors"] = new JsonArray(problems.Select(p => (JsonNode)new JsonObject { ["field"] = p.Field, ["problem"] = p.Problem }).ToArray()),
        });

    /// <summary>
    /// Gives null for a missing node and also for one that is not a string, so a "bundle" of 5 is
    /// treated as if it were absent.
    /// </summary>
    private static string? Text(JsonNode? node) =>
        node is JsonValue value && value.TryGetValue<string>(out var text) ? text : null;

    private static JsonObject Error(string message) => new() { ["error"] = message };

    /// <summary>
    /// Status and headers are set before the body is written, since they cannot be changed once the
    /// response has started.
    /// </summary>
    private static async Task Json(HttpContext context, int status, JsonNode body)
    {
        var bytes = Encoding.UTF8.GetBytes(body.ToJsonString());
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes, context.RequestAborted);
    }

    private static async Task Html(HttpContext context, int status, string html)
    {
        // The length must count bytes, not characters: "Loading…" is 8 characters but 10 bytes in
        // UTF-8.
        var bytes = Encoding.UTF8.GetBytes(html);
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/html; charset=utf-8";
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes, context.RequestAborted);
    }

    /// <summary>
    /// Appends a literal Z without converting, so the value must already be in UTC. Fractions of a
    /// second are cut off, not rounded: 09:05:07.9 becomes 09:05:07.
    /// </summary>
    private static string Time(DateTime utc) => utc.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// Records the address but not the password tried. The event ids here carry on from the 60 used
    /// in ConsoleGate, so a new message needs a number of its own.
    /// </summary>
    [LoggerMessage(EventId = 61, Level = LogLevel.Warning, Message = "Console sign-in refused: wrong password from {ClientAddress}")]
    private static partial void LogSignInFailed(ILogger logger, string clientAddress);

    [LoggerMessage(EventId = 62, Level = LogLevel.Information, Message = "Console signed in from {ClientAddress}")]
    private static partial void LogSignedIn(ILogger logger, string clientAddress);

    [LoggerMessage(EventId = 63, Level = LogLevel.Information, Message = "Console saved configuration {Version} (history {HistoryId}) from {ClientAddress}")]
    private static partial void LogSaved(ILogger logger, string version, int historyId, string clientAddress);

    [LoggerMessage(EventId = 64, Level = LogLevel.Information, Message = "Console uploaded promo file {Name} ({Size} bytes) from {ClientAddress}")]
    private static partial void LogUploaded(ILogger logger, string name, long size, string clientAddress);

    [LoggerMessage(EventId = 65, Level = LogLevel.Information, Message = "Console deleted promo file {Name} from {ClientAddress}")]
    private static partial void LogDeleted(ILogger logger, string name, string clientAddress);
}
