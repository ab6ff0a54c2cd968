namespace Nebrix.Core;

/// <summary>Marker component of the store's purchases.</summary>
public class StorePurchases : Behaviour
{
}
