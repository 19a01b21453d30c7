/*
 * Checks the reminders that a lobby start schedules, through the game's state, the log and
 * notifications.json in the data directory. Tests about restarts share one TempDir between several
 * TestGame runs with later clocks, so each run finds what the one before left on disk. Others
 * write a damaged file before the start and check both the copy set aside and the reminders that
 * remain.
 */
using System.Text;
using System.Text.Json;
using Tumblestack.Game.Services;

namespace Tumblestack.Tests.Services;

/// <summary>The two reminders through the lobby and the notifications stand-in with its notifications.json.</summary>
public class NotificationTests
{
    static readonly DateTime Clock = new(2025, 6, 1, 10, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Reads a fresh state on each call and keeps its order, which the tests rely on when they
    /// index the list or compare identifiers.
    /// </summary>
    static List<(int Id, string Title, string Body, long Delay, DateTimeOffset Due)> Pending(TestGame game) =>
        game.State()["notifications"]!.AsArray().Select(n => ((int)n!["id"]!, (string)n["title"]!, (string)n["body"]!,
            (long)n["delaySeconds"]!, DateTimeOffset.Parse((string)n["due"]!, System.Globalization.CultureInfo.InvariantCulture))).ToList();

    [Theory]
    [InlineData("Korean", "캔을 날려버릴 시간이에요!")]
    [InlineData("French", "It's time to smash the cans!")]
    [InlineData("Japanese", "缶を吹き飛ばせ！")]
    public void Two_reminders_in_the_device_language_are_pending_after_the_lobby_starts(string language, string text)
    {
        // French stands for a language without a text of its own here: its row expects the English
        // one.
        using var game = new TestGame(language: language, clock: Clock, settle: 5);
        var pending = Pending(game);
        Assert.Equal(new[] { 2, 3 }, pending.Select(p => p.Id));
        Assert.All(pending, p => Assert.Equal("Tumblestack", p.Title));
        Assert.Equal("\n " + text, pending[0].Body);
        Assert.Equal("\n " + text + "!", pending[1].Body);
        // 8640 seconds are 2 h 24 min and 25920 are 7 h 12 min, so from 10:00 the reminders fall
        // due at about 12:24 and 17:12.
        Assert.Equal(new long[] { 8640, 25920 }, pending.Select(p => p.Delay));
        Assert.Equal(new DateTimeOffset(Clock).AddSeconds(8640), pending[0].Due, TimeSpan.FromSeconds(1));
    }

    [Fact]
    public void Two_starts_leave_one_pending_per_identifier_due_from_the_second_start()
    {
        using var dir = new TempDir();
        // Started and disposed at once, only to leave its two reminders in the shared directory.
        using (new TestGame(dataDir: dir.Path, clock: Clock, settle: 5)) { }
        // One hour later neither reminder is due yet, so this start meets both still pending and
        // has to replace them, not add to them.
        using var game = new TestGame(dataDir: dir.Path, clock: Clock.AddHours(1), settle: 5);
        // The lobby again in the same run: a third schedule, still one per identifier.
        game.Engine.Scenes.LoadNow(0);
        game.Run(5);

        var pending = Pending(game);
        Assert.Equal(new[] { 2, 3 }, pending.Select(p => p.Id));
        // Counted from 11:00 the second reminder is due at about 18:12; one kept from the first
        // start would still say 17:12.
        Assert.Equal(new DateTimeOffset(Clock.AddHours(1)).AddSeconds(25920), pending[1].Due, TimeSpan.FromSeconds(1));
        Assert.Single(game.Engine.Objects, o => o.GetComponent<NotificationManager>() is not null);
        // The file is read as well as the state, since it is what the next start will load.
        using var file = JsonDocument.Parse(File.ReadAllText(dir.File("notifications.json")));
        Assert.Equal(2, file.RootElement.GetProperty("pending").GetArrayLength());
    }

    [Fact]
    public void A_reminder_due_while_playing_is_shown_once_and_one_due_while_closed_is_reported_once_at_the_next_start()
    {
        using var dir = new TempDir();
        using (var game = new TestGame(dataDir: dir.Path, clock: Clock, settle: 5))
        {
            // Moves the clock to about 13:00, past the first reminder at 12:24 but before the
            // second at 17:12.
            game.Background(TimeSpan.FromHours(3));
            game.Run(2);
            Assert.Single(Debug.Lines, l => l.Text == "notification #2: Tumblestack: It's time to smash the cans!");
            Assert.Equal(new[] { 3 }, Pending(game).Select(p => p.Id));
        }

        // Closed for a day: the second one fell due meanwhile. The stage starts no reminders of its own.
        using (var game = new TestGame(dataDir: dir.Path, clock: Clock.AddDays(1), scene: 1, settle: 2))
        {
            // The text stops before the last digit of the seconds because the lobby schedules a
            // few frames after 10:00:00, so the due time can be slightly over 17:12:00.
            Assert.Single(Debug.Lines, l => l.Text.StartsWith("notification #3 fell due at 2025-06-01T17:12:0", StringComparison.Ordinal)
                && l.Text.EndsWith(" while the game was closed: Tumblestack: It's time to smash the cans!!", StringComparison.Ordinal));
            Assert.Empty(Pending(game));
        }
        // A third start on the same directory shows that the report was not kept for repeating.
        using (var game = new TestGame(dataDir: dir.Path, clock: Clock.AddDays(2), scene: 1, settle: 2))
            Assert.DoesNotContain(Debug.Lines, l => l.Text.StartsWith("notification #3", StringComparison.Ordinal));
    }

    [Fact]
    public void A_corrupt_notifications_file_is_set_aside_and_rebuilt()
    {
        using var dir = new TempDir();
        // Cut off in the middle of an object, so it cannot be parsed and no reminder can be
        // recovered from it.
        File.WriteAllText(dir.File("notifications.json"), "{ \"pending\": [ { \"id\": \"two\" ");
        using var game = new TestGame(dataDir: dir.Path, clock: Clock, settle: 5);
        Assert.Equal("{ \"pending\": [ { \"id\": \"two\" ", File.ReadAllText(dir.File("notifications.json.bad")));
        Assert.Contains(Debug.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("is corrupt", StringComparison.Ordinal));
        // Both come from this lobby start, which schedules them anew after the damaged file has
        // been moved away.
        Assert.Equal(new[] { 2, 3 }, Pending(game).Select(p => p.Id));
        using var file = JsonDocument.Parse(File.ReadAllText(dir.File("notifications.json")));
        Assert.Equal(2, file.RootElement.GetProperty("pending").GetArrayLength());
    }

    [Fact]
    public void A_notifications_file_with_bytes_that_are_not_text_keeps_its_reminders_and_is_set_aside_as_it_was()
    {
        using var dir = new TempDir();
        // Two days ahead, so that reminder 9 is still pending when the game starts and is not
        // reported as missed.
        var due = Clock.AddDays(2).ToString("O", System.Globalization.CultureInfo.InvariantCulture);
        // The byte 0xFF never occurs in valid UTF-8. It sits inside the title, so the JSON around
        // it stays whole and the entry can still be read.
        byte[] bytes = [.. Encoding.UTF8.GetBytes("{ \"pending\": [ { \"id\": 9, \"title\": \"later"), 0xFF,
            .. Encoding.UTF8.GetBytes($"\", \"body\": \"b\", \"scheduled\": \"{due}\", \"due\": \"{due}\" }} ] }}")];
        File.WriteAllBytes(dir.File("notifications.json"), bytes);
        using var game = new TestGame(dataDir: dir.Path, clock: Clock, settle: 5);
        // Compared as bytes, because decoding to text would replace the bad byte and hide a copy
        // that had been altered.
        Assert.Equal(bytes, File.ReadAllBytes(dir.File("notifications.json.bad")));
        // Reminder 9 survives from the damaged file, next to the two that the lobby adds.
        Assert.Equal(new[] { 2, 3, 9 }, Pending(game).Select(p => p.Id));
    }
}
