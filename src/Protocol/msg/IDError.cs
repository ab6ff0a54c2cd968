using System.Text.Json.Serialization;
using ProtoBuf;

namespace msg;

/// <summary>Error ids of the server, carried in HeadS2C.IDErr (0 there means no error).</summary>
[ProtoContract(Name = "IDError")]
[JsonConverter(typeof(JsonStringEnumConverter<IDError>))]
public enum IDError
{
    /// <summary>The player already sits in a room; ErrDesc then holds that room's kind (the card room's kind is "texas"); the room-entry and exchange callers show the localized "tips_error_player_in_room" with "&lt;1&gt;" replaced by the localized room name "ui_texas".</summary>
    enterRoom_inOtherRoom = 10,
    /// <summary>The requested nickname is taken; the profile request's error callback shows, as a toast, the localized text whose key is "error_" followed by the member name.</summary>
    sameNickname = 11,
}
