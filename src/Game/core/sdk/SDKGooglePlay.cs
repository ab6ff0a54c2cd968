namespace Nebrix.Core;

/// <summary>The store platform's own services; nothing needs starting.</summary>
public class SDKGooglePlay : Singleton<SDKGooglePlay>
{
    public void Init() { }
}
