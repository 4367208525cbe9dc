/*
 * Holds the car descriptions as static fields, gathers them into the ordered list All, and looks
 * them up by item id. CarModels.RegisterTemplates walks All to register one model per car, and the
 * carName set here is the key into CarModels.Styles, so a new car needs a field, a place in All
 * and a style under the same id. Static fields initialise in textual order, so the cars must stay
 * above All, which would otherwise collect nulls. CarLint holds the rules that the flags and
 * prices below have to meet.
 */
using Tarmaris.Game.Showroom;

namespace Tarmaris.Game.Content;

/// <summary>
/// Every car of the game, in showroom order. Prices are the backend catalog's (a lint test holds them equal);
/// the first car is the free one.
/// </summary>
public static class CarCatalog
{
    /// <summary>
    /// The prices are left out and stay 0, because CarLint reports a free car with any price. It
    /// also wants exactly one free car, so moving the flag means changing the Free property too.
    /// </summary>
    public static readonly Car Rivera_Hatch = new()
    {
        name = "Rivera_Hatch", carName = "Rivera_Hatch", countryFlag = Flags.Lusaria,
        free = true,
        speed = 35, acceleration = 40, handling = 62,
    };

    /// <summary>
    /// With none of free, diamondOnly and eventOnly set, the car counts as for sale, and CarLint
    /// then expects a positive catalog price in gold, diamonds and tickets alike.
    /// </summary>
    public static readonly Car Brava_Sedan = new()
    {
        name = "Brava_Sedan", carName = "Brava_Sedan", countryFlag = Flags.Castellane,
        carPriceGold = 80000, carPriceDiamond = 150, carPriceTicket = 3,
        speed = 45, acceleration = 44, handling = 56,
    };

    /// <summary>
    /// CarLint accepts tryCar only on a car for sale, so this flag cannot be combined with free,
    /// diamondOnly or eventOnly.
    /// </summary>
    public static readonly Car Falcon_GT = new()
    {
        name = "Falcon_GT", carName = "Falcon_GT", countryFlag = Flags.Columbra,
        carPriceGold = 150000, carPriceDiamond = 300, carPriceTicket = 5,
        tryCar = true,
        speed = 70, acceleration = 66, handling = 45,
    };

    public static readonly Car Montego_Coupe = new()
    {
        name = "Montego_Coupe", carName = "Montego_Coupe", countryFlag = Flags.Valmont,
        carPriceGold = 250000, carPriceDiamond = 500, carPriceTicket = 8,
        speed = 62, acceleration = 60, handling = 68,
    };

    public static readonly Car Ranger_Trail = new()
    {
        name = "Ranger_Trail", carName = "Ranger_Trail", countryFlag = Flags.Columbra,
        carPriceGold = 300000, carPriceDiamond = 600, carPriceTicket = 9,
        speed = 50, acceleration = 46, handling = 40,
    };

    public static readonly Car Tundra_X5 = new()
    {
        name = "Tundra_X5", carName = "Tundra_X5", countryFlag = Flags.Norhelm,
        carPriceGold = 350000, carPriceDiamond = 700, carPriceTicket = 10,
        speed = 56, acceleration = 52, handling = 48,
    };

    public static readonly Car Adler_RS = new()
    {
        name = "Adler_RS", carName = "Adler_RS", countryFlag = Flags.Brunmark,
        carPriceGold = 500000, carPriceDiamond = 1000, carPriceTicket = 12,
        tryCar = true,
        speed = 75, acceleration = 74, handling = 72,
    };

    public static readonly Car Kaiser_M8 = new()
    {
        name = "Kaiser_M8", carName = "Kaiser_M8", countryFlag = Flags.Brunmark,
        carPriceGold = 600000, carPriceDiamond = 1200, carPriceTicket = 15,
        speed = 80, acceleration = 78, handling = 70,
    };

    public static readonly Car Stratos_Nero = new()
    {
        name = "Stratos_Nero", carName = "Stratos_Nero", countryFlag = Flags.Tessaly,
        carPriceGold = 1000000, carPriceDiamond = 2000, carPriceTicket = 20,
        tryCar = true,
        speed = 90, acceleration = 88, handling = 80,
    };

    /// <summary>
    /// Gold and tickets stay 0 because the car sells for diamonds alone; CarLint reports a catalog
    /// entry that lists it at any other gold or ticket price.
    /// </summary>
    public static readonly Car Vortex_V12 = new()
    {
        name = "Vortex_V12", carName = "Vortex_V12", countryFlag = Flags.Aurelia,
        carPriceDiamond = 2500,
        diamondOnly = true,
        speed = 95, acceleration = 92, handling = 78,
    };

    /// <summary>The prize wheel's jackpot; never sold in the showroom.</summary>
    public static readonly Car Agera = new()
    {
        name = "Agera", carName = "Agera", countryFlag = Flags.Skarnland,
        carPriceDiamond = 5000,
        eventOnly = true,
        speed = 100, acceleration = 96, handling = 85,
    };

    /// <summary>The showroom's list, in browsing order.</summary>
    public static readonly IReadOnlyList<Car> All =
    [
        Rivera_Hatch, Brava_Sedan, Falcon_GT, Montego_Coupe, Ranger_Trail, Tundra_X5,
        Adler_RS, Kaiser_M8, Stratos_Nero, Vortex_V12, Agera,
    ];

    /// <summary>The default car, driven without owning it.</summary>
    public static Car Free => Rivera_Hatch;

    /// <summary>The description of a car item id (exact, case-sensitive), or none.</summary>
    public static Car? Find(string? carName) => All.FirstOrDefault(c => c.carName == carName);
}
