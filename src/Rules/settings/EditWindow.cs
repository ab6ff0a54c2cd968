namespace Nebrix.Content;

/// <summary>Pattern-editor mode of the settings; anything but none makes the login go straight to an empty shooter.</summary>
public enum EditWindow
{
    none = 0,
    levelWindow = 1,
    pointImageWindow = 2,
    mazeWindow = 3,
}
