using System.Collections.Concurrent;
using Tarmaris.Backend.Service;

namespace Tarmaris.Backend.Store;

/// <summary>
/// Slows down guessing, per account and per client address at once. Every try counts as a failure the moment it
/// starts, so parallel guesses cannot all slip through before the first one fails; a success takes its count back.
/// Past the free tries each further try waits twice as long as the one before, up to the rule's longest wait: an
/// account's owner is kept out for at most a minute, an address that guesses at many accounts for longer.
/// </summary>
internal sealed class LoginThrottle(TimeProvider clock, ThrottleRule perAccount, ThrottleRule perAddress, string what)
{
    private sealed class Entry
    {
        public int Tries;
        public DateTimeOffset Last;
        public DateTimeOffset BlockedUntil;
    }

    private readonly ConcurrentDictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private long _nextSweepTicks;

    /// <summary>One try that was let through; hand it back with <see cref="Succeeded"/>.</summary>
    public readonly record struct Attempt(string AccountKey, string AddressKey);

    /// <summary>Counts a try, or refuses it (nothing counted) while the account or the address has to wait.</summary>
    public Attempt Begin(string account, string? address)
    {
        var now = clock.GetUtcNow();
        Sweep(now);
        var attempt = new Attempt("account:" + account.Trim().ToLowerInvariant(), "address:" + (address ?? "unknown"));
        var accountEntry = _entries.GetOrAdd(attempt.AccountKey, _ => new Entry());
        var addressEntry = _entries.GetOrAdd(attempt.AddressKey, _ => new Entry());
        // Both locks in one fixed order (the account first), so two tries never wait on each other.
        lock (accountEntry)
        lock (addressEntry)
        {
            Forget(accountEntry, perAccount, now);
            Forget(addressEntry, perAddress, now);
            var until = accountEntry.BlockedUntil > addressEntry.BlockedUntil ? accountEntry.BlockedUntil : addressEntry.BlockedUntil;
            if (until > now)
                throw new BackendException(BackendErrorCode.TooManyAttempts,
                    $"Too many {what} in a short time: wait {Words.Duration((until - now).TotalSeconds)} and try again");
            Count(accountEntry, perAccount, now);
            Count(addressEntry, perAddress, now);
        }
        return attempt;
    }

    /// <summary>The try was right: the account starts afresh and the address gets this try back.</summary>
    public void Succeeded(Attempt attempt)
    {
        _entries.TryRemove(attempt.AccountKey, out _);
        if (_entries.TryGetValue(attempt.AddressKey, out var entry))
            lock (entry)
            {
                entry.Tries = Math.Max(0, entry.Tries - 1);
                if (entry.Tries <= perAddress.FreeTries) entry.BlockedUntil = DateTimeOffset.MinValue;
            }
    }

    private static void Count(Entry entry, ThrottleRule rule, DateTimeOffset now)
    {
        entry.Tries++;
        entry.Last = now;
        var wait = rule.WaitAfter(entry.Tries);
        if (wait > TimeSpan.Zero) entry.BlockedUntil = now + wait;
    }

    private static void Forget(Entry entry, ThrottleRule rule, DateTimeOffset now)
    {
        if (entry.Tries > 0 && now - entry.Last >= rule.ForgetAfter)
        {
            entry.Tries = 0;
            entry.BlockedUntil = DateTimeOffset.MinValue;
        }
    }

    // Keys nobody tried for a while go, so guessing at random addresses cannot grow the table without end.
    private void Sweep(DateTimeOffset now)
    {
        long next = Interlocked.Read(ref _nextSweepTicks);
        if (now.UtcTicks < next || Interlocked.CompareExchange(ref _nextSweepTicks, now.UtcTicks + TimeSpan.TicksPerMinute, next) != next)
            return;
        var longest = perAccount.ForgetAfter > perAddress.ForgetAfter ? perAccount.ForgetAfter : perAddress.ForgetAfter;
        foreach (var (key, entry) in _entries)
            if (now - entry.Last >= longest && entry.BlockedUntil <= now) _entries.TryRemove(key, out _);
    }
}
