using msg;
using Nebrix.Engine;

namespace Game.Tests.CardTable;

public sealed class HandEvaluatorTests
{
    [Theory]
    // royal and straight flushes, the wheel in one suit, a flush that is also a straight elsewhere
    [InlineData("AH KH", "QH JH 10H", Texas_cardType.RoyalFlush)]
    [InlineData("AS 2C", "KS QS JS 10S 3D", Texas_cardType.RoyalFlush)]
    [InlineData("9D 8D", "7D 6D 5D", Texas_cardType.StraightFlush)]
    [InlineData("AC 2C", "3C 4C 5C", Texas_cardType.StraightFlush)]
    [InlineData("AC 2C", "3C 4C 5C KC QC", Texas_cardType.StraightFlush)]
    [InlineData("6H 7H", "8H 9H 10D 10H AS", Texas_cardType.StraightFlush)]
    // straights: the wheel, broadway, a straight across a pair, no wrap-around
    [InlineData("AH 2D", "3C 4S 5H", Texas_cardType.Straight)]
    [InlineData("AH KD", "QC JS 10H", Texas_cardType.Straight)]
    [InlineData("5H 6D", "6C 7S 8H 9C KD", Texas_cardType.Straight)]
    [InlineData("QH KD", "AC 2S 3H", Texas_cardType.HighCard)]
    [InlineData("AH 2H", "3H 4H 5D", Texas_cardType.Straight)]
    // four of a kind beats the full house it holds
    [InlineData("9H 9D", "9C 9S KH KD", Texas_cardType.FourOfAKind)]
    [InlineData("AH AD", "AC AS", Texas_cardType.FourOfAKind)]
    // full houses: triple plus pair, two triples, triple with two pairs
    [InlineData("KH KD", "KC 2S 2H", Texas_cardType.FullHouse)]
    [InlineData("KH KD", "KC QS QH QD 3C", Texas_cardType.FullHouse)]
    [InlineData("3H 3D", "3C 9S 9H 5D 5C", Texas_cardType.FullHouse)]
    // flushes: five of a suit among seven, a flush over a straight, six of a suit
    [InlineData("2H 9H", "JH 4H KH 3C 5D", Texas_cardType.Flush)]
    [InlineData("4D 5D", "6C 7D 8D 2D AS", Texas_cardType.Flush)]
    [InlineData("2S 4S", "6S 8S 10S QS KD", Texas_cardType.Flush)]
    // three of a kind, two pairs (three pairs among seven), one pair, high card
    [InlineData("7H 7D", "7C 2S KH", Texas_cardType.ThreeOfAKind)]
    [InlineData("JH JD", "4C 4S 9H 9D AC", Texas_cardType.TwoPairs)]
    [InlineData("JH JD", "4C 4S 9H", Texas_cardType.TwoPairs)]
    [InlineData("AH AD", "", Texas_cardType.OnePair)]
    [InlineData("AH KD", "", Texas_cardType.HighCard)]
    [InlineData("2H 7D", "9C JS KH", Texas_cardType.HighCard)]
    [InlineData("2H 7D", "2C", Texas_cardType.OnePair)]
    // four of a suit or four in a row are no flush or straight, at either end of the ace
    [InlineData("2H 3H", "4H 5H 9C JD KS", Texas_cardType.HighCard)]
    [InlineData("9H 10D", "JC QS 2H 3D 5C", Texas_cardType.HighCard)]
    [InlineData("AH KH", "QH JH 3C 5D 7S", Texas_cardType.HighCard)]
    [InlineData("AH 2D", "3C 4S 9H JD KC", Texas_cardType.HighCard)]
    [InlineData("2H 3H", "4H 5H 5C 9D KS", Texas_cardType.OnePair)]
    public void The_best_hand_type_of_hole_and_community_cards(string hole, string board, Texas_cardType expected)
    {
        var cards = Cards.Parse(hole + " " + board);
        var before = cards.Select(c => (c.nT, c.num)).ToList();
        Assert.Equal(expected, Helper_texas.CalcCardType(cards));
        // The ranking agrees on the type, and the input is left as it was.
        Assert.Equal(expected, Helper_texas.CalcHandRank(cards).m_type);
        Assert.Equal(before, cards.Select(c => (c.nT, c.num)).ToList());
    }

    [Fact]
    public void No_cards_give_no_type()
    {
        Assert.Equal(Texas_cardType.None, Helper_texas.CalcCardType(new List<CardInfo>()));
        Assert.Equal(Texas_cardType.None, Helper_texas.CalcCardType(null));
        Assert.Equal(Texas_cardType.None, Helper_texas.CalcHandRank(null).m_type);
    }

    [Theory]
    // type order
    [InlineData("AH KH QH JH 10H", "9S 9D 9C 9H 2D", 1)]
    [InlineData("9S 9D 9C 9H 2D", "KH KD KC 2S 2H", 1)]
    [InlineData("2H 3D 4C 5S 6H", "AH 2D 3C 4S 5H", 1)]
    [InlineData("2D 4D 6D 8D 10D", "AH KD QC JS 10H", 1)]
    // the wheel is the lowest straight, its straight flush the lowest straight flush
    [InlineData("AH 2D 3C 4S 5H", "2H 3D 4C 5S 6H", -1)]
    [InlineData("AC 2C 3C 4C 5C", "2D 3D 4D 5D 6D", -1)]
    // full houses by the triple, then the pair
    [InlineData("3H 3D 3C 2S 2H", "2D 2C 2S AH AD", 1)]
    [InlineData("KH KD KC 2S 2H", "KH KD KC 3S 3H", -1)]
    // flushes card by card
    [InlineData("AH 9H 7H 5H 3H", "AD 9D 7D 5D 2D", 1)]
    // kickers of pairs, two pairs, trips, quads and high cards
    [InlineData("AH AD KC 4S 3H", "AC AS QC JS 10H", 1)]
    [InlineData("JH JD 4C 4S AH", "JC JS 4H 4D KH", 1)]
    [InlineData("JH JD 4C 4S AH", "JC JS 5H 5D 2H", -1)]
    // the higher pair of two pairs counts first, and of three pairs the two highest play
    [InlineData("KH KD 5C 5S 2H", "QH QD 9C 9S AH", 1)]
    [InlineData("KH KD 5C 5S 9H 9D 2C", "KS KC 9S 9C 4H 3D 2D", 1)]
    [InlineData("KH KD 5C 5S 9H 9D 2C", "QS QC JS JC 10H 10D AD", 1)]
    [InlineData("7H 7D 7C AS 2H", "7H 7D 7C KS QH", 1)]
    [InlineData("9S 9D 9C 9H AD", "9S 9D 9C 9H KD", 1)]
    [InlineData("AH KD 9C 5S 3H", "AH KD 9C 5S 2H", 1)]
    // splits: same ranks in other suits, straights of one top
    [InlineData("AH KD 9C 5S 3H", "AS KC 9H 5D 3C", 0)]
    [InlineData("5H 6D 7C 8S 9H", "5D 6C 7S 8H 9D", 0)]
    // seven cards play their best five: the sixth and seventh card do not count
    [InlineData("AH AD KC QS JH 3C 2D", "AS AC KD QH JC 5S 4D", 0)]
    [InlineData("AH AD KC QS JH 3C 2D", "AS AC KD QH 10C 9S 8D", 1)]
    [InlineData("KH KD KC 2S 2H 2D 5C", "KS KC KH 2S 2D QC QD", -1)]
    // of two triples the higher is the full house's three, the lower its pair
    [InlineData("KH KD KC QS QH QD 3C", "KS KC KH 2S 2D AC 4D", 1)]
    [InlineData("KH KD KC QS QH QD 3C", "QC QS QH AH AD 5C 6D", 1)]
    [InlineData("3H 3D 3C 9S 9H 9D 5C", "9S 9C 9H 3S 3D AC AD", -1)]
    [InlineData("2H 4H 6H 8H 10H QH KD", "2H 4H 6H 8H 10H JH AD", 1)]
    public void Hands_compare_by_type_then_the_cards_that_count(string a, string b, int sign)
    {
        Assert.Equal(sign, Math.Sign(Helper_texas.CompareHands(Cards.Parse(a), Cards.Parse(b))));
        Assert.Equal(-sign, Math.Sign(Helper_texas.CompareHands(Cards.Parse(b), Cards.Parse(a))));
    }

    [Theory]
    [InlineData(1, 12, "squareBig", "12red")]
    [InlineData(3, 1, "spadeBig", "1black")]
    [InlineData(0, 13, "heartBig", "13red")]
    [InlineData(2, 10, "plumBig", "10black")]
    [InlineData(7, 5, "", "")]
    public void Card_faces_name_the_suit_and_number_pictures(int suit, int num, string kind, string number)
    {
        Assert.Equal(kind, CardFace.SuitImage(suit));
        Assert.Equal(number, CardFace.NumImage(suit, num));
    }

    [Theory]
    [InlineData("10H 5D 5C 3S 4H", 7, "10H 5D 5C", "3S 4H")]
    [InlineData("KH QD JC 5S 5H", 10, "KH QD JC", "5S 5H")]
    [InlineData("AH 2D 4C 9S 8H", 0, "", "")]
    public void Bull_score_of_five_cards(string five, int score, string three, string two)
    {
        var c1 = new List<CardInfo>();
        var c2 = new List<CardInfo>();
        var cards = Cards.Parse(five);
        Assert.Equal(score, Helper_texas.CalcNiu(cards, c1, c2));
        Assert.Equal(Cards.Parse(three).Select(c => (c.nT, c.num)), c1.Select(c => (c.nT, c.num)));
        Assert.Equal(Cards.Parse(two).Select(c => (c.nT, c.num)), c2.Select(c => (c.nT, c.num)));
    }
}
