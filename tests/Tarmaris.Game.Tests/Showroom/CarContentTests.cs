/*
 * Runs CarLint over the car descriptions and compares them with the backend catalog and the
 * registered model templates. The shipped list must give no problems. Each broken description is
 * then mixed into that list and must give a message naming the car and the fault. CarLint gets its
 * cars, free car, catalog and templates as arguments, so a test can spoil one of them and leave
 * the others as shipped.
 */
using Tarmaris.Backend;
using Tarmaris.Engine;
using Tarmaris.Game.Content;
using Tarmaris.Game.Showroom;

namespace Tarmaris.Game.Tests.Showroom;

public class CarContentTests
{
    /// <summary>
    /// Loaded once and shared by the tests here, which must therefore treat it as read-only.
    /// </summary>
    private static readonly GameContent Catalog = GameContent.LoadDefault();

    /// <summary>
    /// Gives every call its own host, so no test sees templates that another one registered.
    /// </summary>
    private static Templates RegisteredTemplates()
    {
        var host = new GameHost();
        CarModels.RegisterTemplates(host.Templates);
        return host.Templates;
    }

    [Fact]
    public void Shipped_cars_agree_with_the_backend_catalog_and_their_own_rules()
    {
        var problems = CarLint.Problems(CarCatalog.All, CarCatalog.Free, Catalog.Catalog, RegisteredTemplates());
        // Joins the problems into the failure message, so one run shows all that is wrong with the
        // shipped cars.
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    /// <summary>
    /// The defaults are the Brava Sedan's catalog prices and stats within range, so a Brava case
    /// changes just the value it is about. Cases for other cars must pass their own prices, or
    /// price problems would join the one being tested.
    /// </summary>
    private static Car Make(string id, int gold = 80000, int diamonds = 150, int tickets = 3, float speed = 50,
        bool free = false, bool diamondOnly = false, bool eventOnly = false, bool tryCar = false, string? name = null) => new()
    {
        name = name ?? id, carName = id, countryFlag = Flags.Castellane,
        carPriceGold = gold, carPriceDiamond = diamonds, carPriceTicket = tickets,
        free = free, diamondOnly = diamondOnly, eventOnly = eventOnly, tryCar = tryCar,
        speed = speed, acceleration = 50, handling = 50,
    };

    /// <summary>
    /// The rows hold a reason, a broken car and a part of the expected message. NaN has its own row
    /// because it is neither below 0 nor above 100, so a check written as those two comparisons
    /// would let it through. "Brava_sedan" shows that ids are compared with regard to case.
    /// </summary>
    public static TheoryData<string, Car, string> BrokenCars() => new()
    {
        { "gold price differs", Make("Brava_Sedan", gold: 79999), "Brava_Sedan: costs 79999 CS here and 80000 CS" },
        { "ticket price differs", Make("Brava_Sedan", tickets: 0), "Brava_Sedan: costs 0 TC here and 3 TC" },
        { "price in a currency not sold", Make("Vortex_V12", gold: 10, diamonds: 2500, tickets: 0, diamondOnly: true), "Vortex_V12: has a CS price of 10" },
        { "for sale without all currencies", Make("Vortex_V12", gold: 0, diamonds: 2500, tickets: 0), "Vortex_V12: is for sale, so the catalog must sell it for CS" },
        { "stat above 100", Make("Brava_Sedan", speed: 100.5f), "Brava_Sedan: speed 100.5 is outside 0..100" },
        { "negative stat", Make("Brava_Sedan", speed: -1), "Brava_Sedan: speed -1 is outside 0..100" },
        { "NaN stat", Make("Brava_Sedan", speed: float.NaN), "Brava_Sedan: speed NaN is outside 0..100" },
        { "asset named otherwise", Make("Brava_Sedan", name: "Brava"), "Brava_Sedan: the description is named 'Brava'" },
        { "not in the catalog", Make("Brava_sedan"), "Brava_sedan: is not a car of the backend catalog" },
        { "two kinds at once", Make("Vortex_V12", gold: 0, diamonds: 2500, tickets: 0, diamondOnly: true, eventOnly: true), "Vortex_V12: only one of free" },
        { "try car not for sale", Make("Vortex_V12", gold: 0, diamonds: 2500, tickets: 0, diamondOnly: true, tryCar: true), "Vortex_V12: only a car for sale can be a try car" },
        { "second free car", Make("Rivera_Hatch", gold: 0, diamonds: 0, tickets: 0, free: true), "exactly one car must be free, found 2" },
    };

    /// <summary>
    /// A broken car replaces the shipped one with its carName, except when it is free: the second
    /// Rivera_Hatch joins the first, which gives "found 2". "Brava_sedan" matches no shipped id, so
    /// it is added while the real Brava stays.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenCars))]
    public void A_broken_description_fails_with_the_car_s_name(string why, Car broken, string expected)
    {
        // The broken car takes the place of the shipped car of the same id (or joins the list).
        var cars = CarCatalog.All.Where(c => c.carName != broken.carName || broken.free).Append(broken).ToList();
        var problems = CarLint.Problems(cars, CarCatalog.Free, Catalog.Catalog, RegisteredTemplates());
        // Looks for one matching message and not for an exact list, since a single broken value
        // may raise further problems.
        Assert.True(problems.Any(p => p.Contains(expected, StringComparison.Ordinal)),
            $"{why}: expected '{expected}' among:{Environment.NewLine}{string.Join(Environment.NewLine, problems)}");
    }

    [Fact]
    public void A_catalog_car_without_a_description_and_a_missing_model_are_reported()
    {
        // Leaving out Kaiser_M8 makes the first fault; the second comes from a fresh host on which
        // RegisterTemplates has not run.
        var cars = CarCatalog.All.Where(c => c != CarCatalog.Kaiser_M8).ToList();
        var problems = CarLint.Problems(cars, CarCatalog.Free, Catalog.Catalog, new GameHost().Templates);
        Assert.Contains(problems, p => p.StartsWith("Kaiser_M8: the catalog sells it", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("Brava_Sedan: has no model", StringComparison.Ordinal));
    }

    /// <summary>
    /// The description and the backend must agree on this car: it is event-only here and has to be
    /// grantable there.
    /// </summary>
    [Fact]
    public void The_jackpot_car_is_described_event_only_and_grantable()
    {
        var agera = CarCatalog.Find("Agera");
        Assert.NotNull(agera);
        Assert.True(agera.eventOnly);
        Assert.True(Catalog.CatalogById["Agera"].Grantable);
        // The lookup is case-sensitive and gives null for an unknown id instead of throwing.
        Assert.Null(CarCatalog.Find("agera"));
    }
}
