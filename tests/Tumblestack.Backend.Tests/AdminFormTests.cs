/*
 * Checks the admin pages and the login throttle behind them. The two page tests each start their
 * own TestBackend and post forms through Browser, a client with its own cookie jar, so the login
 * has to come before the posts that depend on it. Hidden picks the hidden fields out of a loaded
 * page, and the grant test sends them back whole, edited or with one left out. The last test calls
 * LoginThrottle without a server. In both throttle tests the time comes from ManualClock.
 */
using System.Net;
using System.Text.RegularExpressions;
using Tumblestack.Backend.Admin;
using Tumblestack.Backend.Tests.Support;

namespace Tumblestack.Backend.Tests;

/// <summary>The admin page's forms as a browser sends them (over plain HTTP, so they run without one): once per form, and logins slowed down.</summary>
public partial class AdminFormTests
{
    /// <summary>
    /// Time stands still until a test adds to Now, so a wait can be checked to the second however
    /// slowly the test runs.
    /// </summary>
    sealed class ManualClock : TimeProvider
    {
        public DateTimeOffset Now = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => Now;
    }

    /// <summary>A browser: keeps its cookie and shows redirects rather than following them.</summary>
    static HttpClient Browser(TestBackend b) =>
        new(new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false }) { BaseAddress = b.Http.BaseAddress };

    static Task<HttpResponseMessage> Post(HttpClient browser, string path, params (string, string)[] fields) =>
        browser.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))));

    /// <summary>
    /// Group 1 is the field's name and group 2 its value. The match needs the name attribute
    /// directly before the value attribute, one space between them, and a value that is not empty.
    /// </summary>
    [GeneratedRegex("name=\"(form|key)\" value=\"([^\"]+)\"")]
    private static partial Regex Hidden();

    [Fact]
    public async Task The_same_grant_form_sent_twice_grants_once_and_the_notice_comes_from_the_grant_made()
    {
        await using var b = await TestBackend.StartAsync();
        var id = await b.IssueAsync();
        using var browser = Browser(b);
        // The redirect is the sign of a successful login; the cookie it leaves in the jar carries
        // the staff session into the requests below.
        Assert.Equal(HttpStatusCode.Redirect, (await Post(browser, "/admin/login", ("token", TestBackend.Token))).StatusCode);

        var page = await browser.GetStringAsync("/admin?id=" + id);
        // A field name can occur more than once on the page, and ToDictionary throws on a repeated
        // key, so DistinctBy keeps the first of each name.
        var hidden = Hidden().Matches(page).DistinctBy(m => m.Groups[1].Value).ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value);
        (string, string)[] form = [("form", hidden["form"]), ("key", hidden["key"]), ("id", id), ("gold", "300"), ("reason", "double click")];
        // Both posts are under way together with one key, so this covers the race as well as the
        // plain repeat.
        var sent = await Task.WhenAll(Post(browser, "/admin/grant", form), Post(browser, "/admin/grant", form));
        Assert.All(sent, r => Assert.Equal(HttpStatusCode.Redirect, r.StatusCode));
        Assert.Equal(HttpStatusCode.Redirect, (await Post(browser, "/admin/grant", form)).StatusCode); // and a reload after it
        // Three posts of 300 leave 300, not 900: the repeats are answered with a redirect like the
        // first but add nothing.
        Assert.Equal(300, (await b.Store.FindAsync(id))!.UnpaidGold);

        const string notice = "<p class=\"notice ok\" role=\"status\">";
        Assert.Contains(notice + "Granted 300 gold.</p>", await browser.GetStringAsync("/admin?id=" + id));
        // Showing the notice uses it up: the same page loaded again has none.
        Assert.DoesNotContain(notice, await browser.GetStringAsync("/admin?id=" + id));
        // The amount in a notice must not come from the address, or a link could claim a grant
        // that nobody made.
        var forged = await browser.GetStringAsync("/admin?granted=1000000");
        Assert.DoesNotContain(notice, forged);
        Assert.DoesNotContain("1000000", forged);

        // The same key with another amount (the form edited after going back): refused, saying what the form did.
        var edited = await Post(browser, "/admin/grant", [.. form[..3], ("gold", "500"), ("reason", "double click")]);
        Assert.Equal(HttpStatusCode.Conflict, edited.StatusCode);
        Assert.Contains("sent already", await edited.Content.ReadAsStringAsync());
        // A form without its key is an old page: nothing is granted from it.
        Assert.Equal(HttpStatusCode.BadRequest, (await Post(browser, "/admin/grant", [form[0], .. form[2..]])).StatusCode);
        // Still 300: neither the edited form (500 under the used key) nor the one without element
        // 1, the key, added gold.
        Assert.Equal(300, (await b.Store.FindAsync(id))!.UnpaidGold);
    }

    [Fact]
    public async Task Failed_logins_slow_down_the_next_attempt_even_with_the_right_token()
    {
        var clock = new ManualClock();
        // The service gets the test's clock, so its waits end only when the test moves the time
        // on.
        await using var b = await TestBackend.StartAsync(configure: o => o.Clock = clock);
        using var browser = Browser(b);
        for (int i = 0; i < LoginThrottle.PerClient.FreeFailures; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, (await Post(browser, "/admin/login", ("token", "wrong-token-" + i))).StatusCode);

        // The right token is refused as well, so the wait is decided without regard to the token
        // sent.
        var refused = await Post(browser, "/admin/login", ("token", TestBackend.Token));
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.Equal(TimeSpan.FromSeconds(1), refused.Headers.RetryAfter?.Delta);
        Assert.Contains("try again in 1 s", await refused.Content.ReadAsStringAsync());
        // The API shares the count: a script guessing there is held back as well.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await b.AdminAsync(HttpMethod.Get, "/admin/api/players/" + await b.IssueAsync())).StatusCode);

        // One second is enough although two requests were refused meanwhile: a refused attempt
        // does not lengthen the wait. The wrong token then gets its 401, and that new failure
        // starts a longer wait, over after two seconds.
        clock.Now += TimeSpan.FromSeconds(1);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Post(browser, "/admin/login", ("token", "wrong again"))).StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await Post(browser, "/admin/login", ("token", TestBackend.Token))).StatusCode);
        clock.Now += TimeSpan.FromSeconds(2);
        Assert.Equal(HttpStatusCode.Redirect, (await Post(browser, "/admin/login", ("token", TestBackend.Token))).StatusCode);
        Assert.Contains("Log out", await browser.GetStringAsync("/admin"));
    }

    [Fact]
    public void Failures_from_many_clients_together_slow_every_client_down()
    {
        var clock = new ManualClock();
        var throttle = new LoginThrottle(clock);
        int clients = LoginThrottle.Overall.FreeFailures;
        for (int i = 0; i < clients; i++) throttle.Failed(IPAddress.Parse($"10.0.{i / 250}.{i % 250 + 1}"));

        var newcomer = IPAddress.Parse("192.0.2.44");
        Assert.Equal(LoginThrottle.Overall.FirstWait, throttle.Wait(newcomer));
        clock.Now += LoginThrottle.Overall.FirstWait;
        Assert.Equal(TimeSpan.Zero, throttle.Wait(newcomer));
        throttle.Failed(newcomer);
        // One failure past the free ones doubles the wait, and it is asked for an address that
        // never failed, which shows that the count is shared.
        Assert.Equal(LoginThrottle.Overall.FirstWait * 2, throttle.Wait(IPAddress.Parse("192.0.2.45")));
        // Long quiet, and the failures are forgotten.
        clock.Now += LoginThrottle.ForgetAfter + TimeSpan.FromSeconds(1);
        Assert.Equal(TimeSpan.Zero, throttle.Wait(newcomer));
    }
}
