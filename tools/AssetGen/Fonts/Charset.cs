namespace Nebrix.AssetGen.Fonts;

public static class Charset
{
    public static void Write(string root) => throw new NotImplementedException();
}
