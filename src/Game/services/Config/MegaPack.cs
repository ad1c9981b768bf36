/// <summary>
/// Adds nothing to OfferPack; gives PacksMeta a distinct type to hold.
/// </summary>
public sealed class MegaPack : OfferPack
{
}
