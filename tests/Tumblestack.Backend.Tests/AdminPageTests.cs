/*
 * Drives the admin page in headless Chromium through one staff session: a refused token, a login,
 * a lookup, a grant, a refused grant, the game collecting the gold, and a logout. It is a single
 * test because the steps build on each other: the amount collected near the end is the one granted
 * earlier. TestBackend supplies the server, the player id, the token and the captured logs.
 */
using Microsoft.Playwright;
using Tumblestack.Backend.Tests.Support;

namespace Tumblestack.Backend.Tests;

public class AdminPageTests
{
    [BrowserFact]
    public async Task Staff_log_in_grant_gold_and_see_whether_the_game_collected_it()
    {
        await using var b = await TestBackend.StartAsync();
        var id = await b.IssueAsync();
        using var playwright = await Playwright.CreateAsync();
        await using var browser = await playwright.Chromium.LaunchAsync(new()
        {
            ExecutablePath = Browser.Path ?? throw new InvalidOperationException("no Chromium found, and the browser tests are required here"),
            Headless = true,
        });
        var page = await browser.NewPageAsync();

        await page.GotoAsync(b.Server.BaseUrl + "/admin");
        await page.FillAsync("#token", "not-the-admin-token-at-all");
        await page.ClickAsync("text=Log in");
        await Assertions.Expect(page.Locator(".notice.error")).ToHaveTextAsync("That token is not right.");

        await page.FillAsync("#token", TestBackend.Token);
        await page.ClickAsync("text=Log in");
        await page.FillAsync("#id", id);
        await page.ClickAsync("text=Look up");
        await Assertions.Expect(page.Locator("h2").First).ToHaveTextAsync("Player " + id);

        // Markup, "#" and "&" in one reason: the history must show it letter for letter, which
        // fails if the page inserts it as HTML.
        const string reason = "<script>window.hacked = 1</script> refund for order #7 & more";
        await page.FillAsync("#gold", "300");
        await page.FillAsync("#reason", reason);
        await page.ClickAsync("button:text('Grant')");
        await Assertions.Expect(page.Locator(".notice.ok")).ToHaveTextAsync("Granted 300 gold.");
        var row = page.Locator("#history tbody tr").First;
        await Assertions.Expect(row.Locator("td").Nth(3)).ToHaveTextAsync(reason);
        await Assertions.Expect(row.Locator("td").Nth(5)).ToHaveTextAsync("not yet paid");
        await Assertions.Expect(page.Locator("#unpaid")).ToHaveTextAsync("300");
        // The script in the reason would set this flag if the browser had run it.
        Assert.False(await page.EvaluateAsync<bool>("() => window.hacked === 1"));

        // Out of range: refused with the reason, nothing granted.
        await page.FillAsync("#gold", "1000001");
        // Without the max attribute the browser's own validation no longer stops the form, so the
        // refusal has to come from the server.
        await page.EvalOnSelectorAsync("#gold", "e => e.removeAttribute('max')");
        await page.FillAsync("#reason", "too much");
        await page.ClickAsync("button:text('Grant')");
        await Assertions.Expect(page.Locator(".notice.error")).ToContainTextAsync("between 1 and 1,000,000");

        // Plays the game's side: the call collects the 300, which also shows that the refused
        // 1,000,001 added nothing. The reloaded page must then show the grant as paid.
        Assert.Equal(300, (await b.CsAsync(id)).GetProperty("gold").GetInt32());
        await page.GotoAsync($"{b.Server.BaseUrl}/admin?id={id}");
        await Assertions.Expect(page.Locator("#history tbody tr").First.Locator("td").Nth(5)).ToContainTextAsync("paid 20");
        await Assertions.Expect(page.Locator("#unpaid")).ToHaveTextAsync("0");
        // The pattern rejects both an unset and an empty variable, so a picture is only written
        // when a folder is named.
        if (Environment.GetEnvironmentVariable("TUMBLESTACK_SCREENSHOT_DIR") is { Length: > 0 } shots)
            await page.ScreenshotAsync(new() { Path = Path.Combine(shots, "admin-page.png"), FullPage = true });

        await page.ClickAsync("text=Log out");
        await Assertions.Expect(page.Locator("#token")).ToBeVisibleAsync();
        // Checked last, so that it covers the logs of the whole session, login and logout
        // included.
        Assert.DoesNotContain(TestBackend.Token, b.Logs.All);
    }
}
