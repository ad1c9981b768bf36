using Newtonsoft.Json;

public sealed class SteamPack : OfferPack
{
}
