/*
 * Compares car descriptions with their own rules and with the backend's catalog, collecting every
 * mismatch as text instead of stopping at the first. Problems goes over the cars one by one, then
 * checks the free car across the whole list, and last walks the catalog the other way to find cars
 * nobody described. PriceOf maps a currency code to the matching price field, so that one loop can
 * compare all the showroom currencies.
 */
using Tarmaris.Backend;
using Tarmaris.Engine;
using Tarmaris.Game.Showroom;

namespace Tarmaris.Game.Content;

/// <summary>
/// Checks the car descriptions against their own rules and against the backend catalog, so that a mistake
/// fails a test with the car's name instead of a purchase the backend refuses.
/// </summary>
public static class CarLint
{
    private static readonly string[] ShowroomCurrencies = [Currency.Gold, Currency.Diamonds, Currency.Tickets];

    /// <summary>Every problem found, each naming its car; empty when the content is sound.</summary>
    public static List<string> Problems(IReadOnlyList<Car> cars, Car freeCar, IReadOnlyList<CatalogItem> catalog, Templates? templates = null)
    {
        // ToDictionary throws on a repeated item id, so a catalog with duplicates ends the check
        // here with an exception rather than a listed problem.
        var catalogById = catalog.ToDictionary(e => e.ItemId, StringComparer.Ordinal);
        var problems = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var car in cars)
        {
            var id = car.carName;
            void Fail(string what) => problems.Add($"{id}: {what}");

            // A repeated car still goes through the checks below, so its other problems are
            // reported once per listing.
            if (!seen.Add(id)) Fail("is listed twice");
            if (car.name != id) Fail($"the description is named '{car.name}', not its item id");
            if (car.countryFlag is null || car.countryFlag.Stripes.Count < 2) Fail("has no flag of two or more stripes");
            // The range test is negated as a whole so that NaN, which fails both comparisons, is
            // reported as well.
            foreach (var (stat, value) in new[] { ("speed", car.speed), ("acceleration", car.acceleration), ("handling", car.handling) })
                if (!(value >= 0f && value <= 100f)) Fail($"{stat} {value} is outside 0..100");
            if (new[] { car.free, car.diamondOnly, car.eventOnly }.Count(f => f) > 1) Fail("only one of free, diamond-only and event-only may be set");
            var forSale = !car.free && !car.diamondOnly && !car.eventOnly;
            if (car.tryCar && !forSale) Fail("only a car for sale can be a try car");
            if (templates is not null && !templates.Exists(car.ModelPath)) Fail($"has no model at '{car.ModelPath}'");

            // The price checks need the catalog entry, so a car without one skips them and goes on
            // to the next car.
            if (!catalogById.TryGetValue(id, out var entry) || entry.Kind != CatalogKind.Car)
            {
                Fail("is not a car of the backend catalog");
                continue;
            }
            if (entry.DisplayName != car.DisplayName) Fail($"the catalog calls it '{entry.DisplayName}', the showroom '{car.DisplayName}'");
            foreach (var code in ShowroomCurrencies)
            {
                // A price of 0 here means not sold. If a car for sale costs 80000 gold here and
                // the catalog says 75000, one problem is added; if the catalog lists no gold
                // price, two are, for the stray price and for the missing sale.
                var mine = PriceOf(car, code);
                var listed = entry.Prices.TryGetValue(code, out var p);
                if (listed && p != mine) Fail($"costs {mine} {code} here and {p} {code} in the catalog");
                if (!listed && mine != 0) Fail($"has a {code} price of {mine} but the catalog does not sell it for {code}");
                if (forSale && (!listed || p <= 0)) Fail($"is for sale, so the catalog must sell it for {code}");
            }
            if (car.diamondOnly && (!entry.Prices.TryGetValue(Currency.Diamonds, out var dm) || dm <= 0))
                Fail("is diamond-only, so the catalog must sell it for DM");
            if (car.free && ShowroomCurrencies.Any(c => PriceOf(car, c) != 0)) Fail("is free but has a price");
        }

        var freeCars = cars.Where(c => c.free).ToList();
        if (freeCars.Count != 1) problems.Add($"exactly one car must be free, found {freeCars.Count}: {string.Join(", ", freeCars)}");
        if (!cars.Contains(freeCar)) problems.Add($"{freeCar.carName}: the free car is not in the showroom's list");
        else if (!freeCar.free) problems.Add($"{freeCar.carName}: the showroom's free car is not marked free");

        // The set seen holds the ids of all the cars passed in, so what is left over is a catalog
        // car without a description.
        foreach (var entry in catalog.Where(e => e.Kind == CatalogKind.Car))
            if (!seen.Contains(entry.ItemId)) problems.Add($"{entry.ItemId}: the catalog sells it but the showroom has no description");
        return problems;
    }

    /// <summary>
    /// An unknown currency code gives 0, the same answer as a car not sold for that currency.
    /// </summary>
    public static int PriceOf(Car car, string currency) => currency switch
    {
        Currency.Gold => car.carPriceGold,
        Currency.Diamonds => car.carPriceDiamond,
        Currency.Tickets => car.carPriceTicket,
        _ => 0,
    };
}
