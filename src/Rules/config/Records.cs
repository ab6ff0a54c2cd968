// The records of the configuration tables: public fields in column order, the key first.

namespace GameConfig;

/// <summary>Row of a bad word of the nickname mask; the key is not read.</summary>
public class badWords_Text
{
    public string key = "";
    public string word = "";
}

/// <summary>Row of idle-coin tree settings (row "period").</summary>
public class idleCoin_main
{
    public string key = "";
    public int nValue;
}

/// <summary>Row of idle-coin amounts of the shooter levels.</summary>
public class idleCoin_nebrix
{
    public string key = "";
    public int nValue;
}

/// <summary>Row of an item kind: coin price and icon ("atlas|image").</summary>
public class item_main
{
    public string key = "";
    public int priceOfCoin;
    public string icon = "";
}

/// <summary>Row of a room of a card game the client does not offer.</summary>
public class jdbp_room
{
    public string key = "";
    public string name = "";
    public int id;
    public int haopaiRatio;
    public int coinMin;
    public int coinMax;
    public int coinRound;
    public int maxBeishu;
    public int choushui;
    public int maxSmallRound;
}

/// <summary>Row of one localised text in every language.</summary>
public class lan_lan
{
    public string key = "";
    public string cn = "";
    public string tc = "";
    public string en = "";
    public string id = "";
}

/// <summary>Row of a mission milestone: games to finish and the coin reward.</summary>
public class mission_mission
{
    public string key = "";
    public string publicKey = "";
    public string name = "";
    public int order;
    public int cnt;
    public int reward;
}

/// <summary>Row of a miscellaneous number.</summary>
public class rest_rest
{
    public string key = "";
    public string strValue = "";
    public int nValue;
}

/// <summary>Row of a show entry (not read by the client).</summary>
public class showTime_showtime
{
    public string key = "";
    public string shortName = "";
    public string desc = "";
    public int seq;
    public string fileName = "";
    public string bgurl = "";
}

/// <summary>Row of a show player (not read by the client).</summary>
public class showTime_player
{
    public string key = "";
    public string name = "";
    public string country = "";
    public string head = "";
    public string url = "";
}

/// <summary>Row of a sign-in day: coins and picture ("atlas|image").</summary>
public class signin_signin
{
    public string key = "";
    public int coin;
    public string sprite = "";
}

/// <summary>Row of a card-table room.</summary>
public class texas_room
{
    public string key = "";
    public string name = "";
    public int id;
    public int haopaiRatio;
    public int coinMin;
    public int coinMax;
    public int maxChip;
    public int blind;
    public int choushui;
}

/// <summary>Row of a shooter level: music, background and map template.</summary>
public class nebrix_levels
{
    public string key = "";
    public string music = "";
    public string bg = "";
    public string template = "";
}

/// <summary>Row of a shooter level's boss life.</summary>
public class nebrix_subLevels
{
    public string key = "";
    public int boss_maxLife;
}

/// <summary>Row of a shooter number: time bands, arena settings.</summary>
public class nebrix_misc
{
    public string key = "";
    public int value;
}

/// <summary>Row of a room of a card game the client does not offer.</summary>
public class zdkp_room
{
    public string key = "";
    public string name = "";
    public int id;
    public int haopaiRatio;
    public int coinMin;
    public int coinMax;
    public int coinRound;
    public int race1_0;
    public int race1_1;
    public int race1_2;
    public int race1_3;
    public int race1_4;
    public int race2_0;
    public int race2_1;
    public int race2_2;
    public int race2_3;
    public int choushui;
}
