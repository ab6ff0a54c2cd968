using msg;

namespace Nebrix.CardRoom;

/// <summary>Card drawing for the table and the hand-ranking help, and the bull scorer, as members of <see cref="Helper"/>.</summary>
public static class HelperCards
{
    extension(Helper)
    {
        public static void SetCard(Transform? tr, int nType, int num) => CardFace.SetCard(tr, nType, num);

        public static void SetCardBack(Transform? tr) => CardFace.SetCardBack(tr);

        public static int CalcNiu(List<CardInfo>? allcard, List<CardInfo> card1, List<CardInfo> card2) => Helper_texas.CalcNiu(allcard, card1, card2);
    }
}
