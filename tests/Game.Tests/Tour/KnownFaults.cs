namespace Game.Tests.Tour;

/// <summary>
/// The faults the tour still finds, each by its id: screen | language/state | check | element. The tour fails
/// on a fault missing here and on an entry here that no longer occurs: a mend takes its entries off, nothing is
/// ever added. A run writes the list as it found it to TestResults/tour-known-faults.txt.
/// </summary>
public static class KnownFaults
{
    public static readonly string[] All =
    {
        "UIEmailDetail | cn/empty | fit | UIEmailDetail/area/scrollView_v/content/email0/items/items/item/name/text",
        "UIEmailDetail | cn/full | fit | UIEmailDetail/area/scrollView_v/content/email0/items/items/item/name/text",
        "UIEmailDetail | cn/full | fit | UIEmailDetail/area/scrollView_v/content/email0/items/items/item/num/text",
        "UIEmailDetail | cn/full | fit | UIEmailDetail/area/scrollView_v/content/email0/up/title",
        "UIEmailDetail | en/empty | fit | UIEmailDetail/area/scrollView_v/content/email0/items/items/item/name/text",
        "UIEmailDetail | en/full | fit | UIEmailDetail/area/scrollView_v/content/email0/items/items/item/name/text",
        "UIEmailDetail | en/full | fit | UIEmailDetail/area/scrollView_v/content/email0/items/items/item/num/text",
        "UIEmailDetail | en/full | fit | UIEmailDetail/area/scrollView_v/content/email0/up/title",
        "UIEmailDetail | tc/empty | fit | UIEmailDetail/area/scrollView_v/content/email0/items/items/item/name/text",
        "UIEmailDetail | tc/full | fit | UIEmailDetail/area/scrollView_v/content/email0/items/items/item/name/text",
        "UIEmailDetail | tc/full | fit | UIEmailDetail/area/scrollView_v/content/email0/items/items/item/num/text",
        "UIEmailDetail | tc/full | fit | UIEmailDetail/area/scrollView_v/content/email0/up/title",
        "UIMain | cn/full | fit | UITop/area/btnSelf/Text",
        "UIMain | en/full | fit | UITop/area/btnSelf/Text",
        "UIMain | tc/full | fit | UITop/area/btnSelf/Text",
        "UINebrix | cn/full | fit | UITop/area/btnSelf/Text",
        "UINebrix | en/full | fit | UITop/area/btnSelf/Text",
        "UINebrix | tc/full | fit | UITop/area/btnSelf/Text",
        "UIPlay (own turn) | cn/full | fit | UITop/area/btnSelf/Text",
        "UIPlay (own turn) | cn/full | fit | game_texas/area/head1/name/text",
        "UIPlay (own turn) | en/full | fit | UITop/area/btnSelf/Text",
        "UIPlay (own turn) | en/full | fit | game_texas/area/head1/name/text",
        "UIPlay (own turn) | tc/full | fit | UITop/area/btnSelf/Text",
        "UIPlay (own turn) | tc/full | fit | game_texas/area/head1/name/text",
    };
}
