using Tarmaris.Backend;

namespace Tarmaris.Game.Showroom;

/// <summary>
/// The authored description of one car. One text names a car everywhere: <see cref="carName"/> is the car
/// item id, the description's own <see cref="name"/>, the backend catalog id and the name of the model template
/// under <see cref="ModelRoot"/>. Descriptions are compared by identity, never by name. Nothing changes one
/// once it is made.
/// </summary>
public sealed class Car
{
    /// <summary>Where car models (and the open world's network car templates) are registered.</summary>
    public const string ModelRoot = NetworkTemplateNames.CarRoot;

    /// <summary>The description's own name (the asset name); equal to <see cref="carName"/>.</summary>
    public required string name { get; init; }

    /// <summary>The car item id.</summary>
    public required string carName { get; init; }

    public required FlagPicture countryFlag { get; init; }

    /// <summary>Price in gold ("CS").</summary>
    public int carPriceGold { get; init; }

    /// <summary>Price in diamonds ("DM"); also the diamonds-only price.</summary>
    public int carPriceDiamond { get; init; }

    /// <summary>Price in tickets ("TC").</summary>
    public int carPriceTicket { get; init; }

    /// <summary>Sold for diamonds only: the diamonds-only button replaces the purchase buttons.</summary>
    public bool diamondOnly { get; init; }

    /// <summary>Won in an event only (the prize wheel): the event-only button replaces the purchase buttons.</summary>
    public bool eventOnly { get; init; }

    /// <summary>Selectable without owning it.</summary>
    public bool free { get; init; }

    /// <summary>May be tried after a rewarded video.</summary>
    public bool tryCar { get; init; }

    /// <summary>Bar values, 0 to 100.</summary>
    public float speed { get; init; }
    public float acceleration { get; init; }
    public float handling { get; init; }

    /// <summary>The resource path of the car's model.</summary>
    public string ModelPath => ModelRoot + carName;

    /// <summary>The name players read: the item id with spaces for underscores.</summary>
    public string DisplayName => carName.Replace('_', ' ');

    public override string ToString() => name;
}
