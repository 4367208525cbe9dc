namespace Tarmaris.Backend.Store;

/// <summary>How many tries go through freely, how the wait after them grows, and when a quiet key is forgotten.</summary>
internal sealed record ThrottleRule(int FreeTries, TimeSpan FirstWait, TimeSpan LongestWait, TimeSpan ForgetAfter)
{
    public TimeSpan WaitAfter(int tries) =>
        tries <= FreeTries ? TimeSpan.Zero
        : TimeSpan.FromTicks(Math.Min(LongestWait.Ticks, FirstWait.Ticks * (1L << Math.Min(tries - FreeTries - 1, 30))));
}
