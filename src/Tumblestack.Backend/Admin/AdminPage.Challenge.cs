/*
 * Adds the daily challenge to the staff page: one section of HTML and one POST route.
 * ChallengeSection builds the table of a day's runs, and each run whose name is still shown gets a
 * small form that posts to the route set up by MapChallenge. That route hides the name and
 * redirects to the page for the same day, where the table is built afresh. Both need the session
 * from AdminGate, whose form token ties the form to the logged-in browser.
 */
using System.Globalization;
using System.Text;
using Tumblestack.Backend.Challenge;
using Tumblestack.Backend.Storage;

namespace Tumblestack.Backend.Admin;

/// <summary>The staff page's daily challenge: the day's submitted runs with what their re-play found, and hiding a name.</summary>
internal static partial class AdminPage
{
    static void MapChallenge(IEndpointRouteBuilder app, AdminGate gate)
    {
        var log = app.ServiceProvider.GetRequiredService<ILoggerFactory>().CreateLogger("Tumblestack.Backend.Admin");
        // Nothing is changed until the session, the form token and the name have passed, in that
        // order. The session is also null when the admin side is off.
        app.MapPost("/admin/challenge/hide", async Task<IResult> (HttpContext http, ChallengeStore challenge) =>
        {
            var session = gate.Session(http);
            if (session is null) return Page(StatusCodes.Status401Unauthorized, "Log in", LoginForm("Please log in again."));
            var form = await ReadForm(http);
            if (form is null || !session.CheckFormToken(form["form"].ToString()))
                return Page(StatusCodes.Status400BadRequest, "Refused", Notice("The form has expired; open the page again.", "error"));
            string name = form["name"].ToString();
            if (PlayerName.Problem(name) is { } problem) return Page(StatusCodes.Status400BadRequest, "Refused", Notice($"That is not a name of the board: {problem}.", "error"));
            // Runs without the request's cancellation token, so a browser that goes away does not
            // stop the hiding halfway.
            await challenge.HideNameAsync(name, CancellationToken.None);
            Hosting.BackendLog.NameHidden(log);
            string day = form["day"].ToString();
            // The posted day goes into the address only if it parses as a day; otherwise the
            // redirect leads to plain /admin. Without the method preserved, the browser follows
            // with a GET.
            return Results.Redirect(ChallengeDays.TryParse(day, out _) ? $"/admin?day={day}" : "/admin", permanent: false, preserveMethod: false);
        });
    }

    /// <summary>
    /// Returns finished markup that the caller appends without encoding, so text added here must go
    /// through H first.
    /// </summary>
    static async Task<string> ChallengeSection(HttpContext http, AdminSession session)
    {
        var challenge = http.RequestServices.GetRequiredService<ChallengeStore>();
        var days = http.RequestServices.GetRequiredService<ChallengeDays>();
        // A missing or unreadable ?day= falls back to today instead of giving an error.
        var day = ChallengeDays.TryParse(http.Request.Query["day"].ToString(), out var asked) ? asked : days.Today;
        string date = ChallengeStore.Day(day);
        var runs = await challenge.RunsAsync(day, ct: http.RequestAborted);
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"""
            <section class="card" id="challenge">
              <h2>Daily challenge of {H(date)}: stage {ChallengeDays.StageOf(day)}</h2>
              <form method="get" action="/admin"><label for="day">Day</label><input id="day" name="day" type="date" value="{H(date)}"><button type="submit">Show</button></form>
            """);
        if (runs.Count == 0) sb.Append("<p>No runs submitted that day.</p>");
        else
        {
            // Both figures come from the list just fetched: five runs of which two were refused
            // read "5 runs, 3 verified."
            sb.Append(CultureInfo.InvariantCulture, $"<p>{runs.Count} runs, {runs.Count(r => r.Verified)} verified.</p>");
            sb.Append("<table id=\"runs\"><thead><tr><th>#</th><th>Submitted</th><th>Name</th><th>Player</th><th>Re-play</th><th>Balls</th><th>Frames</th><th></th></tr></thead><tbody>");
            foreach (var r in runs)
            {
                // Balls and frames are left blank for a refused run, whose reason is shown
                // instead. The player id appears only in masked form.
                sb.Append(CultureInfo.InvariantCulture, $"<tr><td>{r.Id}</td><td>{H(When(r.SubmittedAt))}</td><td>{H(r.Name)}{(r.NameHidden ? " <em>(hidden)</em>" : "")}</td>" +
                          $"<td>{H(PlayerIds.Masked(r.PlayerId))}</td>" +
                          $"<td class=\"{(r.Verified ? "paid" : "unpaid")}\">{(r.Verified ? "verified" : "refused: " + H(r.Reason))}</td>" +
                          $"<td>{(r.Verified ? r.Balls.ToString(CultureInfo.InvariantCulture) : "")}</td><td>{(r.Verified ? r.Frames.ToString(CultureInfo.InvariantCulture) : "")}</td><td>");
                // A name already hidden gets no button. The hidden day field brings the staff
                // member back to the day they were looking at.
                if (!r.NameHidden)
                    sb.Append(CultureInfo.InvariantCulture, $"""
                        <form method="post" action="/admin/challenge/hide" class="inline"><input type="hidden" name="form" value="{H(session.FormToken)}"><input type="hidden" name="day" value="{H(date)}"><input type="hidden" name="name" value="{H(r.Name)}"><button type="submit">Hide name</button></form>
                        """);
                sb.Append("</td></tr>");
            }
            sb.Append("</tbody></table>");
        }
        sb.Append("</section>");
        return sb.ToString();
    }
}
