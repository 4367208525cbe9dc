using Tarmaris.Backend.Service;

namespace Tarmaris.Backend.Store;

/// <summary>
/// Balances and item instances inside a write transaction. A debit never goes below zero and a credit never
/// past 32 bits: either refuses, and the refusal rolls back the whole transaction.
/// </summary>
internal sealed class Wallet(GameContent content)
{
    public CurrencyInfo RequireCurrency(string code) =>
        content.CurrencyByCode.TryGetValue(code, out var c)
            ? c
            : throw new BackendException(BackendErrorCode.UnknownCurrency,
                $"'{Clip(code)}' is not a currency of this game (known: {string.Join(", ", content.Currencies.Select(x => x.Code))})");

    public static void RequirePositive(int amount, string what)
    {
        if (amount <= 0)
            throw new BackendException(BackendErrorCode.AmountOutOfRange, $"{what} must be above 0 (got {amount})");
    }

    public static int Balance(Tx tx, string playerId, string code) =>
        (int)tx.Scalar<long>("SELECT amount FROM balances WHERE player_id = $1 AND currency = $2", playerId, code);

    public int Debit(Tx tx, string playerId, string code, int amount)
    {
        // One statement checks and takes: the row changes only when the balance covers the amount.
        long? after = tx.Scalar<long?>("""
            UPDATE balances SET amount = amount - $3 WHERE player_id = $1 AND currency = $2 AND amount >= $3
            RETURNING amount
            """, playerId, code, amount);
        if (after is null) throw NotEnough(code, Balance(tx, playerId, code), amount);
        return (int)after;
    }

    private BackendException NotEnough(string code, int balance, int amount) =>
        new(BackendErrorCode.InsufficientFunds,
            $"Not enough {Words.Name(RequireCurrency(code))}: you have {Words.Number(balance)}, this costs {Words.Number(amount)}");

    private static BackendException Overflow(string code, int balance, int amount) =>
        new(BackendErrorCode.BalanceOverflow, $"The {code} balance of {balance} cannot take {amount} more (the limit is {int.MaxValue})");

    /// <summary>
    /// Takes <paramref name="amount"/> from balances read inside the write transaction; refuses, changing nothing,
    /// when they do not cover it.
    /// </summary>
    public void Take(Dictionary<string, int> balances, string code, int amount)
    {
        int balance = balances.GetValueOrDefault(code);
        if (balance < amount) throw NotEnough(code, balance, amount);
        balances[code] = balance - amount;
    }

    /// <summary>Adds to balances read inside the write transaction; refuses, changing nothing, past 32 bits.</summary>
    public static void Add(Dictionary<string, int> balances, string code, int amount)
    {
        int balance = balances.GetValueOrDefault(code);
        if (balance > int.MaxValue - amount) throw Overflow(code, balance, amount);
        balances[code] = balance + amount;
    }

    /// <summary>Writes a balance worked out by <see cref="Take"/> or <see cref="Add"/> in this transaction.</summary>
    public static void Store(Tx tx, string playerId, string code, int amount)
    {
        // A currency added to the game after the account was made has no row yet.
        if (tx.Exec("UPDATE balances SET amount = $3 WHERE player_id = $1 AND currency = $2", playerId, code, amount) == 0)
            tx.Exec("INSERT INTO balances (player_id, currency, amount) VALUES ($1, $2, $3)", playerId, code, amount);
    }

    public static int Credit(Tx tx, string playerId, string code, int amount)
    {
        long? after = tx.Scalar<long?>("""
            INSERT INTO balances (player_id, currency, amount) VALUES ($1, $2, $3)
            ON CONFLICT (player_id, currency) DO UPDATE SET amount = amount + excluded.amount
                WHERE amount <= 2147483647 - excluded.amount
            RETURNING amount
            """, playerId, code, amount);
        if (after is null) throw Overflow(code, Balance(tx, playerId, code), amount);
        return (int)after;
    }

    /// <summary>Every title currency, in content order; a currency added after the account was made reads 0.</summary>
    public Dictionary<string, int> Balances(Tx tx, string playerId)
    {
        var all = new Dictionary<string, int>(content.Currencies.Count, StringComparer.Ordinal);
        foreach (var c in content.Currencies) all[c.Code] = 0;
        foreach (var (code, amount) in tx.Query("SELECT currency, amount FROM balances WHERE player_id = $1",
                     r => (r.GetString(0), (int)r.GetInt64(1)), playerId))
            if (all.ContainsKey(code)) all[code] = amount;
        return all;
    }

    public void OpenAccount(Tx tx, string playerId)
    {
        foreach (var c in content.Currencies)
            tx.Exec("INSERT INTO balances (player_id, currency, amount) VALUES ($1, $2, $3)", playerId, c.Code, c.Initial);
    }

    public ItemInstance AddItem(Tx tx, string playerId, string itemId, DateTime now)
    {
        var instance = new ItemInstance(itemId, Secrets.NewId(), DisplayName(itemId), now);
        tx.Exec("INSERT INTO items (instance_id, player_id, item_id, acquired_utc) VALUES ($1, $2, $3, $4)",
            instance.ItemInstanceId, playerId, itemId, Time.Format(now));
        return instance;
    }

    public bool Owns(Tx tx, string playerId, string itemId) =>
        tx.Scalar<long>("SELECT COUNT(*) FROM items WHERE player_id = $1 AND item_id = $2", playerId, itemId) > 0;

    /// <summary>Owned instances in the order they were acquired.</summary>
    public List<ItemInstance> Items(Tx tx, string playerId) =>
        tx.Query("SELECT item_id, instance_id, acquired_utc FROM items WHERE player_id = $1 ORDER BY seq",
            r => new ItemInstance(r.GetString(0), r.GetString(1), DisplayName(r.GetString(0)), Time.Parse(r.GetString(2))),
            playerId);

    /// <summary>Hands out a bundle's or coupon's contents; the currencies it granted, for the answer.</summary>
    public Dictionary<string, int> Apply(Tx tx, string playerId, Grants grants, DateTime now, List<ItemInstance> added)
    {
        foreach (var item in grants.Items) added.Add(AddItem(tx, playerId, item, now));
        var currencies = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (code, amount) in grants.Currencies)
        {
            Credit(tx, playerId, code, amount);
            currencies[code] = amount;
        }
        return currencies;
    }

    // An item the catalog dropped keeps its id as its name, so an old inventory still reads.
    private string DisplayName(string itemId) =>
        content.CatalogById.TryGetValue(itemId, out var item) ? item.DisplayName : itemId;

    public static string Clip(string text) => text.Length <= 64 ? text : text[..64] + "...";
}
