/// <summary>
/// Carries only what OfferPack defines, under a separate type name.
/// </summary>
public sealed class SteamPack : OfferPack
{
}
