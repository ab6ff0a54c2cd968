namespace Nebrix.CardRoom;

/// <summary>Hand types in rising strength; the member names also name the table's label nodes and language keys.</summary>
public enum Texas_cardType
{
    None = 0,
    HighCard = 1,
    OnePair = 2,
    TwoPairs = 3,
    ThreeOfAKind = 4,
    Straight = 5,
    Flush = 6,
    FullHouse = 7,
    FourOfAKind = 8,
    StraightFlush = 9,
    RoyalFlush = 10,
}

/// <summary>Suit codes of a card.</summary>
public enum cardType
{
    heart = 0,
    square = 1,
    plum = 2,
    spade = 3,
}

/// <summary>A plain card record (suit, number); the table itself works with the protocol's card records.</summary>
public class Card
{
    public int m_nt;
    public int m_num;
}
