/*
 * Serves the staff site as HTML built on the server, with plain forms and no script. Map sets up
 * the routes: GET /admin shows the page or the login form, and the POST routes check the session
 * and its form token, except login, which checks the admin token and opens the session. Successful
 * posts answer with a redirect to GET /admin, and a grant just made travels there inside the
 * session. The small methods below each return a piece of markup, and Page wraps the joined pieces
 * into a document sent by HtmlResult. Pieces are joined without further encoding, so each one
 * encodes its own values with H.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using Tumblestack.Backend.Hosting;
using Tumblestack.Backend.Storage;

namespace Tumblestack.Backend.Admin;

/// <summary>
/// The staff page at /admin: log in with the admin token, look up a customer-service id, grant gold with a
/// reason, and see every grant and whether the game has collected it. Rendered on the server; every value
/// shown goes through the HTML encoder, and every form carries the session's form token. A grant form also carries a
/// key of its own, so that the same form sent twice (a double click, a reload) grants once; the notice of a grant
/// comes from the session, which holds the grant just made, never from the address.
/// </summary>
internal static partial class AdminPage
{
    /// <summary>
    /// 16,384 bytes; ReadForm compares it with the declared Content-Length before reading.
    /// </summary>
    const int MaxFormBytes = 16 * 1024;

    public static void Map(IEndpointRouteBuilder app, AdminGate gate)
    {
        var log = app.ServiceProvider.GetRequiredService<ILoggerFactory>().CreateLogger("Tumblestack.Backend.Admin");
        app.MapGet("/admin", async Task<IResult> (HttpContext http, GrantStore store) =>
        {
            if (!gate.Enabled) return Page(StatusCodes.Status503ServiceUnavailable, "Admin off", Notice(AdminGate.OffMessage, "error"));
            var session = gate.Session(http);
            // Opening the page without a session is the normal way in, so it answers 200; a grant
            // or hide posted without one gets 401.
            if (session is null) return Page(StatusCodes.Status200OK, "Log in", LoginForm(null));

            string id = http.Request.Query["id"].ToString().Trim();
            var body = new StringBuilder();
            // Taking the grant also clears it, so a reload of the page no longer shows the notice.
            if (session.TakeGranted() is { } granted)
                body.Append(Notice(string.Create(CultureInfo.InvariantCulture, $"Granted {granted.Gold} gold."), "ok"));
            body.Append(LookupForm(id));
            if (id.Length > 0)
            {
                var player = await store.FindAsync(id, ct: http.RequestAborted);
                // An unknown id still gives a full page with the lookup form, so the staff member
                // can correct it. The grant form appears only for a player that was found.
                if (player is null) body.Append(Notice($"No player has the id {id}.", "error"));
                else body.Append(PlayerSection(player)).Append(GrantForm(player.Id, session, null));
            }
            body.Append(await ChallengeSection(http, session));
            body.Append(LogoutForm(session));
            return Page(StatusCodes.Status200OK, "Customer service", body.ToString());
        });

        app.MapPost("/admin/login", async Task<IResult> (HttpContext http) =>
        {
            if (!gate.Enabled) return Page(StatusCodes.Status503ServiceUnavailable, "Admin off", Notice(AdminGate.OffMessage, "error"));
            var remote = http.Connection.RemoteIpAddress;
            // Uses the same throttle as the API, so failures on either side count together. The
            // wait is checked before the form is read.
            var wait = gate.Throttle.Wait(remote);
            if (wait > TimeSpan.Zero)
            {
                http.Response.Headers.RetryAfter = ((int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                return Page(StatusCodes.Status429TooManyRequests, "Log in", LoginForm(AdminGate.WaitMessage(wait)));
            }
            var form = await ReadForm(http);
            // A form that cannot be read counts as a failed attempt, just like a wrong token.
            if (form is null || !gate.Check(form["token"].ToString()))
            {
                gate.Throttle.Failed(remote);
                BackendLog.FailedLogin(log, remote);
                return Page(StatusCodes.Status401Unauthorized, "Log in", LoginForm("That token is not right."));
            }
            gate.Throttle.Succeeded(remote);
            // Open adds the session cookie to the response headers, so it has to run before the
            // redirect is written.
            gate.Open(http);
            return Results.Redirect("/admin", permanent: false, preserveMethod: false);
        });

        app.MapPost("/admin/grant", async Task<IResult> (HttpContext http, GrantStore store) =>
        {
            var session = gate.Session(http);
            if (session is null) return Page(StatusCodes.Status401Unauthorized, "Log in", LoginForm("Please log in again."));
            var form = await ReadForm(http);
            // The form token shows that the post came from a page made for this session; the
            // cookie alone is not enough.
            if (form is null || !session.CheckFormToken(form["form"].ToString()))
                return Page(StatusCodes.Status400BadRequest, "Refused", Notice("The form has expired; open the page again.", "error"));

            string id = form["id"].ToString().Trim();
            string reason = form["reason"].ToString();
            string key = form["key"].ToString();
            // The key is a hidden field that GrantForm fills in, so a bad one means the form was
            // not sent as it was rendered. It gets the same answer as an expired form.
            if (!GrantStore.IsIdempotencyKey(key))
                return Page(StatusCodes.Status400BadRequest, "Refused", Notice("The form has expired; open the page again.", "error"));
            string? error = null;
            int status = StatusCodes.Status400BadRequest;
            // NumberStyles.None takes digits only: "250" passes, while "+5", "-3", "1,000" and
            // "2.5" get the message. "0" parses and goes on to the store.
            if (!int.TryParse(form["gold"].ToString().Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int gold))
                error = $"Gold must be a whole number from 1 to {GrantStore.MaxGrantGold:N0}.";
            else
            {
                try
                {
                    // Not stopped by a browser that goes away: a grant is either made and reported, or never begun.
                    var (g, replayed) = await store.GrantOnceAsync(id, gold, reason, "admin page", "page:" + key, CancellationToken.None);
                    if (g is null) error = $"No player has the id {id}.";
                    else
                    {
                        // A form sent twice reaches this point twice, but only the first pass is
                        // logged.
                        if (!replayed) BackendLog.Granted(log, g.Gold, g.Id, "admin page");
                        // Set for a replay too: after a double click the browser follows the
                        // second answer, and that page should still report the grant.
                        session.Granted(g);
                        // The redirect makes the browser load the result with a GET, so reloading
                        // it does not send the form again. The id is escaped because it is typed
                        // text going into an address.
                        return Results.Redirect($"/admin?id={Uri.EscapeDataString(id)}", permanent: false, preserveMethod: false);
                    }
                }
                catch (ArgumentException e)
                {
                    error = e.Message;
                }
                catch (IdempotencyConflictException e)
                {
                    // The key was used before for a different grant, for example when someone goes
                    // back in the browser, changes the amount and sends the old form again. The
                    // answer names the grant already made.
                    status = StatusCodes.Status409Conflict;
                    error = string.Create(CultureInfo.InvariantCulture,
                        $"This form was sent already and made grant #{e.Earlier.Id} of {e.Earlier.Gold} gold; nothing more was granted. Use the form below for another grant.");
                    reason = "";
                }
            }
            // Only failures get here, since success has returned above, so error is set. The
            // player is read again to show the present history.
            var player = await store.FindAsync(id, ct: http.RequestAborted);
            // After an ordinary error the form keeps the typed gold and reason. After a conflict
            // it comes back empty, so the amount has to be entered anew. Either way GrantForm puts
            // a new key in it.
            var body = Notice(error!, "error") + LookupForm(id) +
                       (player is null ? "" : PlayerSection(player) + GrantForm(player.Id, session, status == StatusCodes.Status409Conflict ? null : (form["gold"].ToString(), reason))) +
                       LogoutForm(session);
            return Page(status, "Customer service", body);
        });

        MapChallenge(app, gate);

        // Closes the session only when the form token fits. In every case the browser is sent to
        // /admin, which shows the login form if the session is gone.
        app.MapPost("/admin/logout", async (HttpContext http) =>
        {
            var session = gate.Session(http);
            var form = await ReadForm(http);
            if (session is not null && form is not null && session.CheckFormToken(form["form"].ToString())) gate.Close(http);
            return Results.Redirect("/admin", permanent: false, preserveMethod: false);
        });
    }

    /// <summary>
    /// Null stands for a form that cannot be used: another content type, a declared length above
    /// the limit, or a body that is malformed or breaks off. Callers refuse the request or, for
    /// logout, leave the session open. A cancelled read is not caught here.
    /// </summary>
    static async Task<IFormCollection?> ReadForm(HttpContext http)
    {
        if (!http.Request.HasFormContentType || http.Request.ContentLength > MaxFormBytes) return null;
        try { return await http.Request.ReadFormAsync(http.RequestAborted); }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException) { return null; }
    }

    /// <summary>
    /// Encodes for element text and for quoted attribute values, the two places where the markup
    /// here puts it. The value must not be null, hence the ?? "" in GrantForm.
    /// </summary>
    static string H(string s) => HtmlEncoder.Default.Encode(s);

    /// <summary>
    /// Converts to UTC first so that the fixed "UTC" suffix is true. ToUniversalTime treats a time
    /// of unspecified kind as local.
    /// </summary>
    static string When(DateTime t) => t.ToUniversalTime().ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture);

    /// <summary>
    /// The text is encoded but the kind is not: it is a CSS class, and callers pass the fixed words
    /// "ok" or "error".
    /// </summary>
    static string Notice(string text, string kind) => $"<p class=\"notice {kind}\" role=\"status\">{H(text)}</p>";

    static string LoginForm(string? error) =>
        (error is null ? "" : Notice(error, "error")) +
        """
        <form method="post" action="/admin/login" class="card">
          <label for="token">Admin token</label>
          <input id="token" name="token" type="password" autocomplete="current-password" required>
          <button type="submit">Log in</button>
        </form>
        """;

    /// <summary>
    /// Sent with GET, so the id ends up in the address and a looked-up player can be reloaded.
    /// </summary>
    static string LookupForm(string id) =>
        $"""
        <form method="get" action="/admin" class="card">
          <label for="id">Customer-service id</label>
          <input id="id" name="id" value="{H(id)}" maxlength="{PlayerIds.MaxLength}" autocomplete="off" required>
          <button type="submit">Look up</button>
        </form>
        """;

    /// <summary>
    /// Each call draws a new random key of 32 hex digits. One rendered form sent twice therefore
    /// carries one key and grants once, while two rendered forms make two grants. The min, max and
    /// maxlength attributes only guide the browser; the post handler and the store decide. A null
    /// typed leaves the fields empty.
    /// </summary>
    static string GrantForm(string id, AdminSession session, (string Gold, string Reason)? typed) =>
        $"""
        <form method="post" action="/admin/grant" class="card">
          <h2>Grant gold</h2>
          <input type="hidden" name="form" value="{H(session.FormToken)}">
          <input type="hidden" name="key" value="{RandomNumberGenerator.GetHexString(32, lowercase: true)}">
          <input type="hidden" name="id" value="{H(id)}">
          <label for="gold">Gold (1 to {GrantStore.MaxGrantGold:N0})</label>
          <input id="gold" name="gold" type="number" min="1" max="{GrantStore.MaxGrantGold}" value="{H(typed?.Gold ?? "")}" required>
          <label for="reason">Reason</label>
          <input id="reason" name="reason" maxlength="{GrantStore.MaxReasonLength}" value="{H(typed?.Reason ?? "")}" required>
          <button type="submit">Grant</button>
        </form>
        """;

    /// <summary>
    /// A post with the form token rather than a link, so another site cannot log the staff member
    /// out.
    /// </summary>
    static string LogoutForm(AdminSession session) =>
        $"""
        <form method="post" action="/admin/logout" class="logout">
          <input type="hidden" name="form" value="{H(session.FormToken)}">
          <button type="submit">Log out</button>
        </form>
        """;

    /// <summary>
    /// Lists the grants in the order the store gives them. The unpaid total is also the store's,
    /// not added up from the rows.
    /// </summary>
    static string PlayerSection(PlayerInfo p)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"""
            <section class="card">
              <h2>Player {H(p.Id)}</h2>
              <dl>
                <dt>Game</dt><dd>{H(p.GameId)}</dd>
                <dt>Id issued</dt><dd>{H(When(p.CreatedAt))}</dd>
                <dt>Granted, not yet collected</dt><dd id="unpaid">{p.UnpaidGold}</dd>
              </dl>
              <h3>Grants</h3>
            """);
        if (p.Grants.Count == 0) sb.Append("<p>No grants yet.</p>");
        else
        {
            sb.Append("<table id=\"history\"><thead><tr><th>#</th><th>Granted</th><th>Gold</th><th>Reason</th><th>By</th><th>Collected</th></tr></thead><tbody>");
            // The cell's class knows two states, while its text from Collected knows three: a
            // grant sent but not confirmed is still styled as unpaid.
            foreach (var g in p.Grants)
                sb.Append(CultureInfo.InvariantCulture, $"<tr><td>{g.Id}</td><td>{H(When(g.GrantedAt))}</td><td>{g.Gold}</td><td>{H(g.Reason)}</td><td>{H(g.Source)}</td>" +
                          $"<td class=\"{(g.PaidAt is null ? "unpaid" : "paid")}\">{Collected(g)}</td></tr>");
            sb.Append("</tbody></table>");
        }
        sb.Append("</section>");
        return sb.ToString();
    }

    /// <summary>
    /// PaidAt is tested first, because a paid grant may carry a receipt as well. With no payment
    /// time, a receipt means sent but unconfirmed, and neither means still waiting.
    /// </summary>
    static string Collected(Grant g) =>
        g.PaidAt is { } t ? "paid " + H(When(t))
        : g.ReceiptId is { } r ? string.Create(CultureInfo.InvariantCulture, $"sent under receipt {r}; not yet paid (the game has not confirmed it)")
        : "not yet paid";

    /// <summary>
    /// The title is encoded here, but the body goes in as it is and must already be finished
    /// markup. The doubled $ makes {{ }} the placeholders, so the single braces of the CSS stay
    /// literal.
    /// </summary>
    static HtmlResult Page(int status, string title, string body) => new HtmlResult(status,
        $$"""
        <!doctype html>
        <html lang="en">
        <head>
        <meta charset="utf-8">
        <meta name="viewport" content="width=device-width, initial-scale=1">
        <title>{{H(title)}} · Tumblestack customer service</title>
        <style>
          body { font: 15px/1.45 system-ui, sans-serif; margin: 0; background: #f3f1ec; color: #222; }
          header { background: #2b3a55; color: #fff; padding: 12px 24px; font-weight: 600; }
          main { max-width: 860px; margin: 24px auto; padding: 0 16px; }
          .card { background: #fff; border-radius: 8px; padding: 16px 20px; margin-bottom: 16px; box-shadow: 0 1px 3px #0002; }
          label { display: block; margin: 8px 0 4px; font-weight: 600; }
          input { font: inherit; padding: 6px 8px; width: 100%; max-width: 360px; box-sizing: border-box; }
          button { font: inherit; margin-top: 10px; padding: 6px 16px; border: 0; border-radius: 4px; background: #2b3a55; color: #fff; cursor: pointer; }
          .logout button { background: #777; }
          .notice { padding: 8px 12px; border-radius: 6px; }
          .notice.ok { background: #dff3df; } .notice.error { background: #f9dcdc; }
          table { border-collapse: collapse; width: 100%; } th, td { text-align: left; padding: 4px 8px; border-bottom: 1px solid #ddd; }
          td.unpaid { color: #a05a00; } td.paid { color: #2d6a2d; }
          dl { display: grid; grid-template-columns: max-content 1fr; gap: 2px 16px; } dt { font-weight: 600; } dd { margin: 0; }
        </style>
        </head>
        <body>
        <header>Tumblestack customer service</header>
        <main>
        {{body}}
        </main>
        </body>
        </html>
        """);

    sealed class HtmlResult(int status, string html) : IResult
    {
        public Task ExecuteAsync(HttpContext http)
        {
            // Status and headers are set before the write, as they can no longer change once the
            // body has started.
            http.Response.StatusCode = status;
            http.Response.ContentType = "text/html; charset=utf-8";
            var h = http.Response.Headers;
            // Keeps the page out of caches, since it holds player data and form tokens.
            h.CacheControl = "no-store";
            h.XContentTypeOptions = "nosniff";
            h.XFrameOptions = "DENY";
            // Everything is denied but what the page uses: its inline style block and forms that
            // post to its own site. Scripts are blocked too, so adding one means changing this
            // line.
            h.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
            h["Referrer-Policy"] = "no-referrer";
            return http.Response.WriteAsync(html);
        }
    }
}
