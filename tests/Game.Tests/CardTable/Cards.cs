using msg;

namespace Game.Tests.CardTable;

/// <summary>Cards written as "AH KD 10C 2S": number A, 2..10, J, Q, K and suit H (0), D (1), C (2), S (3).</summary>
static class Cards
{
    public static List<CardInfo> Parse(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(One).ToList();

    public static CardInfo One(string c)
    {
        string n = c[..^1];
        int num = n switch { "A" => 1, "J" => 11, "Q" => 12, "K" => 13, _ => int.Parse(n, System.Globalization.CultureInfo.InvariantCulture) };
        int suit = char.ToUpperInvariant(c[^1]) switch { 'H' => 0, 'D' => 1, 'C' => 2, 'S' => 3, _ => throw new ArgumentException(c) };
        return new CardInfo { nT = suit, num = num };
    }
}
