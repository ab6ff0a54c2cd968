namespace Nebrix.Core;

/// <summary>Data-change events: each data holder raises its own when its record is replaced.</summary>
public enum UserEventType
{
    dataAllEmail = 0,
    dataRedpoint = 1,
    dataSaveData = 2,
    dataPlayerInfo = 3,
    dataFortune = 4,
    dataItem = 5,
    dataMission = 6,
    dataAnnouncement = 7,
    dataSigninInfo = 8,
    dataNebrixInfo = 9,
    dataNebrixAreanaInfo = 10,
    endBuff = 11,
    startBuff = 12,
    editor_endDrawLine = 13,
}
