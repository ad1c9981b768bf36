/// <summary>
/// Inherits id and goods from OfferPack unchanged, as its own type.
/// </summary>
public sealed class StarterPack : OfferPack
{
}
