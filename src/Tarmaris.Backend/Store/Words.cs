using System.Globalization;

namespace Tarmaris.Backend.Store;

/// <summary>Amounts, currencies and waits as a player reads them in a refusal: "1,000 diamonds", "2 minutes".</summary>
internal static class Words
{
    /// <summary>The currency's name as it reads inside a sentence: "gold", "diamonds", "prize-wheel spins".</summary>
    public static string Name(CurrencyInfo currency) => currency.Name.ToLowerInvariant();

    public static string Number(long value) => value.ToString("N0", CultureInfo.InvariantCulture);

    public static string Amount(long value, CurrencyInfo currency) => $"{Number(value)} {Name(currency)}";

    /// <summary>A wait rounded up to whole seconds, minutes or hours.</summary>
    public static string Duration(double seconds)
    {
        static string Unit(double n, string one) => n == 1 ? $"1 {one}" : $"{Number((long)n)} {one}s";
        if (seconds <= 60) return Unit(Math.Max(1, Math.Ceiling(seconds)), "second");
        if (seconds <= 3600) return Unit(Math.Ceiling(seconds / 60), "minute");
        return Unit(Math.Ceiling(seconds / 3600), "hour");
    }
}
