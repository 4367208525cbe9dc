namespace Tarmaris.Game.Multiplayer;

/// <summary>What car trading needs of a car's own-car flag: its item id and whether this client may still use it.</summary>
public interface IOwnCarFlag
{
    bool isMyCar { get; set; }
    string carNameOriginal { get; }
}
