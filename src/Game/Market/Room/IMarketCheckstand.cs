using System.Numerics;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>What the room needs of a placed checkstand: its map box, closed mark, queue and cashier.</summary>
public interface IMarketCheckstand
{
    IsometricObject? IsoObj { get; }

    bool IsClosed { get; set; }

    /// <summary>What a tap on its closed hint lifts (a piece on the queue's head, or itself), told before the way check closes it.</summary>
    Placeable? Blocker { get; set; }

    /// <summary>The closed hint's text of why (a language key whose {0} names the blocker); null while open.</summary>
    string? BlockedText { get; set; }

    /// <summary>Lays the queue's cells in front of the checkstand.</summary>
    void BuildWaitingPoints();

    /// <summary>The iso cell of queue place <paramref name="index"/>; 1 is the head of the queue.</summary>
    Vector2 GetWaitPosition(int index);

    Vector2 GetCashierPosition();

    void ShowCashier();
    void HideCashier();
    void Show();
    void Hide();
}
