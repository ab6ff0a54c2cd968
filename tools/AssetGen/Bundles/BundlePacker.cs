namespace Nebrix.AssetGen.Bundles;

public static class BundlePacker
{
    public static void WriteShipped(string root) => throw new NotImplementedException();
}
