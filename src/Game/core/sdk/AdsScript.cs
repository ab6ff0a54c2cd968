namespace Nebrix.Core;

/// <summary>Marker component of an ad placement.</summary>
public class AdsScript : Behaviour
{
}
