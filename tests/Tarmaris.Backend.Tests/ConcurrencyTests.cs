/*
 * Starts many requests at once with Task.WhenAll and checks results that must hold in whatever
 * order the backend handles them. Players, funds, offers and payments are set up one after another
 * first, so that only the calls under test compete. The tests then count successes, require the
 * expected error from the refused calls, and compare final balances, inventories or account ids
 * with totals worked out beforehand.
 */
namespace Tarmaris.Backend.Tests;

/// <summary>Parallel requests never spend a balance twice, mint gold, or move one car twice.</summary>
public sealed class ConcurrencyTests : BackendTest
{
    [Fact]
    public async Task Parallel_purchases_never_overspend()
    {
        var player = await _backend.NewPlayer();
        await _backend.Fund(player, "DM", 9950); // 10,000 with the starting 50: room for exactly 20 packs
        // Task.WhenAll enumerates the lazy Select and so starts all 50 purchases together. They
        // ask for 25,000 DM against 10,000, so 20 must succeed and 30 be refused, whichever come
        // first.
        var answers = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => _backend.Purchase(player, "150k_Gold", "DM", 500)));

        Assert.Equal(20, answers.Count(a => a.Ok));
        Assert.All(answers.Where(a => !a.Ok), a => Assert.Equal("InsufficientFunds", a.Error));
        var wallet = (await _backend.Inventory(player)).VirtualCurrency;
        Assert.Equal(0, wallet["DM"]);
        Assert.Equal(5000 + 20 * 150_000, wallet["CS"]);
    }

    [Fact]
    public async Task A_gift_refused_after_crediting_its_receiver_is_undone_alone_in_a_shared_commit()
    {
        var poor = await _backend.NewPlayer();
        var receiver = await _backend.NewPlayer();
        var buyer = await _backend.NewPlayer();
        // 10,000 DM pays for exactly the 20 purchases among the 40 calls, so one purchase lost to
        // a neighbouring refusal would show in the counts and the wallet.
        await _backend.Fund(buyer, "DM", 9950);
        // A gift credits its receiver before it finds the sender short, so each refusal has already written a
        // row; the purchases beside it in the same commits read and write the same tables.
        var answers = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => i % 2 == 0
            ? _backend.Cloud(poor, BackendNames.SendMoney, new SendMoneyArgument(poor.Id, receiver.Id, 5001))
            : _backend.Purchase(buyer, "150k_Gold", "DM", 500)));

        // Task.WhenAll returns results in the order of its input, so even indexes are still the
        // gifts and odd ones the purchases.
        Assert.All(answers.Where((_, i) => i % 2 == 0), a => Assert.Equal("InsufficientFunds", a.Error));
        Assert.All(answers.Where((_, i) => i % 2 == 1), a => Assert.True(a.Ok, a.Body.ToString()));
        Assert.Equal((5000, 5000), (await _backend.Balance(poor, "CS"), await _backend.Balance(receiver, "CS")));
        var wallet = (await _backend.Inventory(buyer)).VirtualCurrency;
        Assert.Equal((0, 5000 + 20 * 150_000), (wallet["DM"], wallet["CS"]));
        Assert.Equal(0, _backend.Count("SELECT COUNT(*) FROM payments"));
    }

    [Fact]
    public async Task Parallel_gifts_keep_the_sum_of_gold_exact()
    {
        var players = new List<Player>();
        for (int i = 0; i < 6; i++) players.Add(await _backend.NewPlayer());
        // The fixed seed repeats the same 300 gifts on each run, though their interleaving may
        // differ. Sender and receiver can be the same player, which is why Forbidden is an
        // accepted answer below.
        var random = new Random(7);
        var gifts = Enumerable.Range(0, 300).Select(_ =>
        {
            var from = players[random.Next(players.Count)];
            var to = players[random.Next(players.Count)];
            int amount = random.Next(1, 2500);
            return _backend.Cloud(from, BackendNames.SendMoney, new SendMoneyArgument(from.Id, to.Id, amount));
        }).ToList();
        var answers = await Task.WhenAll(gifts);

        Assert.True(answers.All(a => a.Ok || a.Error is "InsufficientFunds" or "Forbidden"), string.Join("\n", _backend.LogLines()));
        // Without one gift that went through, the unchanged sum of 30,000 would prove nothing.
        Assert.Contains(answers, a => a.Ok);
        var balances = await Task.WhenAll(players.Select(p => _backend.Balance(p, "CS")));
        Assert.All(balances, b => Assert.True(b >= 0));
        Assert.Equal(6 * 5000, balances.Sum());
    }

    [Fact]
    public async Task Parallel_takeovers_of_one_car_move_it_once()
    {
        var seller = await _backend.NewPlayer();
        var car = (await _backend.Purchase(seller, "Rivera_Hatch", "CS", 0)).As<PurchaseResult>().Items[0];
        await _backend.Offer(seller, car.ItemInstanceId, 1000);
        var buyers = new List<Player>();
        for (int i = 0; i < 5; i++)
        {
            var buyer = await _backend.NewPlayer();
            Assert.True((await _backend.Cloud(buyer, BackendNames.SendMoney, new SendMoneyArgument(buyer.Id, seller.Id, 1000))).Ok);
            buyers.Add(buyer);
        }

        var revokes = await Task.WhenAll(buyers.SelectMany(b => Enumerable.Range(0, 3).Select(_ =>
            _backend.Cloud(b, BackendNames.RevokeItem, new RevokeItemArgument(seller.Id, car.ItemInstanceId)))));
        // Five buyers with three tries each make 15 revokes: one wins and 14 find the car gone.
        Assert.Equal(1, revokes.Count(r => r.Ok));
        Assert.All(revokes.Where(r => !r.Ok), r => Assert.Equal("ItemNotOwned", r.Error));

        // Sent only after the revokes have finished, because the winning revoke is what permits a
        // grant. The winner also asks three times and must get one car.
        var grants = await Task.WhenAll(buyers.SelectMany(b => Enumerable.Range(0, 3).Select(_ =>
            _backend.Cloud(b, BackendNames.GrantItem, new GrantItemArgument("Rivera_Hatch")))));
        Assert.Equal(1, grants.Count(g => g.Ok));
        var owned = await Task.WhenAll(buyers.Append(seller).Select(async p => (await _backend.Inventory(p)).Inventory.Count));
        Assert.Equal(1, owned.Sum());
    }

    [Fact]
    public async Task Parallel_first_logins_of_one_device_make_one_account()
    {
        var logins = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => _backend.LoginDevice("racing-start")));
        Assert.Single(logins.Select(l => l.Player.Id).Distinct());
        // All ten logins get the same player id, but only the one that made the account may report
        // it as new.
        Assert.Equal(1, logins.Count(l => l.Login.NewlyCreated));
    }
}
