/*
 * Tests the clock that the daily reward relies on, from reading its text to fetching it over the
 * web. TimeSpanText reads and writes hours, minutes and seconds, and TimeManager.TryReadAnswer
 * splits a server answer into date and time. The clock tests then run TimeManager on a host with a
 * fake endpoint, and once against the running service. A rule runs through them: an answer that is
 * refused or missing leaves the last good date and time as they were.
 */
using Tarmaris.Engine;
using Tarmaris.Game.World;
using static Tarmaris.Game.Tests.World.WorldTestSupport;

namespace Tarmaris.Game.Tests.World;

public class TimeSpanTextTests
{
    /// <summary>
    /// Each part may be one digit or carry leading zeros: "003:00:005" reads as 3 h 0 min 5 s.
    /// </summary>
    [Theory]
    [InlineData("0:0:0", 0, 0, 0)]
    [InlineData("23:59:59", 23, 59, 59)]
    [InlineData("09:05:00", 9, 5, 0)]
    [InlineData("3:0:5", 3, 0, 5)]
    [InlineData("003:00:005", 3, 0, 5)]
    public void Hours_minutes_and_seconds_in_range_read(string text, int h, int m, int s)
    {
        Assert.True(TimeSpanText.TryParse(text, out var span));
        Assert.Equal(new TimeSpan(h, m, s), span);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("24:00:00")]
    [InlineData("0:60:0")]
    [InlineData("0:0:60")]
    [InlineData("-1:0:0")]
    [InlineData("+1:0:0")]
    [InlineData(" 1:0:0")]
    [InlineData("1:0:0 ")]
    [InlineData("1:0")]
    [InlineData("7")]
    [InlineData("1:0:0:0")]
    [InlineData("1.02:00:00")]
    [InlineData("1:0:0.5")]
    [InlineData("::")]
    [InlineData("1::0")]
    [InlineData("\u0661:0:0")]
    [InlineData("0000000001:0:0")]
    [InlineData("99999999999999999999:0:0")]
    [InlineData("Standby")]
    public void Anything_else_does_not_read(string? text)
    {
        Assert.False(TimeSpanText.TryParse(text, out var span));
        // A failed read has to leave zero in the result, not the parts read so far.
        Assert.Equal(TimeSpan.Zero, span);
    }

    [Fact]
    public void Cooldown_and_constant_texts()
    {
        Assert.Equal("3:0:5", TimeSpanText.Join(3, 0, 5));
        // 250 ms is written as seven fraction digits, .2500000, and a whole day goes in front with
        // a dot, as the next line shows.
        Assert.Equal("05:03:09.2500000", TimeSpanText.Constant(new TimeSpan(0, 5, 3, 9, 250)));
        Assert.Equal("1.00:00:00", TimeSpanText.Constant(TimeSpan.FromDays(1)));
        // Parse throws for the same out-of-range hour that TryParse reports as false.
        Assert.Throws<FormatException>(() => TimeSpanText.Parse("25:0:0"));
    }
}

public class TimeManagerTests
{
    /// <summary>
    /// Text after a second slash and a trailing line break are dropped, and the time is returned as
    /// written, without padding.
    /// </summary>
    [Theory]
    [InlineData("2024-05-17/14:03:22", "2024-05-17", "14:03:22")]
    [InlineData("2024-05-17/14:03:22/x", "2024-05-17", "14:03:22")]
    [InlineData("2024-05-17/14:03:22\n", "2024-05-17", "14:03:22")]
    [InlineData("2024-12-31/0:0:0", "2024-12-31", "0:0:0")]
    public void An_answer_of_the_exact_form_gives_its_date_and_time(string answer, string date, string time)
    {
        Assert.True(TimeManager.TryReadAnswer(answer, out var d, out var t));
        Assert.Equal((date, time), (d, t));
    }

    /// <summary>
    /// The date needs four, two and two digits and must exist in the calendar, so February 30
    /// fails. The time follows the same range rules as TimeSpanText.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("2024-05-17 14:03:22")]
    [InlineData("2024-5-7/09:00:00")]
    [InlineData("2024-05/10:00:00")]
    [InlineData("2024-05-17-x/10:00:00")]
    [InlineData("2024-02-30/10:00:00")]
    [InlineData("24-05-17/10:00:00")]
    [InlineData("2024-05-17/24:00:00")]
    [InlineData("2024-05-17/10:60:00")]
    [InlineData("2024-05-17/ 10:00:00")]
    [InlineData("2024-05-17/")]
    [InlineData("/10:00:00")]
    [InlineData("<html>error</html>")]
    public void Any_other_answer_is_refused(string answer) =>
        Assert.False(TimeManager.TryReadAnswer(answer, out _, out _));

    /// <summary>
    /// The parts are joined as text and not padded, so "2024-5-7" gives 202457. The parts of
    /// "99999-99-999" join to 9999999999, above the int maximum of 2147483647, and give null, as do
    /// a missing or non-numeric part.
    /// </summary>
    [Theory]
    [InlineData("2024-05-17", 20240517)]
    [InlineData("2024-05-17-x", 20240517)]
    [InlineData("2024-5-7", 202457)]
    [InlineData("2024-05", null)]
    [InlineData("2024-05-x", null)]
    [InlineData("99999-99-999", null)]
    [InlineData(null, null)]
    public void The_day_number_joins_the_first_three_parts_of_the_date(string? date, int? day)
    {
        var host = NewHost(new FakeTimeEndpoint());
        var clock = Clock(host);
        // Set directly, so dates that TryReadAnswer would refuse can reach the joining code.
        clock._currentDate = date;
        Assert.Equal(day, clock.getCurrentDateNow());
    }

    [Fact]
    public void The_clock_fetches_when_it_starts_and_keeps_its_last_good_answer_through_bad_ones()
    {
        var web = new FakeTimeEndpoint { Answer = "2024-05-17/14:03:22" };
        var host = NewHost(web);
        var clock = Clock(host);
        // No frame has run yet, so there is no answer and the day is null.
        Assert.Null(clock.getCurrentDateNow());
        Settle(host);
        Assert.Equal(1, web.Calls);
        Assert.Equal((20240517, "14:03:22"), (clock.getCurrentDateNow(), clock.getCurrentTimeNow()));

        // The bad answers are an empty body, a missing slash, an unpadded date and a well-formed
        // body sent with status 500.
        foreach (var (status, answer) in new[] { (200, ""), (200, "2024-05-18 10:00:00"), (200, "2024-5-8/10:00:00"), (500, "2024-05-18/10:00:00") })
        {
            web.Status = status;
            web.Answer = answer;
            var fetch = new TimeFetch();
            clock.StartCoroutine(clock.getTime(fetch));
            Settle(host);
            Assert.True(fetch.IsDone);
            Assert.False(fetch.Fresh, answer);
            // The raw body is kept even when it is refused; only the date and time hold on to the
            // last good answer.
            Assert.Equal(answer, clock._timeData);
            Assert.Equal((20240517, "14:03:22"), (clock.getCurrentDateNow(), clock.getCurrentTimeNow()));
        }
    }

    [Fact]
    public void A_fetch_that_gets_no_answer_ends_at_its_time_out_and_changes_nothing()
    {
        var web = new FakeTimeEndpoint { Hang = true };
        var host = NewHost(web);
        var clock = Clock(host, timeout: 2f);
        clock._currentDate = "2024-05-17";
        clock._currentTime = "14:03:22";
        var fetch = new TimeFetch();
        clock.StartCoroutine(clock.getTime(fetch));
        // At 1.5 s the 2 s limit has not passed; one second later, at 2.5 s, it has.
        host.StepSeconds(1.5f);
        Assert.False(fetch.IsDone);
        host.StepSeconds(1f);
        Assert.True(fetch.IsDone);
        Assert.False(fetch.Fresh);
        Assert.Contains("timeout", fetch.Problem, StringComparison.OrdinalIgnoreCase);
        Assert.Equal((20240517, "14:03:22"), (clock.getCurrentDateNow(), clock.getCurrentTimeNow()));
    }

    [Fact]
    public void The_first_clock_survives_scene_changes_and_a_later_copy_destroys_itself()
    {
        var web = new FakeTimeEndpoint { Answer = "2024-05-17/14:03:22" };
        var host = NewHost(web);
        // Each load of this scene makes another clock, so the second visit creates the copy that
        // has to remove itself.
        host.Scenes.Add("Garage", h => Clock(h));
        host.Scenes.Add("City", _ => { });
        host.Scenes.LoadNow("Garage");
        Settle(host);
        var first = TimeManager.sharedInstance!;

        host.Scenes.LoadNow("City");
        host.Scenes.LoadNow("Garage");
        Settle(host);
        Assert.Same(first, TimeManager.sharedInstance);
        // A C# reference stays non-null after its object is destroyed, so existence is checked
        // separately.
        Assert.True(Engine.Component.Exists(first));
        Assert.Single(host.FindObjectsOfType<TimeManager>());
        Assert.Equal((20240517, "14:03:22"), (first.getCurrentDateNow(), first.getCurrentTimeNow()));
        // One call in total: neither the surviving clock nor the copy fetched again on the second
        // visit.
        Assert.Equal(1, web.Calls);
    }

    [Fact]
    public async Task The_clock_reads_the_time_the_backend_service_serves()
    {
        var (service, _) = await TimeService(new DateTimeOffset(2024, 5, 7, 9, 4, 5, TimeSpan.Zero));
        await using var running = service;
        var host = NewHost();
        var clock = Clock(host, service.Handle.TimeAddress.ToString());
        // A real web answer takes an unknown number of frames, so the host is stepped until a day
        // number appears instead of for a fixed time.
        StepUntilAnswered(host, () => clock.getCurrentDateNow() is not null, "the time answer", () => clock._timeData ?? "");
        Assert.Equal((20240507, "09:04:05"), (clock.getCurrentDateNow(), clock.getCurrentTimeNow()));
    }
}
