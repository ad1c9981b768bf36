/// <summary>
/// Adds no members to OfferPack, only a distinct type for it.
/// </summary>
public sealed class AdvancePack : OfferPack
{
}
